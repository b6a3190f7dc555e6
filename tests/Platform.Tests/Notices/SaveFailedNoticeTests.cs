/*
 * Checks that a failed save of the preferences raises a notice and that a later successful save
 * takes it down. It works on a real temporary folder and makes saving fail by putting a directory
 * where the file belongs. Removing that directory lets the host's own repeated saving succeed,
 * with no further call from the test.
 */
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Platform.Tests.Notices;

using Notices = LastWaypoint.Platform.Notices;

public sealed class SaveFailedNoticeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lw-savenotice-").FullName;
    private readonly HostScope scope;

    public SaveFailedNoticeTests() => scope = new HostScope(new HostOptions { DataDir = dir });

    public void Dispose()
    {
        // The host goes first, because it saves into this folder and must be done with it before
        // the delete.
        scope.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Progress_the_run_cannot_save_shows_the_notice_until_a_save_succeeds_again()
    {
        SaveFailedNotice.Ensure();
        string file = Prefs.Store.FilePath!;
        Directory.CreateDirectory(file); // the saved file cannot take its place
        // A file inside keeps the directory from being empty, so it cannot be removed by a plain
        // delete.
        File.WriteAllText(Path.Combine(file, "x"), "");

        Prefs.SetInt("PlayerCoins", 75); // no explicit save: the host saves within a second
        Assert.True(scope.StepUntil(() => Notices.IsVisible(SaveFailedNotice.Id), wallSeconds: 5));
        Assert.Equal("Progress could not be saved", Notices.TextOf(SaveFailedNotice.Id));
        Assert.Single(scope.Capture.Errors);

        Directory.Delete(file, recursive: true);
        Assert.True(scope.StepUntil(() => !Notices.IsShown(SaveFailedNotice.Id), wallSeconds: 5));
        // A new store reads from disk, so this proves the value reached the file and not just
        // memory.
        Assert.Equal(75, new PrefsStore(dir).GetInt("PlayerCoins"));
        // Still the one error from before: failed attempts in between did not add more.
        Assert.Single(scope.Capture.Errors);
    }
}
