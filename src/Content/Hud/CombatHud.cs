/*
 * Builds the fight's controls and readouts in code and returns them as one object with references
 * to the parts. Build makes the crosshair and hit marker first, then the buttons and the
 * ammunition box, and links the fire button's GunFireUI to the crosshair and the AmmoReadout,
 * which find the gun through it. The touch flag decides where the ammunition box hangs, which
 * buttons are visible and whether key hints are made. Nothing here runs per frame: the attached
 * components do the updating. The disc and cross sprites are drawn once in memory and shared by
 * later builds.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The fight's controls and combat display: the fire button (held), reload, swap and swing buttons,
/// the clip and reserve count with a reload bar, the four-line crosshair and the hit marker. In the mouse
/// scheme the on-screen buttons are not drawn (they still work for the desktop controls) and small key
/// hints sit at the left edge instead, with the count in the bottom-right corner; the touch scheme
/// keeps the buttons within thumb reach. Its canvas sits under the fight HUD's panels.
/// </summary>
public sealed class CombatHud
{
    public required Canvas Canvas { get; init; }
    public required GunFireUI Fire { get; init; }
    public required GunReloadUI Reload { get; init; }
    /// <summary>
    /// In the mouse scheme the objects of Swap and Swing are inactive, while those of Fire and
    /// Reload stay active with their graphics disabled.
    /// </summary>
    public required Button Swap { get; init; }
    public required Button Swing { get; init; }
    /// <summary>
    /// Build only creates this label, with "0". AmmoReadout writes the reserve beside it, not this
    /// one, so the clip count has to be written from elsewhere.
    /// </summary>
    public required Text Bullets { get; init; }
    public required AmmoReadout Ammo { get; init; }
    /// <summary>
    /// Null in the touch scheme.
    /// </summary>
    public GameObject? KeyHints { get; init; }
    public required DynamicCrosshair Crosshair { get; init; }
    public required HitmarkerManager Hitmarker { get; init; }

    /// <summary>
    /// The scheme is read once, at this call. A HUD already built keeps its layout, so another
    /// scheme needs another Build.
    /// </summary>
    public static CombatHud Build(AudioClip? hitSound) => Build(hitSound, DesktopControls.TouchScheme);

    /// <summary>
    /// GameContent.Current must be ready, since its Hud numbers are read here and copied into the
    /// components; a later change to them does not reach a built HUD. A null hitSound is handed on
    /// to the hit marker as it is.
    /// </summary>
    public static CombatHud Build(AudioClip? hitSound, bool touchScheme)
    {
        var canvas = UiSkin.CreateCanvas("CombatHUD", sortOrder: -1);
        canvas.Navigable = false; // the touch buttons are for thumbs; keys and pads have the actions
        var t = canvas.Transform;
        var tuning = GameContent.Current.Hud;

        var crosshair = BuildCrosshair(t, tuning.Crosshair);
        var marker = BuildHitmarker(t, hitSound, tuning.HitMarker);

        // The right thumb's corner holds fire, reload and the count on the screen's edge, clear of the
        // gun, which fills the space left of it; the left thumb's corner holds swap and swing.
        var fire = RoundButton(t, "FireButton", "FIRE", new Vector2(-130, 140), 190f, new Color(0.75f, 0.16f, 0.12f, 0.78f));
        var fireUi = fire.GameObject.AddComponent<GunFireUI>();
        // BuildCrosshair added this component before the fire button existed, so the link can only
        // be made here. The lookup relies on BuildCrosshair adding it.
        crosshair.GetComponent<CrosshairFollowsGun>()!.fireButton = fireUi;
        // The positions of this corner depend on each other. Fire is centred at 140 with radius 95
        // and reaches 235; reload, centred at 310 with radius 55, spans 255 to 365; the ammunition
        // box's default touch margin of 378 starts just above that. Moving or enlarging one means
        // checking the others.
        var reload = RoundButton(t, "ReloadButton", "RELOAD", new Vector2(-95, 310), 110f, new Color(0.12f, 0.14f, 0.2f, 0.85f));
        var reloadUi = reload.GameObject.AddComponent<GunReloadUI>();

        var swap = UiSkin.Button(t, "SWAP", ButtonStyle.Secondary, "SwapButton");
        // Swing below starts at 24 and is 74 high, so it ends at 98, and swap at 110 leaves a gap
        // of 12.
        swap.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 110), new Vector2(140, 64));
        var swing = UiSkin.Button(t, "BAT", ButtonStyle.Secondary, "SwingButton");
        swing.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 24), new Vector2(140, 74));

        var ammoBox = UiSkin.Panel(t, "AmmoBox").GetComponent<RectTransform>()!;
        var ammoMargin = touchScheme ? tuning.AmmoTouchMargin : tuning.Ammo.Margin;
        // Margins are positive inwards. The box hangs from the right edge, so x is negated: a
        // margin of (24, 24) becomes the position (-24, 24).
        ammoBox.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-ammoMargin.X, ammoMargin.Y), tuning.Ammo.Size);
        var bullets = UiSkin.Label(ammoBox.Transform, "0", 38f, TextAnchor.MiddleRight, "Bullets");
        HudNumbers.Display(bullets);
        // The two labels share the box by fixed numbers: the clip count takes 8 to 94, the reserve
        // 100 to 184. They do not follow the tuned box size, so a box narrower than 184 would
        // leave the reserve sticking out.
        bullets.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 2), new Vector2(86, 56));
        var reserve = UiSkin.Label(ammoBox.Transform, "", UiSkin.SmallSize, TextAnchor.MiddleLeft, "Reserve");
        reserve.Color = UiSkin.MutedText;
        HudNumbers.Display(reserve);
        reserve.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(84, 40));
        var reloadBar = UiSkin.Group(ammoBox.Transform, "Reloading");
        // Anchored to the box's top edge by its own bottom edge, so the bar stands 8 units above
        // the box and takes no room inside it.
        reloadBar.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(190, 30));
        var reloadLabel = UiSkin.Label(reloadBar.Transform, "RELOADING", 18f, TextAnchor.MiddleCenter);
        reloadLabel.Bold = true;
        reloadLabel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(190, 20));
        var track = UiSkin.Group(reloadBar.Transform, "Track");
        track.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(190, 6));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Color = UiSkin.TrackColor;
        trackImage.RaycastTarget = false;
        var fill = UiSkin.Group(track.Transform, "Fill").GameObject.AddComponent<Image>();
        fill.Color = UiSkin.Gold;
        fill.RaycastTarget = false;
        fill.FillAmount = 0f;
        reloadBar.GameObject.SetActive(false);
        // The readout sits on the box and not on the bar: it switches the bar on and off, and must
        // keep updating while the bar is inactive.
        var ammo = ammoBox.GameObject.AddComponent<AmmoReadout>();
        ammo.fire = fireUi;
        ammo.reserveText = reserve;
        ammo.reloadIndicator = reloadBar.GameObject;
        ammo.reloadFill = fill;

        GameObject? hints = null;
        if (!touchScheme)
        {
            // The buttons stay, undrawn and unpressable, for the desktop controls that press them.
            Undrawn(fire.GameObject);
            Undrawn(reload.GameObject);
            // These two are switched off as whole objects. Fire and reload lose only their
            // graphics, because GunFireUI and GunReloadUI sit on their objects and the crosshair
            // and the readout refer to the first.
            swap.GameObject.SetActive(false);
            swing.GameObject.SetActive(false);
            hints = BuildKeyHints(t, tuning.KeyHints);
        }

        return new CombatHud
        {
            Canvas = canvas,
            Fire = fireUi,
            Reload = reloadUi,
            Swap = swap,
            Swing = swing,
            Bullets = bullets,
            Ammo = ammo,
            KeyHints = hints,
            Crosshair = crosshair,
            Hitmarker = marker,
        };
    }

    /// <summary>
    /// Makes a disc with a centred caption. The size is its diameter, and fromCorner leads from the
    /// screen's bottom-right corner to the disc's centre, so x is negative. Captions are 34 high on
    /// discs over 150 (fire, 190) and 22 on smaller ones (reload, 110). The behaviour is added by
    /// the caller to the returned image's object.
    /// </summary>
    private static Image RoundButton(Transform parent, string name, string caption, Vector2 fromCorner, float size, Color fill)
    {
        var rt = UiSkin.Group(parent, name);
        rt.Place(new Vector2(1, 0), new Vector2(0.5f, 0.5f), fromCorner, new Vector2(size, size));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Disc;
        image.Color = fill;
        var label = UiSkin.Label(rt.Transform, caption, size > 150f ? 34f : 22f);
        label.Bold = true;
        label.MinFontScale = 0.7f;
        label.RectTransform.Stretch();
        return image;
    }

    /// <summary>
    /// Disables the drawing components and leaves the objects active, so their other components go
    /// on working. Inactive children are included. Call it once the button is complete, as a
    /// graphic added later would show.
    /// </summary>
    private static void Undrawn(GameObject go)
    {
        foreach (var g in go.GetComponentsInChildren<Graphic>(true)) g.Enabled = false;
    }

    /// <summary>A column of key caps and what they do at the left edge, clear of the fight's centre.</summary>
    private static GameObject BuildKeyHints(Transform parent, KeyHintTuning tuning)
    {
        var column = UiSkin.Group(parent, "KeyHints");
        // The height follows from the number of hints, so a new entry in DesktopControls.KeyHints
        // makes the column taller without a change here.
        column.Place(new Vector2(0, 0), new Vector2(0, 0), tuning.Margin, new Vector2(270, tuning.RowHeight * DesktopControls.KeyHints.Length));
        var panel = column.GameObject.AddComponent<KeyHintsPanel>();
        panel.showSeconds = tuning.ShowSeconds;
        panel.fadeSeconds = tuning.FadeSeconds;
        panel.group = column.GameObject.AddComponent<CanvasGroup>();
        // The hints are for reading only and must not take presses meant for what lies beneath
        // them.
        panel.group.BlocksRaycasts = false;
        panel.hints = new KeyHint?[DesktopControls.KeyHints.Length];
        for (int i = 0; i < DesktopControls.KeyHints.Length; i++)
        {
            var (bound, action) = DesktopControls.KeyHints[i];
            // Rows are placed from the bottom up, so the index is turned round to keep the first
            // hint on top: with three hints and a row height of 34, y is 68, 34 and 0.
            float y = (DesktopControls.KeyHints.Length - 1 - i) * tuning.RowHeight;
            var cap = UiSkin.Panel(column.Transform, "Key " + action);
            cap.RaycastTarget = false;
            // Wide enough for two controls in a longer language ("RMT / F").
            cap.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, y), new Vector2(110, 28));
            var key = UiSkin.Label(cap.Transform, InputActions.Bindings.Describe(bound), 17f, TextAnchor.MiddleCenter, "Keys");
            key.Bold = true;
            key.MinFontScale = 0.75f;
            key.RectTransform.Stretch();
            var hint = key.GameObject.AddComponent<KeyHint>();
            hint.action = bound;
            hint.label = key;
            panel.hints[i] = hint;
            var what = UiSkin.Label(column.Transform, action, 19f, TextAnchor.MiddleLeft, action);
            what.Color = new Color(1f, 1f, 1f, 0.85f);
            what.MinFontScale = 0.8f;
            // Starts 10 units right of the 110 wide cap and ends at 270, the column's width. These
            // three numbers have to change together.
            what.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(120, y), new Vector2(150, 28));
        }
        return column.GameObject;
    }

    /// <summary>
    /// Creates the four lines and hands the spread numbers to DynamicCrosshair. CrosshairFollowsGun
    /// is added without its fire button, which Build sets afterwards.
    /// </summary>
    private static DynamicCrosshair BuildCrosshair(Transform parent, CrosshairTuning tuning)
    {
        var center = UiSkin.Group(parent, "Crosshair");
        center.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 4));
        var ch = center.GameObject.AddComponent<DynamicCrosshair>();
        ch.minSpread = tuning.MinSpread;
        ch.maxSpread = tuning.MaxSpread;
        ch.aimSpread = tuning.AimSpread;
        ch.spreadSpeed = tuning.SpreadSpeed;
        // Top and bottom are upright, left and right lie flat, so width and length trade places: 3
        // × 16 and 16 × 3 with the default tuning.
        var upright = new Vector2(tuning.LineWidth, tuning.LineLength);
        var across = new Vector2(tuning.LineLength, tuning.LineWidth);
        ch.top = Line(center.Transform, "Top", upright);
        ch.bottom = Line(center.Transform, "Bottom", upright);
        ch.left = Line(center.Transform, "Left", across);
        ch.right = Line(center.Transform, "Right", across);
        center.GameObject.AddComponent<CrosshairFollowsGun>();
        return ch;
    }

    /// <summary>
    /// Each line starts on the exact centre; the distance from it is left to DynamicCrosshair. The
    /// dark outline keeps the white line visible against a bright background.
    /// </summary>
    private static RectTransform Line(Transform parent, string name, Vector2 size)
    {
        var rt = UiSkin.Group(parent, name);
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0.92f);
        image.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        image.OutlineWidth = 1f;
        image.RaycastTarget = false;
        return rt;
    }

    /// <summary>
    /// The picture and its manager are on separate objects, so the picture can start hidden while
    /// the manager is active.
    /// </summary>
    private static HitmarkerManager BuildHitmarker(Transform parent, AudioClip? sound, HitMarkerTuning tuning)
    {
        var rt = UiSkin.Group(parent, "Hitmarker");
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(tuning.Size, tuning.Size));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Cross;
        image.Color = Color.White;
        image.RaycastTarget = false;
        rt.GameObject.SetActive(false);

        var go = new GameObject("HitmarkerManager", parent);
        // Kept inactive until the image, sound and time are set, so that the manager first becomes
        // active with its fields filled.
        go.SetActive(false);
        var marker = go.AddComponent<HitmarkerManager>();
        marker.hitmarkerImage = image;
        marker.hitmarkerSound = sound;
        marker.displayTime = tuning.Seconds;
        // The audio source is looked at only after activation; if there is none, the sound
        // settings are skipped.
        go.SetActive(true);
        // The confirmation belongs to the interface: flat, dry, not in the place.
        if (marker.audioSource != null)
        {
            marker.audioSource.Channel = AudioChannel.Interface;
            marker.audioSource.ReverbSend = 0f;
            marker.audioSource.Volume = tuning.Volume;
        }
        return marker;
    }

    /// <summary>
    /// Made at first use and kept for the life of the program, so both round buttons and later HUDs
    /// share one texture.
    /// </summary>
    private static Sprite? disc;
    private static Sprite Disc => disc ??= new Sprite(MakeDisc(96));

    private static Sprite? cross;
    private static Sprite Cross => cross ??= new Sprite(MakeCross(32));

    /// <summary>
    /// Draws a white disc whose shape is all in the alpha, leaving the colour to the image. The
    /// size must be above 1, because half of size - 1 is used as a divisor.
    /// </summary>
    private static Texture2D MakeDisc(int size)
    {
        var t = new Texture2D(size, size, "hud-disc");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The distance from the centre as a share of the radius: 0 in the middle, 1 at the
                // edge, about 1.41 in the corners. Below, (1 - d) * c turns it back into pixels
                // inside the edge; clamped to 0..1, that fades the last pixel and clears the
                // corners.
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Mathx.Clamp01((1f - d) * c);
                // A light rim in the last few pixels, as the skin's panels have.
                bool rim = d > 0.92f;
                // With a size of 96 the radius is 47.5, so the rim is the outer 3.8 pixels or so,
                // drawn at 70% of the disc's alpha.
                t.SetPixel(x, y, rim ? new Color(1f, 1f, 1f, a * 0.7f) : new Color(1f, 1f, 1f, a));
            }
        }
        return t;
    }

    /// <summary>
    /// Draws both diagonals with a hole in the middle, so the marker does not cover the point aimed
    /// at.
    /// </summary>
    private static Texture2D MakeCross(int size)
    {
        var t = new Texture2D(size, size, "hitmarker");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Offsets from the centre. With an even size they are halves (0.5, 1.5 and so on),
                // which keeps the cross symmetrical.
                float u = x - (size - 1) * 0.5f, v = y - (size - 1) * 0.5f;
                // For a size of 32 the limit is 4.48, so offsets up to 3.5 fall in the gap and the
                // hole is 8 × 8 pixels.
                bool gap = MathF.Abs(u) < size * 0.14f && MathF.Abs(v) < size * 0.14f;
                // Taking absolute values folds both diagonals into one test. The offsets differ by
                // whole numbers, so a limit of 1.6 lets 0 and 1 through and each arm is three
                // pixels wide in a row.
                bool onDiagonal = MathF.Abs(MathF.Abs(u) - MathF.Abs(v)) < 1.6f;
                t.SetPixel(x, y, onDiagonal && !gap ? Color.White : Color.Clear);
            }
        }
        return t;
    }
}
