/*
 * Checks which level buttons LevelSelection leaves pressable and how it stores the player's pick.
 * Create builds the component with a column of real buttons and steps one frame, after which their
 * state reflects the stored UnlockedLevels. Preferences must therefore be set before Create is
 * called. The last test swaps in a store whose saves fail, to see what is logged then.
 */
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Menus;

public sealed class LevelSelectionTests : IDisposable
{
    private readonly HostScope scope = new();

    public void Dispose() => scope.Dispose();

    private LevelSelection Create(int buttons)
    {
        var selection = new GameObject("LevelSelection").AddComponent<LevelSelection>();
        selection.levelButtons = new Button?[buttons];
        var canvas = UiSkin.CreateCanvas("Levels");
        for (int i = 0; i < buttons; i++)
        {
            var button = UiSkin.Button(canvas.Transform, "Level " + (i + 1));
            // Rows sit 90 apart and are 76 high, which leaves a gap of 14, so a pointer click on
            // one button cannot land on its neighbour.
            button.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, 200 - i * 90), new System.Numerics.Vector2(300, 76));
            selection.levelButtons[i] = button;
        }
        scope.Step();
        return selection;
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 3)]
    [InlineData(9, 5)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void Buttons_are_pressable_exactly_below_the_unlocked_count_whatever_the_current_level(int? unlocked, int pressable)
    {
        // Null leaves the key unset, which counts as one unlocked level. Values below 1 are raised
        // to 1, and 9 simply enables all five buttons.
        if (unlocked is int u) Prefs.SetInt("UnlockedLevels", u);
        // Level 4 lies beyond the unlocked count in several cases, so the result would differ if
        // the current level had a say.
        Prefs.SetInt("CurrentLevel", 4);
        var selection = Create(5);
        for (int i = 0; i < 5; i++) Assert.Equal(i < pressable, selection.levelButtons[i]!.Interactable);
    }

    [Fact]
    public void A_click_reaches_an_unlocked_level_button_and_not_a_locked_one()
    {
        var selection = Create(2);
        var clicked = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            // The lambda needs its own copy: a for loop has one shared variable, which would be 2
            // by the time either button is clicked.
            int level = i;
            selection.levelButtons[i]!.OnClick.AddListener(() => clicked.Add(level));
        }
        for (int i = 0; i < 2; i++) Pointer.Click(scope, selection.levelButtons[i]!);
        Assert.Equal([0], clicked);
    }

    [Fact]
    public void Selecting_a_level_stores_it_saves_at_once_and_logs()
    {
        var selection = Create(5);
        selection.SelectLevel(2);
        Assert.Equal(2, Prefs.GetInt("CurrentLevel", -1));
        // A store that is not dirty has nothing left to write, so the pick was saved within
        // SelectLevel itself.
        Assert.False(Prefs.Store.IsDirty);
        Assert.Equal(1, scope.Capture.Count("[LevelSelection] Saved CurrentLevel = 2"));
    }

    [Fact]
    public void A_pick_whose_save_fails_does_not_say_it_was_saved()
    {
        string dir = Directory.CreateTempSubdirectory("lw-levels-").FullName;
        var previous = Prefs.Store;
        try
        {
            Prefs.Store = new PrefsStore(dir);
            Directory.CreateDirectory(Prefs.Store.FilePath!); // a folder where the file goes: every save fails
            // A file inside keeps the folder from being removed by a non-recursive delete.
            File.WriteAllText(Path.Combine(Prefs.Store.FilePath!, "x"), "");
            var selection = Create(5);
            selection.SelectLevel(2);
            // The pick still counts in memory although it never reached the disk.
            Assert.Equal(2, Prefs.GetInt("CurrentLevel", -1));
            Assert.True(Prefs.Store.SaveFailing);
            Assert.False(scope.Capture.Contains("Saved CurrentLevel"));
            Assert.Single(scope.Capture.Errors);
        }
        finally
        {
            // The static store is put back before its folder is deleted, so nothing keeps using
            // the removed path.
            Prefs.Store = previous;
            Directory.Delete(dir, recursive: true);
        }
    }
}
