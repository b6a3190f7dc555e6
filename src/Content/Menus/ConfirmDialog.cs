using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// A question on its own modal canvas, above the screen it asks over: a confirm and a cancel button,
/// steered by mouse or keyboard; Esc cancels. Nothing happens until the player answers.
/// </summary>
public sealed class ConfirmDialog : Component
{
    public const int SortOrder = 700;

    public Text? question;
    public Button? confirmButton;
    public Button? cancelButton;
    public MenuNavigation? navigation;

    private Action? onConfirm;
    private Action? onCancel;

    public bool IsOpen => GameObject.ActiveSelf;

    public static ConfirmDialog Build(string name = "ConfirmDialog")
    {
        var canvas = UiSkin.CreateCanvas(name, SortOrder, modal: true);
        var dialog = canvas.GameObject.AddComponent<ConfirmDialog>();
        var backdrop = UiSkin.Backdrop(canvas.Transform, 0.6f);
        var panel = UiSkin.Panel(backdrop.Transform, "Panel");
        panel.Color = UiSkin.PanelColor.WithAlpha(0.97f);
        panel.RectTransform.Place(MenuLook.Center, Vector2.Zero, new Vector2(620, 280));
        // Two lines of question above the buttons, clear of them.
        dialog.question = MenuLook.Label(panel.Transform, "", UiSkin.BodySize, MenuLook.Top, new Vector2(0, -36), new Vector2(560, 110));
        dialog.question.Bold = true;
        dialog.question.Wrap = true;
        dialog.confirmButton = MenuLook.Button(panel.Transform, "OK", MenuLook.Bottom, new Vector2(-140, 30), new Vector2(250, 72), ButtonStyle.Danger);
        dialog.cancelButton = MenuLook.Button(panel.Transform, "CANCEL", MenuLook.Bottom, new Vector2(140, 30), new Vector2(250, 72), ButtonStyle.Secondary);
        dialog.confirmButton.OnClick.AddListener(dialog.Confirm);
        dialog.cancelButton.OnClick.AddListener(dialog.Cancel);
        dialog.navigation = canvas.GameObject.AddComponent<MenuNavigation>();
        // Cancel first: Enter on a question just opened does no harm.
        dialog.navigation.Buttons.Add(dialog.cancelButton);
        dialog.navigation.Buttons.Add(dialog.confirmButton);
        dialog.navigation.OnBack = dialog.Cancel;
        canvas.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>Asks <paramref name="text"/> (English, shown in the player's language, as is the confirm button's caption).</summary>
    public void Ask(string text, string confirmText, Action confirm, Action? cancel = null)
    {
        if (question != null) question.Key = text;
        if (confirmButton != null && UiSkin.CaptionOf(confirmButton) is { } caption) caption.Key = confirmText;
        onConfirm = confirm;
        onCancel = cancel;
        GameObject.SetActive(true);
    }

    public void Confirm()
    {
        if (!IsOpen) return;
        var run = onConfirm;
        Close();
        run?.Invoke();
    }

    public void Cancel()
    {
        if (!IsOpen) return;
        var run = onCancel;
        Close();
        run?.Invoke();
    }

    private void Close()
    {
        onConfirm = null;
        onCancel = null;
        GameObject.SetActive(false);
    }
}
