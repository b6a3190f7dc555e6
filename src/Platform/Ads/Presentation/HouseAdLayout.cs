/*
 * Builds the UI objects for house ads under a transform the caller supplies. BuildFullscreen lays
 * out a card in steps and hands its live controls to a FullscreenAdOverlay, which then updates
 * them each frame; BuildView makes a self-contained banner or medium rectangle and returns its
 * root. Clicks go straight from the buttons to the ad or view, so no ad rules live here. Art comes
 * either from a HousePosters sprite or from coloured boxes placed by Part. Apart from constant
 * colours, the only state kept between calls is the cached coin sprite.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>The look of the house creatives: a fullscreen card, a banner strip, and the simple art beside the text.</summary>
internal static class HouseAdLayout
{
    private static readonly Color Gunmetal = new(0.3f, 0.32f, 0.37f);
    private static readonly Color GunmetalLight = new(0.47f, 0.5f, 0.56f);
    /// <summary>
    /// Serves both as the fullscreen backdrop and as the dark lettering on the gold badges, so a
    /// change to its alpha alters both.
    /// </summary>
    private static readonly Color Ink = new(0.02f, 0.02f, 0.035f, 0.94f);
    /// <summary>
    /// Made on the first Coins drawing and reused by later ones.
    /// </summary>
    private static Sprite? coin;

    // ---------------- fullscreen ----------------

    public static FullscreenAdOverlay BuildFullscreen(Transform parent, FullscreenAd ad)
    {
        var creative = ad.Creative;
        // The overlay can be added before its controls exist: its Update returns while ad is null
        // and checks each control for null before using it.
        var overlay = parent.GameObject.AddComponent<FullscreenAdOverlay>();
        overlay.ad = ad;

        // Catches every press outside the card, so nothing under the ad sees the pointer.
        var backdrop = UiSkin.Backdrop(parent, 0.9f);
        // This sets the final backdrop colour, so Ink's alpha of 0.94 decides how much of the game
        // shows through.
        backdrop.Color = Ink;

        var card = UiSkin.Panel(parent, "Card");
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 560f));
        // Full opacity keeps the backdrop and the game from showing through behind the text.
        card.Color = UiSkin.PanelColor.WithAlpha(1f);
        card.OutlineColor = creative.Accent.WithAlpha(0.6f);

        var band = Box(card.Transform, "Band", creative.Accent);
        // Both anchors sit on the card's top edge, so the band follows the card's width. With the
        // pivot at the top, its 10 units of height hang down inside the card.
        band.RectTransform.Stretch(new Vector2(0f, 1f), new Vector2(1f, 1f));
        band.RectTransform.Pivot = new Vector2(0.5f, 1f);
        band.RectTransform.SizeDelta = new Vector2(0f, 10f);

        AddHeader(card.Transform, ad);
        AddCreative(card.Transform, creative);
        AddButtons(card.Transform, ad, overlay);
        // For other formats the overlay's countdown and progress stay null, and its Update never
        // touches them.
        if (ad.Format == AdFormat.Rewarded) AddCountdown(card.Transform, overlay);
        return overlay;
    }

    /// <summary>The "AD" badge and what kind of ad it is, beside it.</summary>
    private static void AddHeader(Transform card, FullscreenAd ad)
    {
        var badge = Box(card, "Badge", UiSkin.Gold);
        // Room for the word in longer languages ("ANZEIGE").
        badge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -28f), new Vector2(112f, 30f));
        var badgeText = UiSkin.Label(badge.Transform, "AD", UiSkin.SmallSize, TextAnchor.MiddleCenter);
        badgeText.Bold = true;
        badgeText.MinFontScale = 0.75f;
        badgeText.Color = Ink;
        badgeText.Shadow = false;
        badgeText.RectTransform.Stretch();
        // Interstitials take the default arm, as would any format without a caption of its own.
        string kind = ad.Format switch
        {
            AdFormat.Rewarded => "Rewarded video  -  watch to the end for your reward",
            AdFormat.AppOpen => "Welcome back to Last Waypoint",
            _ => "House ad  -  Last Waypoint",
        };
        var kindLabel = UiSkin.Label(card, kind, UiSkin.SmallSize, TextAnchor.MiddleLeft, "Kind");
        kindLabel.Color = UiSkin.MutedText;
        // Up to two lines beside the badge, clear of the close button: a longer language's line breaks.
        kindLabel.MinFontScale = 0.7f;
        kindLabel.Wrap = true;
        // Centred on the badge: 15 + 56 / 2 and 28 + 30 / 2 both give 43 units below the top. It
        // ends at 148 + 480 = 628, while the close button starts at 980 - 20 - 310 = 650.
        kindLabel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(148f, -15f), new Vector2(480f, 56f));
    }

    /// <summary>The creative: its art on the left, headline and body on the right.</summary>
    private static void AddCreative(Transform card, HouseCreative creative)
    {
        // Tints a near-black base 12% of the way to the accent. A red channel of 1 in the accent
        // gives 0.03 + 0.12 * 0.97, about 0.15, so the box stays dark behind any art.
        var artBox = Box(card, "Art", Color.Lerp(new Color(0.03f, 0.035f, 0.05f), creative.Accent, 0.12f));
        artBox.OutlineColor = creative.Accent.WithAlpha(0.35f);
        artBox.OutlineWidth = UiSkin.BorderWidth;
        // Spans 40 to 460 across the 980-unit card. The text column starts at 500 and is 440 wide,
        // which leaves the same 40-unit margin on the right; change these numbers together.
        artBox.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, -24f), new Vector2(420f, 400f));
        DrawArt(artBox.Transform, creative.Art, creative.Accent);

        var headline = UiSkin.Title(card, creative.Headline, "Headline");
        headline.FontSize = 44f;
        headline.Color = creative.Accent;
        headline.Wrap = true;
        headline.MinFontScale = 0.75f;
        headline.Alignment = TextAnchor.UpperLeft;
        // Ends 96 + 110 = 206 units below the card's top, just above the body text, which starts
        // at 220.
        headline.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(500f, -96f), new Vector2(440f, 110f));

        var body = UiSkin.Label(card, creative.Body, 28f, TextAnchor.UpperLeft, "Body");
        body.Wrap = true;
        body.MinFontScale = 0.75f;
        body.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(500f, -220f), new Vector2(440f, 150f));
    }

    /// <summary>The call to action, and the close button the overlay enables when the ad may be closed.</summary>
    private static void AddButtons(Transform card, FullscreenAd ad, FullscreenAdOverlay overlay)
    {
        var cta = UiSkin.Button(card, ad.Creative.CallToAction, ButtonStyle.Primary, "CallToAction");
        cta.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(500f, 60f), new Vector2(400f, 76f));
        var ctaCaption = UiSkin.CaptionOf(cta);
        // CaptionOf can return null, so the size is set only when there is a caption.
        if (ctaCaption != null) ctaCaption.FontSize = 26f;
        cta.OnClick.AddListener(ad.Click);

        var close = UiSkin.Button(card, "Close", ButtonStyle.Secondary, "CloseButton");
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -24f), new Vector2(310f, 50f));
        var closeCaption = UiSkin.CaptionOf(close);
        if (closeCaption != null) closeCaption.FontSize = UiSkin.SmallSize;
        close.OnClick.AddListener(() => ad.Close());
        // The overlay needs both references: it switches the button's Interactable with the ad's
        // CanClose and rewrites the caption as the seconds pass. A null caption is allowed, since
        // the overlay checks for it.
        overlay.closeButton = close;
        overlay.closeCaption = closeCaption;
    }

    /// <summary>A rewarded ad's seconds to go and its progress bar along the card's foot.</summary>
    private static void AddCountdown(Transform card, FullscreenAdOverlay overlay)
    {
        // The overlay's first Update writes the text, because its shownKey starts at int.MinValue
        // and so matches no real key.
        var countdown = UiSkin.Label(card, "", UiSkin.BodySize, TextAnchor.MiddleRight, "Countdown");
        countdown.Bold = true;
        countdown.MinFontScale = 0.75f;
        // Starts 150 units above the card's foot, clear of the call to action, whose top is at 60
        // + 76 = 136.
        countdown.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 150f), new Vector2(360f, 44f));
        overlay.countdown = countdown;

        var track = Box(card, "Track", UiSkin.TrackColor);
        track.RectTransform.Stretch(new Vector2(0f, 0f), new Vector2(1f, 0f));
        track.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // A negative width on stretched anchors insets the track: 980 - 8 = 972 units, or 4 free
        // at each side, matching the 4-unit lift from the foot.
        track.RectTransform.SizeDelta = new Vector2(-8f, 10f);
        track.RectTransform.AnchoredPosition = new Vector2(0f, 4f);
        var fill = Box(track.Transform, "Fill", UiSkin.Gold);
        // The fill covers the whole track and FillAmount decides how much of it shows. The overlay
        // sets it to Elapsed / Duration, so 2.5 s of a 10 s ad shows a quarter.
        fill.RectTransform.Stretch();
        fill.FillAmount = 0f;
        overlay.progress = fill;
    }

    // ---------------- banner and medium rectangle ----------------

    public static GameObject BuildView(Transform canvas, AdView view)
    {
        // Anything that is not a banner is laid out as a 300 by 250 medium rectangle.
        bool banner = view.Format == AdFormat.Banner;
        var size = banner ? new Vector2(640f, 64f) : new Vector2(300f, 250f);
        var anchor = view.Position switch
        {
            AdViewPosition.BottomCenter => new Vector2(0.5f, 0f),
            AdViewPosition.Centered => new Vector2(0.5f, 0.5f),
            _ => new Vector2(0.5f, 1f),
        };

        // The background strip spans the width behind the creative; it is only colour, not a target.
        var root = Box(canvas, banner ? "Banner" : "MRec", view.BackgroundColor);
        // Presses beside the creative are left for whatever lies under the strip.
        root.RaycastTarget = false;
        root.RectTransform.Stretch(new Vector2(0f, anchor.Y), new Vector2(1f, anchor.Y));
        // Using the anchor as pivot makes the strip grow inward from its edge: up from the bottom,
        // down from the top, both ways from the centre.
        root.RectTransform.Pivot = anchor;
        // The extra 8 units leave 4 above and 4 below the creative, so a banner strip is 72 high.
        root.RectTransform.SizeDelta = new Vector2(0f, size.Y + 8f);

        // A view may have no creative; the first built-in one then fills the space.
        var creative = view.Creative ?? HouseCreatives.Default[0];
        var face = Box(root.Transform, "Creative", new Color(0.07f, 0.08f, 0.11f, 0.97f));
        face.OutlineColor = creative.Accent;
        face.OutlineWidth = UiSkin.BorderWidth;
        face.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // The whole face is the button, so a press anywhere on the creative counts as a click.
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(view.Click);

        var stripe = Box(face.Transform, "Accent", creative.Accent);
        stripe.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(8f, size.Y - 4f));

        var ad = Box(face.Transform, "Badge", UiSkin.Gold);
        ad.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(64f, 18f));
        var adText = UiSkin.Label(ad.Transform, "AD", 14f, TextAnchor.MiddleCenter);
        adText.MinFontScale = 0.75f;
        adText.Shadow = false;
        adText.Bold = true;
        adText.Color = Ink;
        adText.RectTransform.Stretch();

        var headline = UiSkin.Label(face.Transform, creative.Headline, 24f, TextAnchor.MiddleLeft, "Headline");
        headline.Bold = true;
        headline.MinFontScale = 0.75f;
        headline.Color = creative.Accent;
        // The call to action is looked up on its own before the arrow is added, so the lookup key
        // stays the creative's exact text.
        var cta = UiSkin.Label(face.Transform, Strings.Format("{0}  >", Strings.Get(creative.CallToAction)), UiSkin.SmallSize - 2f, TextAnchor.MiddleRight, "CallToAction");
        cta.MinFontScale = 0.75f;
        if (banner)
        {
            headline.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(300f, 40f));
            cta.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(290f, 40f));
        }
        else
        {
            headline.Wrap = true;
            // Starts 24 units down, just below the badge, which ends at 4 + 18 = 22.
            headline.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(260f, 70f));
            cta.Alignment = TextAnchor.MiddleCenter;
            cta.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(260f, 40f));
        }
        return root.GameObject;
    }

    // ---------------- art ----------------

    private static void DrawArt(Transform box, HouseArt art, Color accent)
    {
        // A poster is a finished picture that fills the box, so it returns before the hand-placed
        // shapes below.
        if (HousePosters.IsPoster(art))
        {
            var poster = new GameObject("Poster", box).AddComponent<Image>();
            poster.Sprite = HousePosters.Of(art);
            poster.RaycastTarget = false;
            poster.RectTransform.Stretch(4f);
            return;
        }
        // Positions are offsets from the box's centre, y up, sized for the 420 by 400 art box.
        // Parts run from back to front, so a detail must follow the shape it lies on. A value
        // without a case leaves the box plain.
        switch (art)
        {
            case HouseArt.Pistol:
                Part(box, "Slide", Gunmetal, new Vector2(20f, 40f), new Vector2(220f, 52f));
                Part(box, "Stripe", accent, new Vector2(20f, 40f), new Vector2(220f, 6f));
                Part(box, "Muzzle", GunmetalLight, new Vector2(128f, 46f), new Vector2(12f, 24f));
                Part(box, "Frame", GunmetalLight, new Vector2(10f, 6f), new Vector2(180f, 22f));
                Part(box, "Grip", Gunmetal, new Vector2(-50f, -60f), new Vector2(62f, 130f), -14f);
                Part(box, "Guard", GunmetalLight, new Vector2(20f, -22f), new Vector2(46f, 8f));
                break;
            case HouseArt.Shotgun:
                Part(box, "Barrel", Gunmetal, new Vector2(60f, 40f), new Vector2(280f, 20f));
                Part(box, "Tube", GunmetalLight, new Vector2(70f, 16f), new Vector2(240f, 16f));
                Part(box, "Pump", accent, new Vector2(80f, 16f), new Vector2(100f, 30f));
                Part(box, "Receiver", Gunmetal, new Vector2(-80f, 26f), new Vector2(90f, 52f));
                Part(box, "Guard", GunmetalLight, new Vector2(-80f, -8f), new Vector2(40f, 10f));
                Part(box, "Stock", new Color(0.36f, 0.22f, 0.12f), new Vector2(-150f, 4f), new Vector2(110f, 44f), 12f);
                break;
            case HouseArt.Rifle:
                Part(box, "Barrel", Gunmetal, new Vector2(100f, 20f), new Vector2(200f, 14f));
                Part(box, "Body", Gunmetal, new Vector2(-50f, 14f), new Vector2(180f, 40f));
                Part(box, "Scope", GunmetalLight, new Vector2(-40f, 58f), new Vector2(140f, 26f));
                Part(box, "ScopeRing", accent, new Vector2(-90f, 58f), new Vector2(14f, 34f));
                Part(box, "ScopeRing2", accent, new Vector2(10f, 58f), new Vector2(14f, 34f));
                Part(box, "Magazine", Gunmetal, new Vector2(-20f, -28f), new Vector2(36f, 70f), 10f);
                Part(box, "Stock", Gunmetal, new Vector2(-160f, 2f), new Vector2(76f, 48f), 8f);
                break;
            case HouseArt.Road:
                Part(box, "Sky", new Color(0.05f, 0.07f, 0.14f), new Vector2(0f, 90f), new Vector2(416f, 216f));
                Part(box, "Moon", new Color(0.9f, 0.92f, 0.8f), new Vector2(120f, 140f), new Vector2(40f, 40f), 45f);
                // The ground reaches up to y = 6 and the sky down to -18; the overlap leaves no
                // gap at the horizon.
                Part(box, "Ground", new Color(0.06f, 0.08f, 0.06f), new Vector2(0f, -96f), new Vector2(416f, 204f));
                Part(box, "Road", new Color(0.16f, 0.16f, 0.18f), new Vector2(0f, -96f), new Vector2(150f, 204f));
                Part(box, "LeftEdge", new Color(0.7f, 0.7f, 0.65f), new Vector2(-62f, -96f), new Vector2(6f, 204f), -18f);
                Part(box, "RightEdge", new Color(0.7f, 0.7f, 0.65f), new Vector2(62f, -96f), new Vector2(6f, 204f), 18f);
                // Dashes shrink and rise to suggest distance: the first is 8 by 30 at y = -170,
                // the last 3.5 by 12 at y = -26. A fifth or sixth would shrink to almost nothing.
                for (int i = 0; i < 4; i++)
                    Part(box, "Dash" + i, new Color(0.85f, 0.8f, 0.4f), new Vector2(0f, -170f + i * 48f), new Vector2(8f - i * 1.5f, 30f - i * 6f));
                Part(box, "Glow", accent.WithAlpha(0.3f), new Vector2(0f, 24f), new Vector2(64f, 64f), 45f);
                Part(box, "Waypoint", accent, new Vector2(0f, 24f), new Vector2(30f, 30f), 45f);
                break;
            case HouseArt.Coins:
                coin ??= UiSkin.CoinSprite(96);
                for (int i = 0; i < 5; i++)
                {
                    var c = UiSkin.Icon(box, coin, "Coin" + i);
                    // Columns repeat every three coins while each one sits 34 higher, giving a
                    // zigzag pile: coin 0 is at (-60, -70), coin 3 at (-60, 32) and coin 4 at (0,
                    // 66).
                    c.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-60f + (i % 3) * 60f, -70f + i * 34f), new Vector2(110f, 110f));
                }
                var amount = UiSkin.CoinLabel(box, "+50", UiSkin.TitleSize, TextAnchor.MiddleCenter);
                amount.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(300f, 70f));
                break;
        }
    }

    /// <summary>
    /// Places one decorative shape by its centre. It ignores the pointer, so art never takes a
    /// press meant for a control.
    /// </summary>
    private static Image Part(Transform parent, string name, Color color, Vector2 position, Vector2 size, float degrees = 0f)
    {
        var image = Box(parent, name, color);
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), position, size);
        // The angle is given in degrees and turned into radians about the z axis; 45 makes a
        // square box a diamond, as for the waypoint marker.
        if (degrees != 0f) image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        return image;
    }

    /// <summary>
    /// Creates a plain coloured image as a child of parent. Callers must place or stretch it
    /// themselves, and turn off RaycastTarget where presses should pass through.
    /// </summary>
    private static Image Box(Transform parent, string name, Color color)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        image.Color = color;
        return image;
    }
}
