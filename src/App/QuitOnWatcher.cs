using LastWaypoint.Engine;

namespace LastWaypoint.App;

/// <summary>Ends the run when the game logs the moment asked for on the command line.</summary>
internal sealed class QuitOnWatcher(QuitOn quitOn) : ILogSink
{
    public const string LevelCompleteLine = "Level Completed! Unlocked next level.";
    public const string PlayerDiedLine = "Player died!";

    public void Write(in LogEntry entry)
    {
        if (entry.Level != LogLevel.Message) return;
        if ((quitOn == QuitOn.LevelComplete && entry.Text == LevelCompleteLine) ||
            (quitOn == QuitOn.PlayerDied && entry.Text == PlayerDiedLine))
            Application.Quit();
    }
}
