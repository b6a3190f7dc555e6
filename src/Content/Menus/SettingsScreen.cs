/*
 * Builds the settings modal in code on first use, then shows and hides that same object: Open
 * refreshes and activates it, Close saves, deactivates it and runs the caller's callback. A
 * typical row made by Rows pairs a listener, which sends an edit through PlayerSettings.Change,
 * with a refresher, which copies PlayerSettings.Current back into the widget. The refreshers of
 * all four tabs share one list, so Refresh has to run whenever settings change by a route other
 * than the widget itself, as ResetTab does. Tabs are matched by index across names, buttons, pages
 * and reset cases.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Platform.Ads;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content;

/// <summary>
/// The settings screen, reached from the main menu and from the pause menu through <see cref="Open"/>,
/// its one entry point. It sits on its own modal canvas over whatever screen opened it, lives with that
/// scene and calls back when it closes. Four tabs (Controls, Video, Audio, Interface; LB and RB step
/// through them); every change applies at once through <see cref="PlayerSettings.Change"/> and is
/// written soon after; "Reset to defaults" resets the tab shown. Esc closes it (or cancels a rebinding).
/// </summary>
public sealed class SettingsScreen : Component
{
    public const int SortOrder = 650;

    /// <summary>
    /// A tab's position here is its identity: Build fills the pages in this order, and ResetTab's
    /// cases and ResetSaid use the same numbers. Moving or adding a name means changing all of them
    /// together.
    /// </summary>
    public static readonly string[] TabNames = ["CONTROLS", "VIDEO", "AUDIO", "INTERFACE"];

    // What the status line says after "Reset to defaults", tab by tab.
    private static readonly string[] ResetSaid = ["Controls back to the defaults.", "Video back to the defaults.", "Audio back to the defaults.", "Interface back to the defaults."];

    /// <summary>
    /// The selector's index is the index into this array, both when showing and when storing. The
    /// last entry, 0, stands for no cap.
    /// </summary>
    private static readonly int[] FpsCaps = [30, 60, 75, 90, 120, 144, 165, 240, 300, 0];

    /// <summary>
    /// Stays set after Close, which hides the screen without destroying it, so a non-null value
    /// does not mean the screen is open; IsOpen also checks that the object is active.
    /// </summary>
    private static SettingsScreen? current;
    private Action? onClose;
    /// <summary>
    /// Filled while the screen is built and run in the order added. Hidden tabs are refreshed along
    /// with the shown one, which is why ShowTab can switch pages without refreshing anything.
    /// </summary>
    private readonly List<Action> refreshers = new();
    /// <summary>
    /// The sizes behind the "Window size" options, in the same order. The selector hands back a
    /// bare index that is looked up here, so this array and the options must be replaced together.
    /// </summary>
    private (int W, int H)[] resolutions = [];

    public Button? closeButton;
    public Button? resetButton;
    public Button?[] tabButtons = [];
    public GameObject?[] pages = [];
    public Text? status;
    public KeyRebinder? rebinder;
    public MenuNavigation? navigation;
    public AudioSource? testSound;
    public DisplayKeepDialog? keepDialog;
    public int tab;

    public static bool IsOpen => current != null && current.GameObject.ActiveSelf;

    /// <summary>The screen now open, if any.</summary>
    public static SettingsScreen? Current => IsOpen ? current : null;

    /// <summary>Opens the screen (once; asked again while open, it stays as it is) and runs <paramref name="closed"/> when it closes.</summary>
    public static SettingsScreen Open(Action? closed = null)
    {
        // Build returns the screen inactive, so a first opening also takes the branch below and
        // gets its callback, its refresh and its tab.
        if (current == null) current = Build();
        var screen = current!;
        // When the screen is already open the whole block is skipped, and with it the callback
        // passed in this call: the one given at the first opening stays in force.
        if (!screen.GameObject.ActiveSelf)
        {
            screen.onClose = closed;
            screen.Refresh();
            // The tab left at the last closing is shown again, since tab lives on with the hidden
            // screen.
            screen.ShowTab(screen.tab);
            screen.Say("");
            screen.GameObject.SetActive(true);
        }
        return screen;
    }

    public static void CloseCurrent()
    {
        if (IsOpen) current!.Close();
    }

    /// <summary>
    /// Reached from the CLOSE button, the navigation's back action and CloseCurrent. A second call
    /// finds the object inactive and returns, so neither the save nor the callback is repeated.
    /// </summary>
    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        // Ends a rebinding still waiting for a key before the screen is hidden, so that it does
        // not carry on listening behind the next screen.
        if (rebinder != null) rebinder.Cancel(quiet: true);
        PlayerSettings.SaveIfDirty();
        GameObject.SetActive(false);
        // The field is cleared before the callback runs, because the callback may open this screen
        // again with a callback of its own. Cleared afterwards, the new one would be lost.
        var run = onClose;
        onClose = null;
        run?.Invoke();
    }

    public void ShowTab(int index)
    {
        // Wraps in both directions. C# keeps the sign of the dividend, so LB on the first tab
        // gives -1 % 4 = -1, then (-1 + 4) % 4 = 3, the last tab; RB on the last gives 4 % 4 = 0.
        tab = ((index % TabNames.Length) + TabNames.Length) % TabNames.Length;
        for (int i = 0; i < pages.Length; i++)
        {
            if (pages[i] != null) pages[i]!.SetActive(i == tab);
            if (tabButtons[i] is { } b && b.TargetGraphic is Image image) image.Color = i == tab ? UiSkin.Accent : UiSkin.RaisedColor;
        }
    }

    /// <summary>The tab shown back to its defaults, applied and written at once.</summary>
    public void ResetTab()
    {
        // Video, Audio, Interface and Network are replaced by new objects, so widgets must read
        // through PlayerSettings.Current at each refresh and not keep a reference to a section.
        PlayerSettings.Change(s =>
        {
            switch (tab)
            {
                case 0: s.Controls.ResetToDefaults(); break;
                case 1: s.Video = new VideoSettings(); break;
                case 2: s.Audio = new AudioSettings(); break;
                // Network goes back along with Interface because its one row here, "Connectivity
                // checks", sits on the Interface tab.
                default:
                    s.Interface = new InterfaceSettings();
                    s.Network = new NetworkSettings();
                    break;
            }
        });
        PlayerSettings.Save();
        // The edit above bypassed the widgets, which still show the old values until the
        // refreshers run.
        Refresh();
        // The text is looked up after the reset, since resetting the Interface tab also replaces
        // the section that holds the language.
        Say(Strings.Get(ResetSaid[tab]));
    }

    /// <summary>A line under the rows: what a rebinding did, a reset.</summary>
    public void Say(string text)
    {
        if (status != null) status.Value = text;
    }

    /// <summary>Every widget shows the settings in use.</summary>
    public void Refresh()
    {
        foreach (var r in refreshers) r();
    }

    protected override void Update()
    {
        // While a rebinding waits for input, LB or RB may be the very button being bound, so it
        // must not switch tabs as well.
        if (rebinder != null && rebinder.IsListening) return;
        if (AdHold.IsHeld) return;
        var input = Input.State;
        if (input.GetPadButtonDown(PadButton.RB)) ShowTab(tab + 1);
        else if (input.GetPadButtonDown(PadButton.LB)) ShowTab(tab - 1);
    }

    /// <summary>
    /// Rows, being nested, calls this by its short name too. Edits are passed as functions on the
    /// settings, so the widget code never assigns to PlayerSettings.Current directly.
    /// </summary>
    private static void Change(Action<GameSettings> edit) => PlayerSettings.Change(edit);

    /// <summary>
    /// Order matters here: BuildControls creates the rebinder that BuildPrompt needs further down,
    /// and the pages and tab buttons must exist before ShowTab(0) walks them.
    /// </summary>
    private static SettingsScreen Build()
    {
        var canvas = UiSkin.CreateCanvas("SettingsScreen", SortOrder, modal: true);
        canvas.GameObject.SetActive(false);
        var screen = canvas.GameObject.AddComponent<SettingsScreen>();
        var backdrop = UiSkin.Backdrop(canvas.Transform, 0.55f);
        var panel = UiSkin.Panel(backdrop.Transform, "Panel");
        panel.Color = UiSkin.PanelColor.WithAlpha(1f); // the pause menu under it must not show through
        // Clear of the corner the notices keep (bottom left) at any window size.
        panel.RectTransform.Place(MenuLook.Center, new Vector2(0, 56), new Vector2(1200, 590));
        var p = panel.Transform;
        MenuLook.Header(p, "SETTINGS", -8f);

        screen.tabButtons = new Button?[TabNames.Length];
        screen.pages = new GameObject?[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            // 1.5 is the middle index of four tabs, so the centres fall at -375, -125, 125 and
            // 375, with 14 units between buttons 236 wide. Another number of tabs needs another
            // middle.
            var tabButton = At(UiSkin.Button(p, TabNames[i], ButtonStyle.Secondary), (i - 1.5f) * 250f, -118f, 236f, 52f);
            UiSkin.CaptionOf(tabButton)!.FontSize = UiSkin.SmallSize;
            // A copy for each button. A lambda capturing i itself would see its final value, 4,
            // which ShowTab wraps to 0, and all the tabs would open CONTROLS.
            int index = i;
            tabButton.OnClick.AddListener(() => screen.ShowTab(index));
            screen.tabButtons[i] = tabButton;
            var page = UiSkin.Group(p, TabNames[i] + " page");
            page.Stretch();
            screen.pages[i] = page.GameObject;
        }

        var rows = new Rows(screen);
        BuildControls(rows, screen.pages[0]!.Transform, screen);
        BuildVideo(rows, screen.pages[1]!.Transform, screen);
        BuildAudio(rows, screen.pages[2]!.Transform, screen);
        BuildInterface(rows, screen.pages[3]!.Transform, screen);

        screen.status = At(UiSkin.Label(p, "", UiSkin.SmallSize), 0f, -510f, 1100f, 32f);
        screen.status.Color = UiSkin.Gold;
        screen.resetButton = At(UiSkin.Button(p, "RESET TO DEFAULTS", ButtonStyle.Secondary), -300f, -556f, 340f, 56f);
        UiSkin.CaptionOf(screen.resetButton)!.FontSize = UiSkin.SmallSize;
        screen.resetButton.OnClick.AddListener(screen.ResetTab);
        screen.closeButton = At(UiSkin.Button(p, "CLOSE", ButtonStyle.Primary), 300f, -556f, 260f, 56f);
        screen.closeButton.OnClick.AddListener(screen.Close);
        // Between RESET TO DEFAULTS and CLOSE, the width of the gap.
        var hint = At(UiSkin.Label(p, "LB / RB  tabs    Esc  close", 17f), -15f, -556f, 270f, 30f);
        hint.Color = UiSkin.MutedText;
        hint.MinFontScale = 0.75f;

        // The prompt hangs from the canvas and not from the Controls page, so it is not confined
        // to that page's layout.
        screen.rebinder!.BuildPrompt(canvas.Transform);
        screen.navigation = canvas.GameObject.AddComponent<MenuNavigation>();
        // Evaluated when the navigation asks, so the default follows the tab shown at that moment.
        screen.navigation.DefaultFrom = () => screen.tabButtons[screen.tab];
        screen.navigation.OnBack = screen.Close;
        screen.ShowTab(0);
        return screen;
    }

    private static void BuildControls(Rows rows, Transform page, SettingsScreen screen)
    {
        var c = rows.Column(page, -1);
        rows.Slider(c, "Mouse sensitivity", 0.1f, 5f, 0.1f, s => s.Controls.MouseSensitivity, (s, v) => s.Controls.MouseSensitivity = v, Times);
        rows.Toggle(c, "Invert look up/down", s => s.Controls.InvertY, (s, v) => s.Controls.InvertY = v);
        rows.Slider(c, "Pad look sensitivity", 0.1f, 5f, 0.1f, s => s.Controls.PadLookSensitivity, (s, v) => s.Controls.PadLookSensitivity = v, Times);
        rows.Slider(c, "Pad stick dead zone", 0f, 0.5f, 0.01f, s => s.Controls.PadDeadZone, (s, v) => s.Controls.PadDeadZone = v, Percent);
        rows.Toggle(c, "Pad aim assist", s => s.Controls.AimAssist, (s, v) => s.Controls.AimAssist = v);
        rows.Toggle(c, "Auto reload", s => s.Controls.AutoReload, (s, v) => s.Controls.AutoReload = v);
        // The index is cast straight to and from the enum, so the options must stand in the order
        // of the enum's values, counted from 0. The same holds for "Display" and "Quality".
        var scheme = rows.Choice(c, "Control scheme", ["Mouse and keys", "Touch buttons"], s => (int)s.Controls.Scheme, (s, v) => s.Controls.Scheme = (ControlScheme)v);
        // The fight's controls and HUD are built for one scheme.
        scheme.OnValueChanged.AddListener(_ => screen.Say(Strings.Get(PlayerSettings.TouchForThisRun ? "--touch keeps the touch buttons for this run." : "The next fight starts with these controls.")));

        var heading = At(UiSkin.Label(page, "KEYS AND BUTTONS", UiSkin.SmallSize, TextAnchor.MiddleLeft), 300f, -178f, 520f, 34f);
        heading.Bold = true;
        heading.Color = UiSkin.MutedText;
        var hint = At(UiSkin.Label(page, "Click one to change it", 17f, TextAnchor.MiddleRight), 430f, -178f, 280f, 30f);
        hint.Color = UiSkin.MutedText;
        hint.MinFontScale = 0.75f;
        screen.rebinder = page.GameObject.AddComponent<KeyRebinder>();
        screen.rebinder.screen = screen;
        // The key rows start at the left edge of the heading, 300 - 520 / 2 = 40, and one row step
        // below it, -178 - 48 = -226.
        screen.rebinder.BuildRows(page, 40f, -226f);
        // Brings the listed bindings up to date after "Reset to defaults" has replaced them.
        rows.OnRefresh(screen.rebinder.Refresh);
    }

    private static void BuildVideo(Rows rows, Transform page, SettingsScreen screen)
    {
        var left = rows.Column(page, -1);
        // The display as it stood before a change, for "Keep these settings?" to go back to.
        (DisplayMode, int, int) shown = default;
        // Captured on refresh and not on change: by the time the selectors' listeners ask, the new
        // mode or size is already in the settings, while this still holds the previous display.
        rows.OnRefresh(() => shown = (PlayerSettings.Current.Video.DisplayMode, PlayerSettings.Current.Video.Width, PlayerSettings.Current.Video.Height));
        var mode = rows.Choice(left, "Display", ["Windowed", "Borderless", "Fullscreen"], s => (int)s.Video.DisplayMode, (s, v) => s.Video.DisplayMode = (DisplayMode)v);
        // Starts without options, so Choice registers no refresher and the getter goes unused; the
        // refresher below supplies both the list and the index.
        var size = rows.Choice(left, "Window size", [], _ => 0, (s, v) =>
        {
            var (w, h) = screen.resolutions[v];
            s.Video.Width = w;
            s.Video.Height = h;
        });
        // Called after a change of mode or size. The dialog is built at the first such change and
        // reused. It gets Refresh as its callback, which also captures the display anew.
        void AskToKeep()
        {
            if (screen.keepDialog == null) screen.keepDialog = DisplayKeepDialog.Build();
            screen.keepDialog!.Ask(shown, screen.Refresh);
        }
        mode.OnValueChanged.AddListener(_ => AskToKeep());
        size.OnValueChanged.AddListener(_ => AskToKeep());
        rows.OnRefresh(() =>
        {
            var video = PlayerSettings.Current.Video;
            // The sizes of the monitor the window is on (the usual ones while no window tells).
            var list = DisplaySizes.For(DisplaySettings.MonitorWidth, DisplaySettings.MonitorHeight, (video.Width, video.Height)).ToList();
            screen.resolutions = list.ToArray();
            size.SetOptions(list.Select(r => Strings.Format("{0} x {1}", r.W, r.H)), list.IndexOf((video.Width, video.Height)));
        });
        rows.Toggle(left, "Vertical sync", s => s.Video.VSync, (s, v) => s.Video.VSync = v);
        var fps = rows.Choice(left, "Frame rate cap", [], _ => 0, (s, v) => s.Video.FpsCap = FpsCaps[v]);
        // A cap that is not in the list, say 50, makes IndexOf return -1, which Math.Max turns
        // into 0, so the selector shows the first entry, 30 fps.
        rows.OnRefresh(() => fps.SetOptions(FpsCaps.Select(f => f == 0 ? "No cap" : Strings.Format("{0} fps", f)),
            Math.Max(0, Array.IndexOf(FpsCaps, PlayerSettings.Current.Video.FpsCap))));
        // Choosing a level here also clears the mark that says the quality is a default; the
        // antialiasing row does the same with its own mark.
        rows.Choice(left, "Quality", ["Low", "Medium", "High"], s => (int)s.Video.Quality, (s, v) =>
        {
            s.Video.Quality = (RenderQuality)v;
            s.Video.QualityIsDefault = false;
        });

        var right = rows.Column(page, 1);
        // Stored as a sample count but shown as an index: 4 maps to 1, and any other count shows
        // as "Off".
        rows.Choice(right, "Antialiasing", ["Off", "4x MSAA"], s => s.Video.Msaa == 4 ? 1 : 0, (s, v) =>
        {
            s.Video.Msaa = v == 1 ? 4 : 0;
            s.Video.MsaaIsDefault = false;
        });
        rows.Slider(right, "Render scale", 0.5f, 1f, 0.05f, s => s.Video.RenderScale, (s, v) => s.Video.RenderScale = v, Percent);
        rows.Slider(right, "Field of view", 50f, 110f, 1f, s => s.Video.FieldOfView, (s, v) => s.Video.FieldOfView = v,
            v => Strings.Format("{0:0}°", v), whole: true);
        rows.Toggle(right, "Show FPS (F3)", s => s.Video.ShowFps, (s, v) => s.Video.ShowFps = v);
        rows.Slider(right, "Brightness", 0.5f, 1.5f, 0.05f, s => s.Video.Brightness, (s, v) => s.Video.Brightness = v, Percent);
    }

    private static void BuildAudio(Rows rows, Transform page, SettingsScreen screen)
    {
        var c = rows.Column(page, -1);
        rows.Slider(c, "Master volume", 0f, 1f, 0.05f, s => s.Audio.Master, (s, v) => s.Audio.Master = v, Percent);
        rows.Slider(c, "Effects", 0f, 1f, 0.05f, s => s.Audio.Effects, (s, v) => s.Audio.Effects = v, Percent);
        rows.Slider(c, "Music and ambience", 0f, 1f, 0.05f, s => s.Audio.Music, (s, v) => s.Audio.Music = v, Percent);

        var source = page.GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Channel = AudioChannel.Interface;
        source.Clip = SoundBank.TryClip("sounds/ui/test");
        screen.testSound = source;
        // Level with the first row of sliders (-178 is Rows.Top), in the empty right half of the
        // page.
        var test = At(UiSkin.Button(page, "PLAY A TEST SOUND", ButtonStyle.Secondary), 300f, -178f, 380f, 52f);
        UiSkin.CaptionOf(test)!.FontSize = UiSkin.SmallSize;
        test.OnClick.AddListener(() => source.PlayOneShot(source.Clip));
    }

    private static void BuildInterface(Rows rows, Transform page, SettingsScreen screen)
    {
        var c = rows.Column(page, -1);
        string[] names = CrosshairColors.Presets.Select(p => p.Name).ToArray();
        var colour = rows.Choice(c, "Crosshair colour", [], _ => 0, (_, _) => { });
        // Rebuilds the options from the preset names each time, so the extra entry for a colour
        // outside the presets goes away at the first refresh after a preset is chosen.
        rows.OnRefresh(() =>
        {
            // A colour written by hand that is no preset is offered as it is.
            string hex = PlayerSettings.Current.Interface.CrosshairColor;
            var options = names.ToList();
            int at = Array.FindIndex(CrosshairColors.Presets, p => string.Equals(p.Hex, hex, StringComparison.OrdinalIgnoreCase));
            if (at < 0)
            {
                options.Add(Strings.Verbatim(hex));
                at = options.Count - 1;
            }
            colour.SetOptions(options, at);
        });
        // Drops the listener Choice added, whose edit does nothing, so a pick causes one Change
        // and not two. Listeners wanted on this selector must be added after this line.
        colour.OnValueChanged.RemoveAllListeners();
        colour.OnValueChanged.AddListener(v =>
        {
            // The extra entry for a hand-written colour has the index Presets.Length, one past the
            // array, so it must not be looked up.
            if (v < CrosshairColors.Presets.Length) Change(s => s.Interface.CrosshairColor = CrosshairColors.Presets[v].Hex);
        });
        // A swatch of the colour in use beside the choice.
        var swatch = UiSkin.Panel(page, "Crosshair swatch");
        swatch.RaycastTarget = false;
        At(swatch, 330f, Rows.Top, 36f, 36f);
        // Text that does not parse as a colour gives a white swatch.
        rows.OnRefresh(() => swatch.Color = CrosshairColors.TryParse(PlayerSettings.Current.Interface.CrosshairColor, out var col) ? col : Color.White);
        // Needed besides the refresher because picking a colour does not run Refresh. It is added
        // after the listener that stores the colour, since it reads the new value back from the
        // settings.
        colour.OnValueChanged.AddListener(_ => swatch.Color = CrosshairColors.TryParse(PlayerSettings.Current.Interface.CrosshairColor, out var col) ? col : Color.White);
        rows.Slider(c, "HUD size", 0.75f, 1.5f, 0.05f, s => s.Interface.UiScale, (s, v) => s.Interface.UiScale = v, Percent);
        rows.Toggle(c, "Keep key hints", s => s.Interface.KeepKeyHints, (s, v) => s.Interface.KeepKeyHints = v);
        // Off, the game sends nothing over the network at all (the README says what these requests are).
        var checks = rows.Toggle(c, "Connectivity checks", s => s.Network.ConnectivityChecks, (s, v) => s.Network.ConnectivityChecks = v);
        var note = UiSkin.Label(page, "Asks a public address every 5 s whether you are online. Off, nothing is sent.", 18f, TextAnchor.MiddleLeft, "Connectivity note");
        note.Color = UiSkin.MutedText;
        note.Wrap = true; // two lines in a longer language
        note.MinFontScale = 0.8f;
        // The toggle is 110 wide, so 75 from its centre is 20 past its right edge; adding 330,
        // half the note's width, puts the note's left edge there. Taking y from the toggle keeps
        // them level if rows are added above.
        var at = checks.GetComponent<RectTransform>()!.AnchoredPosition;
        At(note, at.X + 75f + 330f, at.Y, 660f, 46f);
        // Each language by its own name, so a player finds theirs whatever language the screen is in.
        var language = rows.Choice(c, "Language", [], _ => 0, (_, _) => { });
        // If the current code is not among the languages, FindIndex gives -1 and the first
        // language is shown.
        rows.OnRefresh(() => language.SetOptions(Strings.Languages.Select(l => Strings.Verbatim(l.Name)),
            Math.Max(0, Strings.Languages.ToList().FindIndex(l => l.Code == Strings.Language))));
        language.OnValueChanged.RemoveAllListeners();
        language.OnValueChanged.AddListener(v =>
        {
            // The refresh that follows rewrites the texts the refreshers format themselves, such
            // as "60 fps" or "80%", in the new language's style.
            Change(s => s.Interface.Language = Strings.Languages[v].Code);
            screen.Refresh();
        });
    }

    // Numbers as the player's language writes them ("1.5x", "1,5x"; "80%", "80 %").
    private static string Times(float v) => Strings.Format("{0:0.0}x", v);

    /// <summary>
    /// Rounds to a whole hundredth before formatting: 0.333 becomes 33.3, then 33, then 0.33, shown
    /// as 33%.
    /// </summary>
    private static string Percent(float v) => Strings.Format("{0:P0}", MathF.Round(v * 100f) / 100f);

    /// <summary>Places an element by its centre, measured from the top centre of its parent.</summary>
    private static T At<T>(T widget, float x, float y, float w, float h) where T : Component
    {
        // Measured from the top, y is negative going down: a 40 high label at -178 reaches from
        // -158 to -198. Returning the widget lets a caller create, place and keep it in one
        // expression.
        widget.GameObject.GetComponent<RectTransform>()!.Place(MenuLook.Top, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        return widget;
    }

    /// <summary>Builds the rows of the tabs: a label on the left of its widget, one under the other, each refreshed from the settings.</summary>
    private sealed class Rows(SettingsScreen screen)
    {
        /// <summary>
        /// With steps of 48 a column holds seven rows: the seventh sits at -178 - 6 * 48 = -466
        /// and, 44 high, ends at -488, above the status line, which starts at -494. The Controls
        /// column uses all seven.
        /// </summary>
        public const float Top = -178f;
        public const float Step = 48f;

        public sealed class Col(Transform page, float x)
        {
            public Transform Page { get; } = page;
            public float X { get; } = x;
            public float Y { get; set; } = Top;
        }

        /// <summary>
        /// The sign of side picks the half; -300 and 300 are the middles of the two halves of the
        /// 1200 wide panel.
        /// </summary>
        public Col Column(Transform page, int side) => new(page, side < 0 ? -300f : 300f);

        /// <summary>
        /// The action should read PlayerSettings.Current when it runs, and set its widget without
        /// raising the change listener.
        /// </summary>
        public void OnRefresh(Action refresh) => screen.refreshers.Add(refresh);

        /// <summary>
        /// Takes the column's current line and moves the column down by one step, so it must be
        /// called exactly once per row. The returned y is the line just taken, where the caller
        /// puts its widget.
        /// </summary>
        private float Next(Col c, string label)
        {
            float y = c.Y;
            c.Y -= Step;
            At(UiSkin.Label(c.Page, label, UiSkin.SmallSize, TextAnchor.MiddleLeft, label), c.X - 130f, y, 260f, 40f).MinFontScale = 0.75f;
            return y;
        }

        /// <summary>
        /// The range and step are set before the listener is attached, so setting up a slider
        /// cannot write to the settings. The step must not be 0, as the listener divides by it.
        /// </summary>
        public Slider Slider(Col c, string label, float min, float max, float step, Func<GameSettings, float> get, Action<GameSettings, float> set,
            Func<float, string> format, bool whole = false)
        {
            float y = Next(c, label);
            var slider = At(UiSkin.Slider(c.Page, UiSkin.Accent, name: label + " slider"), c.X + 110f, y, 200f, 28f);
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.WholeNumbers = whole;
            slider.Step = step;
            var value = At(UiSkin.Label(c.Page, "", UiSkin.SmallSize, TextAnchor.MiddleRight, label + " value"), c.X + 250f, y, 70f, 36f);
            // Steps are counted from 0, not from min: with a step of 0.1, 1.4999 is 14.999 steps,
            // rounded to 15, giving 1.5. So min should itself be a multiple of the step. Three
            // decimals are kept, which would blur any step finer than 0.001.
            slider.OnValueChanged.AddListener(v =>
            {
                // Whole steps only, so the file reads 1.5 and not 1.4999.
                float snapped = (float)Math.Round(Math.Round(v / step) * (double)step, 3);
                value.Value = format(snapped);
                Change(s => set(s, Math.Clamp(snapped, min, max)));
            });
            OnRefresh(() =>
            {
                float v = get(PlayerSettings.Current);
                // Set without notifying, or a refresh would snap and store the value again as if
                // the player had moved the slider. The number beside it therefore has to be
                // written here as well.
                slider.SetValueWithoutNotify(v);
                value.Value = format(v);
            });
            return slider;
        }

        public Toggle Toggle(Col c, string label, Func<GameSettings, bool> get, Action<GameSettings, bool> set)
        {
            float y = Next(c, label);
            var toggle = At(UiSkin.Toggle(c.Page, name: label + " toggle"), c.X + 65f, y, 110f, 44f);
            toggle.OnValueChanged.AddListener(v => Change(s => set(s, v)));
            OnRefresh(() => toggle.SetIsOnWithoutNotify(get(PlayerSettings.Current)));
            return toggle;
        }

        /// <summary>
        /// With options given, the index is kept in step with the settings through get. With an
        /// empty list the caller must register a refresher that calls SetOptions, and get is never
        /// called.
        /// </summary>
        public OptionSelector Choice(Col c, string label, string[] options, Func<GameSettings, int> get, Action<GameSettings, int> set)
        {
            float y = Next(c, label);
            var selector = At(UiSkin.Selector(c.Page, options, name: label + " choice"), c.X + 140f, y, 280f, 44f);
            selector.OnValueChanged.AddListener(v => Change(s => set(s, v)));
            if (options.Length > 0) OnRefresh(() => selector.SetIndexWithoutNotify(get(PlayerSettings.Current)));
            return selector;
        }
    }
}
