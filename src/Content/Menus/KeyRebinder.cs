/*
 * Builds a grid of binding buttons and a covering prompt, and turns the next control pressed into
 * a change of the player's bindings. BuildRows and BuildPrompt only create widgets; Refresh fills
 * the captions and decides which buttons show, so it has to run after BuildRows. A click on a
 * button calls Listen, which arms the listening fields; Update then polls the input until the wait
 * ends in Bind, RemoveListened or Cancel. Each of these goes through Stop, which disarms the
 * state, hides the prompt and gives menu navigation back.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content;

/// <summary>
/// The settings' key table: for each action its bindings as buttons (and a free one to add). Clicking
/// one opens a prompt that waits for the next key, mouse button or pad button and binds it in that
/// place; Esc cancels, Backspace removes the binding. A control another action holds is swapped with
/// the one replaced (<see cref="InputBindings.Rebind"/>), and the screen says so.
/// </summary>
public sealed class KeyRebinder : Component
{
    /// <summary>
    /// Both the number of columns and the row stride of slotButtons; a binding beyond the fourth
    /// gets no button.
    /// </summary>
    public const int Slots = 4;

    /// <summary>A prompt nobody answers closes after this many real seconds.</summary>
    public const double PromptSeconds = 10;

    /// <summary>
    /// Built once because Pressed scans it on each listening frame; Key.None is dropped so that "no
    /// key" cannot be taken for a press.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();
    /// <summary>
    /// Indexed by the numeric value of InputAction, so the order must follow the enum; an action
    /// without an entry here makes LabelOf throw.
    /// </summary>
    private static readonly string[] ActionLabels = ["Fire", "Reload", "Swap weapon", "Bat", "Pause"];

    public SettingsScreen? screen;
    /// <summary>
    /// Flat table, action * Slots + slot: slot 1 of action 2 is at 2 * 4 + 1 = 9. Empty until
    /// BuildRows has run.
    /// </summary>
    public Button?[] slotButtons = [];
    public GameObject? prompt;
    public Text? promptText;

    private InputAction listeningAction;
    /// <summary>
    /// -1 means nothing is being listened for; IsListening rests on this field alone, and
    /// listeningAction has meaning only while it is 0 or more.
    /// </summary>
    private int listeningSlot = -1;
    private int listenFrame;
    private double listenUntil;

    public bool IsListening => listeningSlot >= 0;

    /// <summary>The action's name in English (a label's key; <see cref="Strings.Get"/> gives the player's).</summary>
    public static string LabelOf(InputAction action) => ActionLabels[(int)action];

    private static string Shown(InputAction action) => Strings.Get(LabelOf(action));

    /// <summary>
    /// Looks up by the action's enum value, while BuildRows stores by position in
    /// InputBindings.Actions, so the two orders must agree.
    /// </summary>
    public Button? SlotButton(InputAction action, int slot) => slotButtons[(int)action * Slots + slot];

    public void BuildRows(Transform page, float x, float top)
    {
        var actions = InputBindings.Actions;
        slotButtons = new Button?[actions.Count * Slots];
        for (int a = 0; a < actions.Count; a++)
        {
            var action = actions[a];
            float y = top - a * 56f;
            var label = UiSkin.Label(page, LabelOf(action), UiSkin.SmallSize, TextAnchor.MiddleLeft, "Action " + InputActions.NameOf(action));
            label.RectTransform.Place(MenuLook.Top, new Vector2(0.5f, 0.5f), new Vector2(x + 70f, y), new Vector2(140f, 40f));
            label.MinFontScale = 0.6f;
            for (int slot = 0; slot < Slots; slot++)
            {
                var b = UiSkin.Button(page, "", ButtonStyle.Secondary, "Bind " + InputActions.NameOf(action) + " " + slot);
                b.RectTransform.Place(MenuLook.Top, new Vector2(0.5f, 0.5f), new Vector2(x + 196f + slot * 98f, y), new Vector2(92f, 46f));
                UiSkin.CaptionOf(b)!.FontSize = 17f;
                UiSkin.CaptionOf(b)!.MinFontScale = 0.6f;
                // The loop variable is shared by all the lambdas, so without this copy each button
                // would pass the final value, 4, to Listen.
                int s = slot;
                b.OnClick.AddListener(() => Listen(action, s));
                slotButtons[a * Slots + slot] = b;
            }
        }
    }

    /// <summary>The prompt over the whole screen: it takes every click, so a mouse button can be bound without pressing what lies under it.</summary>
    public void BuildPrompt(Transform canvas)
    {
        var cover = UiSkin.Backdrop(canvas, 0.6f, "RebindPrompt");
        var card = UiSkin.Panel(cover.Transform, "Card");
        card.Color = UiSkin.PanelColor.WithAlpha(0.98f);
        card.OutlineColor = UiSkin.Gold;
        card.RectTransform.Place(MenuLook.Center, Vector2.Zero, new Vector2(700f, 220f));
        promptText = UiSkin.Label(card.Transform, "", UiSkin.BodySize);
        promptText.Bold = true;
        promptText.Wrap = true;
        promptText.RectTransform.Place(MenuLook.Top, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(640f, 100f));
        var help = UiSkin.Label(card.Transform, "Press a key, a mouse button or a pad button.\nEsc cancels   Backspace removes it", UiSkin.SmallSize);
        help.Color = UiSkin.MutedText;
        help.Wrap = true;
        help.MinFontScale = 0.75f;
        help.RectTransform.Place(MenuLook.Bottom, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(640f, 70f));
        prompt = cover.GameObject;
        prompt.SetActive(false);
    }

    public void Refresh()
    {
        var bindings = InputActions.Bindings;
        foreach (var action in InputBindings.Actions)
        {
            var bound = bindings[action];
            for (int slot = 0; slot < Slots; slot++)
            {
                var b = SlotButton(action, slot);
                if (b == null) continue;
                // With two bindings, slots 0 and 1 show their names, slot 2 shows "+" and slot 3
                // is hidden; with four bindings there is no "+" at all.
                bool used = slot < bound.Count;
                // One free place after the last binding; the rest stay hidden.
                b.GameObject.SetActive(used || slot == bound.Count);
                UiSkin.CaptionOf(b)!.Value = used ? InputBindings.ShortName(bound[slot]) : "+";
            }
        }
    }

    /// <summary>Waits for the control to put in <paramref name="slot"/> of <paramref name="action"/>.</summary>
    public void Listen(InputAction action, int slot)
    {
        listeningAction = action;
        listeningSlot = slot;
        // Remembered so that Update skips this frame; otherwise the very press that opened the
        // prompt could be read as the answer and bound.
        listenFrame = Time.FrameCount;
        listenUntil = Time.UnscaledTimeExact + PromptSeconds;
        if (promptText != null)
        {
            var bound = InputActions.Bindings[action];
            promptText.Value = slot < bound.Count
                ? Strings.Format("{0}: instead of {1}?", Shown(action), InputBindings.ShortName(bound[slot]))
                : Strings.Format("{0}: add a key or button", Shown(action));
        }
        if (prompt != null) prompt.SetActive(true);
        // Keeps the menu from acting on the key that is about to be bound; Stop lifts it again.
        UiSystem.Of(Runtime.Current).NavigationSuspended = true;
    }

    public void Cancel(bool quiet = false)
    {
        if (!IsListening) return;
        Stop();
        if (!quiet && screen != null) screen.Say(Strings.Get("Nothing changed."));
    }

    /// <summary>
    /// Leaving the screen in the middle of a prompt must still run Stop, or navigation would stay
    /// suspended; quiet leaves out the "Nothing changed." message.
    /// </summary>
    protected override void OnDisable() => Cancel(quiet: true);

    protected override void Update()
    {
        if (!IsListening || Time.FrameCount == listenFrame) return;
        var input = Input.State;
        // Escape and Backspace are in AllKeys too, so they have to be tested before Pressed; as a
        // result neither can be bound from this prompt. Each press is consumed before it is acted
        // on, so that it does not also count as input elsewhere, such as Escape closing the
        // screen.
        if (input.GetKeyDown(Key.Escape))
        {
            input.Consume(InputControl.Of(Key.Escape));
            Cancel();
            return;
        }
        if (input.GetKeyDown(Key.Backspace))
        {
            input.Consume(InputControl.Of(Key.Backspace));
            RemoveListened();
            return;
        }
        if (Pressed(input) is InputControl control)
        {
            input.Consume(control);
            Bind(control);
            return;
        }
        // Checked last, so a press that arrives in the same frame as the deadline still wins.
        if (Time.UnscaledTimeExact >= listenUntil) Cancel();
    }

    /// <summary>
    /// Returns one control even if several go down in the same frame: keys come before mouse
    /// buttons 0 to 2, and those before pad buttons. Null means nothing was pressed.
    /// </summary>
    private static InputControl? Pressed(InputState input)
    {
        foreach (var k in AllKeys)
            if (input.GetKeyDown(k)) return InputControl.Of(k);
        for (int b = 0; b < 3; b++)
            if (input.GetMouseButtonDown((MouseButton)b)) return InputControl.Of((MouseButton)b);
        foreach (var p in AllPadButtons)
            if (input.GetPadButtonDown(p)) return InputControl.Of(p);
        return null;
    }

    private void Bind(InputControl control)
    {
        // Copied before Stop, which resets listeningSlot to -1; Rebind needs the real slot.
        var action = listeningAction;
        int slot = listeningSlot;
        Stop();
        RebindOutcome outcome = default;
        // The outcome leaves through the captured variable, so the message below depends on Change
        // running the callback before it returns.
        PlayerSettings.Change(s => outcome = s.Controls.Bindings.Rebind(action, slot, control));
        string name = InputBindings.ShortName(control), what = Shown(action);
        // The guarded Swapped arm must stay above the plain one. Given holds the control that was
        // replaced: if Fire takes X from Reload in a slot that held Y, Reload receives Y; if the
        // slot was the free one, nothing is given and X simply moves. The Swapped and Refused arms
        // read Other without a check, so Rebind has to set it for both.
        string message = outcome.Result switch
        {
            RebindResult.Swapped when outcome.Given is InputControl given =>
                Strings.Format("{0} was {1}'s: swapped, {1} now has {2}.", name, Shown(outcome.Other!.Value), InputBindings.ShortName(given)),
            RebindResult.Swapped => Strings.Format("{0} moved from {1} to {2}.", name, Shown(outcome.Other!.Value), what),
            RebindResult.Refused => Strings.Format("{0} is {1}'s only binding: give it another one first.", name, Shown(outcome.Other!.Value)),
            RebindResult.AlreadyBound => Strings.Format("{0} already has {1}.", what, name),
            _ => outcome.Given is InputControl old ? Strings.Format("{0}: {1} instead of {2}.", what, name, InputBindings.ShortName(old)) : Strings.Format("{0}: {1} added.", what, name),
        };
        // Redraws all rows, not just this one, since a swap also alters the other action's
        // bindings.
        Refresh();
        if (screen != null) screen.Say(message);
    }

    private void RemoveListened()
    {
        var action = listeningAction;
        int slot = listeningSlot;
        Stop();
        bool removed = false;
        // Remove reports whether it took the binding away; false leads to the message that the
        // action keeps at least one.
        PlayerSettings.Change(s => removed = s.Controls.Bindings.Remove(action, slot));
        Refresh();
        if (screen != null)
            screen.Say(removed ? Strings.Format("{0}: binding removed.", Shown(action)) : Strings.Format("{0} keeps at least one binding.", Shown(action)));
    }

    private void Stop()
    {
        listeningSlot = -1;
        if (prompt != null) prompt.SetActive(false);
        // Stop can also be reached from OnDisable, so a missing UI system is tolerated here.
        var ui = Runtime.Current.GetSystem<UiSystem>();
        if (ui is not null) ui.NavigationSuspended = false;
    }
}
