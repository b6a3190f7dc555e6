using LastWaypoint.Engine;

namespace LastWaypoint.Platform;

/// <summary>Where a notice may be seen.</summary>
public enum NoticeScope
{
    /// <summary>On menus and in play (a save that failed matters everywhere).</summary>
    Everywhere,

    /// <summary>On menus only: hidden while a fight or a cutscene runs (<see cref="HidesMenuNotices"/>).</summary>
    MenusOnly,
}

/// <summary>
/// Small corner badges that tell the player about the platform (offline, a save that failed), drawn
/// above every screen but never over a panel's title or the fight's centre: a stack in the bottom-left
/// corner on menus, below the health bar in play. A notice is known by its id: showing it again
/// replaces its text, hiding it removes it. The badges survive scene loads.
/// </summary>
public static class Notices
{
    private static NoticeBoard? board;

    /// <summary>The board of the current runtime, made on first use.</summary>
    public static NoticeBoard Board
    {
        get
        {
            if (board == null) board = NoticeBoard.Create();
            return board!;
        }
    }

    public static void Show(string id, string text) => Board.Show(id, text, null, null, NoticeScope.Everywhere);

    /// <summary>A notice with a button (for example Retry) that runs <paramref name="onAction"/>.</summary>
    public static void Show(string id, string text, string? actionText, Action? onAction, NoticeScope scope = NoticeScope.Everywhere)
        => Board.Show(id, text, actionText, onAction, scope);

    public static void Hide(string id)
    {
        if (board != null) board.Hide(id);
    }

    /// <summary>True while the notice is listed, whether or not this screen shows it.</summary>
    public static bool IsShown(string id) => board != null && board.IsListed(id);

    /// <summary>True while the notice's badge is on screen.</summary>
    public static bool IsVisible(string id) => board != null && board.IsVisible(id);

    public static string? TextOf(string id) => board != null ? board.TextOf(id) : null;
}
