/*
 * Checks the on-screen notices, which are shown, updated and hidden by id through static calls and
 * drawn as badges on one board. Tests step the host after a change and before they look at
 * visibility or rectangles, so that the board has had a frame to lay itself out. Positions are in
 * screen units with y growing upwards from the bottom edge.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Testing;

namespace LastWaypoint.Platform.Tests.Notices;

using Notices = LastWaypoint.Platform.Notices;

public sealed class NoticesTests : IDisposable
{
    private readonly HostScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Works only for an id that has a badge; for another the null-forgiving access would throw.
    /// </summary>
    private static UiRect RectOf(string id) => Notices.Board.BadgeOf(id)!.ScreenRect;

    [Fact]
    public void A_notice_is_known_by_its_id_shown_again_it_changes_text_hidden_it_goes()
    {
        Notices.Show("save", "Progress could not be saved");
        Notices.Show("save", "Progress could not be saved (disk full)");
        scope.Step();
        Assert.True(Notices.IsVisible("save"));
        Assert.Equal("Progress could not be saved (disk full)", Notices.TextOf("save"));
        // A single child shows that the second Show reused the badge instead of adding one.
        Assert.Single(Notices.Board.Transform.GetChild(0).Children);

        Notices.Hide("save");
        // Hiding twice, or hiding an id that was never shown, has to pass without effect.
        Notices.Hide("save");
        Notices.Hide("never shown");
        scope.Step();
        Assert.False(Notices.IsShown("save"));
        Assert.Null(Notices.TextOf("save"));
    }

    [Fact]
    public void Badges_stack_in_the_bottom_left_corner_on_menus_without_overlapping()
    {
        Notices.Show("a", "First");
        Notices.Show("b", "Second", "Retry", () => { });
        scope.Step();
        var a = RectOf("a");
        var b = RectOf("b");
        Assert.True(a.X < 40f && a.Y < 40f, $"first badge at {a}");
        // The later badge sits above the earlier one, its lower edge at or over the other's top.
        Assert.True(b.Y >= a.YMax, $"{b} overlaps {a}");
        Assert.True(a.YMax < Screen.Height / 3f && b.YMax < Screen.Height / 3f);

        Notices.Hide("a");
        scope.Step();
        // With the first badge gone the second drops into its place; the positions are compared to
        // one decimal.
        Assert.Equal(a.Y, RectOf("b").Y, 1);
    }

    [Fact]
    public void In_play_menu_notices_hide_and_the_rest_move_under_the_health_bar()
    {
        Notices.Show("offline", "You are offline", "Retry", () => { }, NoticeScope.MenusOnly);
        Notices.Show("save", "Progress could not be saved");
        scope.Step();
        // An enabled component of this type is what signals play. Disabling it further down brings
        // the menu notices back.
        var play = new GameObject("Fight").AddComponent<HidesMenuNotices>();
        scope.Step();
        Assert.False(Notices.IsVisible("offline"));
        Assert.True(Notices.IsVisible("save"));
        var save = RectOf("save");
        // The badge keeps 60 units clear at the top yet stays in the upper half of the screen.
        Assert.True(save.YMax <= Screen.Height - 60f && save.Y > Screen.Height / 2f, $"save badge at {save}");
        // Clear of the crosshair at the centre.
        Assert.False(save.Contains(new Vector2(Screen.Width / 2f, Screen.Height / 2f)));

        play.Enabled = false;
        scope.Step();
        Assert.True(Notices.IsVisible("offline"));
    }

    [Fact]
    public void The_action_button_runs_its_action_and_the_rest_of_the_badge_lets_the_pointer_through()
    {
        int retries = 0;
        Notices.Show("offline", "You are offline", "Retry", () => retries++);
        scope.Step();
        // Clicks through the pointer rather than calling the action, so the button must really be
        // hit.
        Pointer.Click(scope, Notices.Board.ActionOf("offline")!);
        Assert.Equal(1, retries);

        var ui = UiSystem.Of(scope.Host.Runtime);
        var r = RectOf("offline");
        // A point 30 units in from the left edge at half height lies on the badge but off its
        // button.
        Assert.False(ui.IsPointerOverUi(new Vector2(r.X + 30f, (r.Y + r.YMax) / 2f)));
    }

    [Fact]
    public void Notices_survive_a_scene_load()
    {
        Notices.Show("save", "Progress could not be saved");
        scope.Host.Scenes.Register("Elsewhere", () => new GameObject("scenery"));
        scope.Host.Scenes.LoadScene("Elsewhere");
        // Gives the load two frames to take effect before the badge is looked for.
        scope.Step(2);
        Assert.True(Notices.IsVisible("save"));
    }
}
