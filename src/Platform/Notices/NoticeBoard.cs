using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Platform;

/// <summary>
/// Draws the listed notices as a stack of badges on their own canvas (above screens and panels, below
/// fullscreen ads), in the bottom-left corner on menus (one line each; screens keep that corner free)
/// and below the health bar in play, narrow enough there to clear a centred result panel (up to two
/// lines each). It lays the stack out again only when a notice or the place changes.
/// </summary>
public sealed class NoticeBoard : Component
{
    public const int SortOrder = 950;
    public static readonly Vector2 MenuBadgeSize = new(360f, 40f);
    public static readonly Vector2 PlayBadgeSize = new(250f, 54f);
    private const float Gap = 6f;
    private const float ButtonWidth = 96f;
    public static readonly Vector2 MenuCorner = new(16f, 14f);
    // Below the fight HUD's health bar, which sits 24 units from the top and is 30 high.
    public static readonly Vector2 PlayCorner = new(20f, -68f);

    /// <summary>The corner the menus keep free for two notices (canvas units from the bottom left).</summary>
    public static readonly Vector2 MenuReserve = new(MenuCorner.X + MenuBadgeSize.X + 16f, MenuCorner.Y + 2f * MenuBadgeSize.Y + Gap + 12f);

    private sealed class Entry
    {
        public required string Id;
        public required GameObject Badge;
        public required Text Label;
        public Button? Action;
        public Image? Stripe;
        public NoticeScope Scope;
    }

    private readonly List<Entry> entries = new();
    private RectTransform? stack;
    private bool dirty = true;
    private bool laidOutInPlay;

    public static NoticeBoard Create()
    {
        var canvas = UiSkin.CreateCanvas("Notices", SortOrder);
        DontDestroyOnLoad(canvas.GameObject);
        var board = canvas.GameObject.AddComponent<NoticeBoard>();
        board.stack = UiSkin.Group(canvas.Transform, "Stack");
        return board;
    }

    internal void Show(string id, string text, string? actionText, Action? onAction, NoticeScope scope)
    {
        ArgumentNullException.ThrowIfNull(id);
        var existing = Find(id);
        if (existing is not null)
        {
            // The same notice again: new text, same place; a different button means a new badge.
            bool sameAction = existing.Action is null == (actionText is null);
            if (sameAction && existing.Scope == scope)
            {
                existing.Label.Key = text ?? "";
                if (existing.Action != null && actionText is not null) Rewire(existing.Action, actionText, onAction);
                return;
            }
            Remove(existing);
        }
        entries.Add(Build(id, text ?? "", actionText, onAction, scope));
        dirty = true;
    }

    internal void Hide(string id)
    {
        var e = Find(id);
        if (e is not null) Remove(e);
    }

    internal bool IsListed(string id) => Find(id) is not null;

    internal bool IsVisible(string id) => Find(id) is { } e && e.Badge.ActiveInHierarchy;

    internal string? TextOf(string id) => Find(id)?.Label.Value;

    /// <summary>The badge's button, if it has one (tests and the autoplay player press it).</summary>
    public Button? ActionOf(string id) => Find(id)?.Action;

    /// <summary>The badge's element, for layout checks.</summary>
    public RectTransform? BadgeOf(string id) => Find(id)?.Badge.GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        bool inPlay = HidesMenuNotices.InPlay;
        if (!dirty && inPlay == laidOutInPlay) return;
        dirty = false;
        laidOutInPlay = inPlay;
        // Menus stack upwards from the bottom corner; play stacks downwards under the health bar.
        var anchor = inPlay ? new Vector2(0f, 1f) : Vector2.Zero;
        var start = inPlay ? PlayCorner : MenuCorner;
        var size = inPlay ? PlayBadgeSize : MenuBadgeSize;
        float step = (size.Y + Gap) * (inPlay ? -1f : 1f);
        int shown = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            bool visible = !inPlay || e.Scope == NoticeScope.Everywhere;
            if (e.Badge.ActiveSelf != visible) e.Badge.SetActive(visible);
            if (!visible) continue;
            e.Badge.GetComponent<RectTransform>()!.Place(anchor, anchor, start + new Vector2(0f, step * shown), size);
            Fit(e, size, inPlay);
            shown++;
        }
    }

    private static void Fit(Entry e, Vector2 size, bool compact)
    {
        float buttonWidth = e.Action != null ? ButtonWidth : 0f;
        e.Label.FontSize = compact ? 18f : 20f;
        e.Label.Wrap = compact;
        e.Label.RectTransform.AnchoredPosition = new Vector2(8f - buttonWidth / 2f, 0f);
        e.Label.RectTransform.SizeDelta = new Vector2(-28f - buttonWidth, -6f);
        if (e.Stripe != null) e.Stripe.RectTransform.SizeDelta = new Vector2(6f, size.Y - 4f);
        if (e.Action != null) e.Action.RectTransform.SizeDelta = new Vector2(buttonWidth, size.Y - 10f);
    }

    private Entry? Find(string id)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Id == id) return entries[i];
        return null;
    }

    private void Remove(Entry e)
    {
        entries.Remove(e);
        DestroyImmediate(e.Badge);
        dirty = true;
    }

    private Entry Build(string id, string text, string? actionText, Action? onAction, NoticeScope scope)
    {
        var card = UiSkin.Panel(stack!.Transform, "Notice " + id);
        card.Color = UiSkin.PanelColor.WithAlpha(1f);
        // A note, not a wall: the pointer passes through except on its button.
        card.RaycastTarget = false;

        var stripe = new GameObject("Stripe", card.Transform).AddComponent<Image>();
        stripe.Color = UiSkin.Danger;
        stripe.RaycastTarget = false;
        stripe.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(6f, MenuBadgeSize.Y - 4f));

        var label = UiSkin.Label(card.Transform, text, 20f, TextAnchor.MiddleLeft, "Text");
        label.Bold = true;
        label.MinFontScale = 0.7f; // a long notice (a content problem) is set smaller to stay on its badge
        label.RectTransform.Stretch(Vector2.Zero, Vector2.One);

        Button? button = null;
        if (actionText is not null)
        {
            button = UiSkin.Button(card.Transform, actionText, ButtonStyle.Primary, "Action");
            button.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-5f, 0f), new Vector2(ButtonWidth, MenuBadgeSize.Y - 10f));
            var caption = UiSkin.CaptionOf(button);
            if (caption != null) caption.FontSize = 19f;
            Rewire(button, actionText, onAction);
        }
        card.GameObject.SetActive(false);
        return new Entry { Id = id, Badge = card.GameObject, Label = label, Action = button, Stripe = stripe, Scope = scope };
    }

    private static void Rewire(Button button, string caption, Action? onAction)
    {
        var label = UiSkin.CaptionOf(button);
        if (label != null) label.Key = caption;
        button.OnClick.RemoveAllListeners();
        if (onAction is not null) button.OnClick.AddListener(onAction);
    }
}
