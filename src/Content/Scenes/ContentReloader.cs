using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform;

namespace LastWaypoint.Content;

/// <summary>
/// F5 in a fight: reads the content files again (every data file, every asset's format, the current
/// level's place and its walkable surface) and, when they pass, restarts the fight on them at the wave it
/// stood at, without restarting the game. Content that fails keeps the old content in play and says why
/// in a notice (and every problem in the log).
/// </summary>
public sealed class ContentReloader : Component
{
    public const string NoticeId = "content-reload";

    /// <summary>Set by a reload for the next build of the fight scene: the wave the reloaded level resumes at.</summary>
    internal static int? ResumeWave { get; set; }

    protected override void Update()
    {
        // Raw keys: a paused fight (a pause menu over it) reloads too.
        if (Input.State.GetKeyDown(Key.F5)) Reload();
    }

    public void Reload()
    {
        // A fresh instance of the same folders: every cache of what was read from them (textures, meshes,
        // sounds) knows the files by it, so they read the files again once it is current.
        var files = new ContentFiles(ContentFiles.Current.Roots);
        var problems = new ContentProblems();
        var content = GameContent.Load(files, problems);
        ContentCheck.CheckAssets(files, problems);
        int level = Prefs.GetInt(LevelHandler.LEVEL_KEY, 0);
        if (content is not null && !problems.HasErrors)
        {
            if (level >= content.Levels.Length) problems.Error(GameContent.LevelsFolder, 0, $"the level being played (level {level + 1}) is gone: {content.Levels.Length} levels are left");
            else ContentCheck.CheckPlace(content.Levels[level], problems);
        }
        if (content is null || problems.HasErrors)
        {
            foreach (var line in problems.Lines()) Log.Warning("Content reload refused: " + line);
            var first = problems.All.FirstOrDefault(p => p.IsError);
            // The problem itself is the content checker's, in English as in the log.
            Notices.Show(NoticeId, Strings.Format("Content not reloaded: {0}", Strings.Verbatim(first.ToString())));
            return;
        }
        Notices.Hide(NoticeId);
        var director = FindObjectOfType<LevelManager>();
        ResumeWave = director != null ? director.currentWave : 0;
        ContentFiles.Current = files;
        GameContent.Current = content;
        ContentTextures.Clear();
        LevelBuilder.ForgetPlacesBut(content.Levels);
        Log.Message($"Content reloaded: level {level + 1} restarts at wave {ResumeWave + 1}");
        Runtime.Current.Scenes.LoadScene(GamePlayScene.SceneName);
    }
}
