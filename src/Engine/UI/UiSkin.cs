using System.Numerics;

namespace LastWaypoint.Engine;

public enum ButtonStyle
{
    /// <summary>The one accent colour: the main action of a screen.</summary>
    Primary,
    /// <summary>A raised dark panel: back, settings, the other choices.</summary>
    Secondary,
    /// <summary>Red: quit, give up.</summary>
    Danger,
    /// <summary>Gold caption on dark: prices, coin rewards.</summary>
    Gold,
}

/// <summary>
/// The one look of every screen: dark translucent panels with a thin light border, white text with a
/// dark shadow, one accent colour for primary buttons, gold for coins, red for danger, one bold font
/// in three sizes. The factories build ready widgets under a parent; callers place them through the
/// returned component's rect transform.
/// </summary>
public static class UiSkin
{
    public static readonly Color PanelColor = new(0.055f, 0.065f, 0.09f, 0.97f);
    public static readonly Color PanelBorder = new(0.86f, 0.9f, 1f, 0.3f);
    public static readonly Color RaisedColor = new(0.15f, 0.17f, 0.22f, 0.94f);
    public static readonly Color TextColor = Color.White;
    public static readonly Color MutedText = new(0.7f, 0.74f, 0.8f);
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.85f);
    public static readonly Color Accent = Color.FromHex(0x2E9C7A);
    public static readonly Color Gold = Color.FromHex(0xF2C23A);
    public static readonly Color Danger = Color.FromHex(0xD8342C);
    public static readonly Color TrackColor = new(0f, 0f, 0f, 0.6f);

    public const float TitleSize = 52f;
    public const float BodySize = 30f;
    public const float SmallSize = 22f;
    public const float BorderWidth = 2f;

    public static readonly Vector2 ButtonSize = new(300f, 76f);

    /// <summary>A root canvas on a new object; higher sort orders draw on top and take the pointer first.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, bool modal = false)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Modal = modal;
        canvas.FitReference = true; // a desktop window may have any shape: every screen shows whole
        return canvas;
    }

    /// <summary>A child object with a rect transform, for grouping.</summary>
    public static RectTransform Group(Transform parent, string name = "Group")
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>().Stretch();
    }

    public static Image Panel(Transform parent, string name = "Panel")
    {
        var image = NewImage(parent, name, PanelColor);
        image.OutlineColor = PanelBorder;
        image.OutlineWidth = BorderWidth;
        image.RectTransform.SizeDelta = new Vector2(600f, 400f);
        return image;
    }

    /// <summary>A full-window darkening layer that catches the pointer (behind popups).</summary>
    public static Image Backdrop(Transform parent, float opacity = 0.6f, string name = "Backdrop")
    {
        var image = NewImage(parent, name, new Color(0f, 0f, 0f, opacity));
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>A label; <paramref name="text"/> is English and shows in the player's language (<see cref="Strings"/>).</summary>
    public static Text Label(Transform parent, string text, float size = BodySize, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Label")
    {
        var go = new GameObject(name, parent);
        var label = go.AddComponent<Text>();
        // The text is English: the label shows it in the player's language, and follows a change of language.
        if (text.Length > 0) label.Key = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = TextColor;
        label.Shadow = true;
        label.ShadowColor = ShadowColor;
        label.ShadowOffset = new Vector2(2f, -2f) * (size / BodySize);
        label.RectTransform.SizeDelta = new Vector2(420f, size * 1.6f);
        return label;
    }

    /// <summary>The display face is condensed capitals: set a size larger to stand as tall as the body face's titles.</summary>
    public const float TitleFaceScale = 1.25f;

    public static Text Title(Transform parent, string text, string name = "Title")
    {
        var label = Label(parent, text, TitleSize * TitleFaceScale, TextAnchor.MiddleCenter, name);
        label.Face = TextFace.Display;
        label.OutlineWidth = 1.5f;
        label.OutlineColor = ShadowColor;
        return label;
    }

    /// <summary>A coin amount in gold.</summary>
    public static Text CoinLabel(Transform parent, string text, float size = BodySize, TextAnchor alignment = TextAnchor.MiddleLeft, string name = "Coins")
    {
        var label = Label(parent, text, size, alignment, name);
        label.Color = Gold;
        label.Bold = true;
        return label;
    }

    /// <summary>A button with a caption (its child "Label"); clicks go to <see cref="Button.OnClick"/>.</summary>
    public static Button Button(Transform parent, string caption, ButtonStyle style = ButtonStyle.Primary, string? name = null)
    {
        var (fill, border, text) = style switch
        {
            ButtonStyle.Primary => (Accent, new Color(1f, 1f, 1f, 0.35f), TextColor),
            ButtonStyle.Danger => (Danger, new Color(1f, 1f, 1f, 0.35f), TextColor),
            ButtonStyle.Gold => (RaisedColor, Gold, Gold),
            _ => (RaisedColor, PanelBorder, TextColor),
        };
        var image = NewImage(parent, name ?? caption, fill);
        image.OutlineColor = border;
        image.OutlineWidth = BorderWidth;
        image.RectTransform.SizeDelta = ButtonSize;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;

        var label = Label(image.Transform, caption, BodySize, TextAnchor.MiddleCenter);
        label.Bold = true;
        label.Color = text;
        label.RectTransform.Stretch(8f);
        // A button keeps its size in every language: a longer caption is set smaller.
        label.MinFontScale = 0.7f;
        return button;
    }

    /// <summary>The caption of a button made by <see cref="Button(Transform, string, ButtonStyle, string?)"/>.</summary>
    public static Text? CaptionOf(Button button)
    {
        var t = button.Transform.Find("Label");
        return t == null ? null : t.GameObject.GetComponent<Text>();
    }

    /// <summary>
    /// A bar: a dark bordered track, a fill that follows the value and, when interactable, a knob the
    /// pointer drags.
    /// </summary>
    public static Slider Slider(Transform parent, Color fill, bool interactable = true, string name = "Slider")
    {
        var track = NewImage(parent, name, TrackColor);
        track.OutlineColor = PanelBorder;
        track.OutlineWidth = BorderWidth;
        track.RectTransform.SizeDelta = new Vector2(380f, 30f);

        var area = Group(track.Transform, "Fill Area");
        area.Stretch(BorderWidth + 2f);
        var fillImage = NewImage(area.Transform, "Fill", fill);
        fillImage.RaycastTarget = false;
        fillImage.RectTransform.AnchorMin = Vector2.Zero;
        fillImage.RectTransform.AnchorMax = Vector2.One;
        fillImage.RectTransform.Pivot = new Vector2(0f, 0.5f);
        fillImage.RectTransform.SizeDelta = Vector2.Zero;

        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.Interactable = interactable;
        slider.FillRect = fillImage.RectTransform;
        if (interactable)
        {
            var knob = NewImage(area.Transform, "Handle", Color.White);
            knob.OutlineColor = ShadowColor;
            knob.OutlineWidth = BorderWidth;
            knob.RectTransform.AnchorMin = new Vector2(0f, 0f);
            knob.RectTransform.AnchorMax = new Vector2(0f, 1f);
            knob.RectTransform.SizeDelta = new Vector2(18f, 14f);
            slider.HandleRect = knob.RectTransform;
            slider.TargetGraphic = knob;
        }
        return slider;
    }

    /// <summary>A switch: a bordered box whose inner square lights in the accent colour while on, with ON or OFF beside it.</summary>
    public static Toggle Toggle(Transform parent, bool on = false, string name = "Toggle")
    {
        var box = NewImage(parent, name, RaisedColor);
        box.OutlineColor = PanelBorder;
        box.OutlineWidth = BorderWidth;
        box.RectTransform.SizeDelta = new Vector2(110f, 44f);
        var well = NewImage(box.Transform, "Box", TrackColor);
        well.RaycastTarget = false;
        well.OutlineColor = PanelBorder;
        well.OutlineWidth = BorderWidth;
        well.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(30f, 30f));
        var check = NewImage(well.Transform, "Checkmark", Accent);
        check.RaycastTarget = false;
        check.RectTransform.Stretch(5f);
        var state = Label(box.Transform, "", SmallSize, TextAnchor.MiddleLeft, "State");
        state.Bold = true;
        state.MinFontScale = 0.6f;
        state.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(60f, 36f));
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check.GameObject;
        toggle.StateLabel = state;
        toggle.SetIsOnWithoutNotify(on);
        check.GameObject.SetActive(on);
        state.Key = on ? "ON" : "OFF";
        return toggle;
    }

    /// <summary>A choice between arrows: "‹  Windowed  ›".</summary>
    public static OptionSelector Selector(Transform parent, IEnumerable<string> options, int selected = 0, string name = "Selector")
    {
        var box = NewImage(parent, name, RaisedColor);
        box.OutlineColor = PanelBorder;
        box.OutlineWidth = BorderWidth;
        box.RectTransform.SizeDelta = new Vector2(300f, 44f);
        var left = Label(box.Transform, "<", BodySize, TextAnchor.MiddleLeft, "Left");
        left.Bold = true;
        left.Color = MutedText;
        left.RectTransform.Stretch(12f);
        var right = Label(box.Transform, ">", BodySize, TextAnchor.MiddleRight, "Right");
        right.Bold = true;
        right.Color = MutedText;
        right.RectTransform.Stretch(12f);
        var value = Label(box.Transform, "", SmallSize, TextAnchor.MiddleCenter, "Value");
        value.Bold = true;
        value.MinFontScale = 0.7f;
        value.RectTransform.Stretch(30f);
        var selector = box.GameObject.AddComponent<OptionSelector>();
        selector.TargetGraphic = box;
        selector.Label = value;
        selector.SetOptions(options, selected);
        return selector;
    }

    /// <summary>A red bar the player cannot drag.</summary>
    public static Slider HealthBar(Transform parent, string name = "HealthBar")
    {
        var bar = Slider(parent, Danger, interactable: false, name);
        // A bar that only shows a value keeps its full colour: it is not a greyed-out control.
        bar.Look = bar.Look with { Disabled = Color.White, DisabledContentAlpha = 1f };
        return bar;
    }

    /// <summary>A picture that keeps its proportions and lets the pointer through.</summary>
    public static Image Icon(Transform parent, Sprite sprite, string name = "Icon")
    {
        var image = NewImage(parent, name, Color.White);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.RectTransform.SizeDelta = new Vector2(48f, 48f);
        return image;
    }

    /// <summary>A gold coin picture (made once per call; keep it if used often).</summary>
    public static Sprite CoinSprite(int size = 64)
    {
        var tex = new Texture2D(size, size, "coin");
        float r = size * 0.5f - 1f;
        var c = new Vector2(size * 0.5f, size * 0.5f);
        var rim = Color.FromHex(0xB8860B);
        var face = Gold;
        var shine = Color.FromHex(0xFFE69A);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = Vector2.Distance(p, c);
                float cover = Mathx.Clamp01(r - d + 0.5f);
                if (cover <= 0f) { tex.SetPixel(x, y, Color.Clear); continue; }
                Color col = d > r * 0.82f ? rim : d > r * 0.68f ? face : Color.Lerp(face, shine, Mathx.Clamp01((c.Y - p.Y) / r + 0.3f));
                if (MathF.Abs(d - r * 0.68f) < 1.2f) col = rim;
                tex.SetPixel(x, y, col with { A = cover });
            }
        }
        tex.Apply();
        return new Sprite(tex);
    }

    private static Image NewImage(Transform parent, string name, Color color)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }
}
