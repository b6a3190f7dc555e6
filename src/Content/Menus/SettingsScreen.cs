using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The settings screen, reached from the main menu and from the pause menu through <see cref="Open"/>,
/// its one entry point. It sits on its own modal canvas over whatever screen opened it, lives with that
/// scene and calls back when it closes; Esc closes it.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const int SortOrder = 650;

    private static SettingsScreen? current;
    private Action? onClose;

    public Button? closeButton;

    public static bool IsOpen => current != null && current.GameObject.ActiveSelf;

    /// <summary>The screen now open, if any.</summary>
    public static SettingsScreen? Current => IsOpen ? current : null;

    /// <summary>Opens the screen (once; asked again while open, it stays as it is) and runs <paramref name="closed"/> when it closes.</summary>
    public static SettingsScreen Open(Action? closed = null)
    {
        if (current == null) current = Build();
        var screen = current!;
        if (!screen.GameObject.ActiveSelf)
        {
            screen.onClose = closed;
            screen.GameObject.SetActive(true);
        }
        return screen;
    }

    public static void CloseCurrent()
    {
        if (IsOpen) current!.Close();
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        var run = onClose;
        onClose = null;
        run?.Invoke();
    }

    private static SettingsScreen Build()
    {
        var canvas = UiSkin.CreateCanvas("SettingsScreen", SortOrder, modal: true);
        canvas.GameObject.SetActive(false);
        var screen = canvas.GameObject.AddComponent<SettingsScreen>();
        var backdrop = UiSkin.Backdrop(canvas.Transform, 0.9f);
        var panel = UiSkin.Panel(backdrop.Transform, "Panel");
        panel.Color = UiSkin.PanelColor.WithAlpha(0.97f);
        panel.RectTransform.Place(MenuLook.Center, Vector2.Zero, new Vector2(620, 360));
        MenuLook.Header(panel.Transform, "SETTINGS", -52f);
        var note = MenuLook.Label(panel.Transform, "Nothing to set yet.", UiSkin.BodySize, MenuLook.Center, new Vector2(0, 10), new Vector2(520, 50));
        note.Color = UiSkin.MutedText;
        var close = MenuLook.Button(panel.Transform, "CLOSE", MenuLook.Bottom, new Vector2(0, 56), new Vector2(240, 66), ButtonStyle.Secondary);
        close.OnClick.AddListener(screen.Close);
        screen.closeButton = close;
        var navigation = canvas.GameObject.AddComponent<MenuNavigation>();
        navigation.Buttons.Add(close);
        navigation.OnBack = screen.Close;
        return screen;
    }
}
