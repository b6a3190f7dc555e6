using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>Pieces every menu screen shares: the title, placing widgets, the coin box, headers.</summary>
public static class MenuLook
{
    public static readonly Color Backdrop = Color.FromHex(0x0B0E14);

    /// <summary>
    /// The game's title as the loading screen and the home screen show it over the world: a dark band for
    /// it to read on, the name large in the display face over a red brush stroke, worn, with a danger-red
    /// rule under it, and the tagline.
    /// </summary>
    public static Text TitleBlock(Transform parent, Vector2 anchor, Vector2 position)
    {
        var band = UiSkin.Group(parent, "TitleBand");
        band.Place(anchor, Center, position + new Vector2(0, -36), new Vector2(4000, 230));
        var shade = band.GameObject.AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, 0.45f);
        shade.RaycastTarget = false;
        // A red brush stroke behind the name, the name in the display face, and wear over its letters.
        var smear = UiSkin.Group(parent, "TitleSmear");
        smear.Place(anchor, Center, position + new Vector2(10, -6), new Vector2(620, 150));
        var stroke = smear.GameObject.AddComponent<Image>();
        stroke.Sprite = new Sprite(ContentTextures.Get("textures/ui/title-smear.png"));
        stroke.RaycastTarget = false;
        var title = UiSkin.Title(parent, "LAST WAYPOINT");
        title.FontSize = 118f;
        title.OutlineWidth = 3f;
        title.GetComponent<RectTransform>()!.Place(anchor, Center, position, new Vector2(1160, 140));
        var worn = UiSkin.Group(parent, "TitleWear");
        worn.Place(anchor, Center, position, new Vector2(560, 124));
        var wear = worn.GameObject.AddComponent<Image>();
        wear.Sprite = new Sprite(ContentTextures.Get("textures/ui/title-wear.png"));
        wear.RaycastTarget = false;
        var rule = UiSkin.Group(parent, "TitleRule");
        rule.Place(anchor, Center, position + new Vector2(0, -64), new Vector2(520, 5));
        var red = rule.GameObject.AddComponent<Image>();
        red.Color = UiSkin.Danger;
        red.RaycastTarget = false;
        var tagline = UiSkin.Label(parent, "HOLD THE ROAD.  REACH THE NEXT WAYPOINT.", UiSkin.SmallSize);
        tagline.GetComponent<RectTransform>()!.Place(anchor, Center, position + new Vector2(0, -96), new Vector2(900, 36));
        tagline.Color = UiSkin.MutedText;
        return title;
    }

    public static T Place<T>(T widget, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        widget.GetComponent<RectTransform>()!.Place(anchor, position, size);
        return widget;
    }

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>The coin icon and count in the top right corner; returns the count label.</summary>
    /// <summary>Makes an object a screen for the keyboard and pad: the focus starts on <paramref name="main"/>, Esc or B run <paramref name="back"/>.</summary>
    public static MenuNavigation Navigation(GameObject screen, Selectable? main, Action? back)
    {
        var navigation = screen.AddComponent<MenuNavigation>();
        navigation.Default = main;
        navigation.OnBack = back;
        return navigation;
    }

    public static Text CoinBox(Transform parent, string name = "CoinBox")
    {
        var box = UiSkin.Panel(parent, name).GetComponent<RectTransform>()!;
        box.Place(TopRight, TopRight, new Vector2(-24, -20), new Vector2(220, 60));
        var icon = UiSkin.Icon(box.Transform, UiSkin.CoinSprite());
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(42, 42));
        var coins = UiSkin.CoinLabel(box.Transform, "0", 32f);
        coins.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(148, 46));
        return coins;
    }

    /// <summary>A screen title near the top edge.</summary>
    public static Text Header(Transform parent, string text, float y = -58f)
    {
        var title = UiSkin.Title(parent, text);
        title.GetComponent<RectTransform>()!.Place(Top, new Vector2(0, y), new Vector2(900, 80));
        return title;
    }

    public static Button Button(Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, ButtonStyle style = ButtonStyle.Primary)
        => Place(UiSkin.Button(parent, caption, style), anchor, position, size);

    public static Text Label(Transform parent, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter)
        => Place(UiSkin.Label(parent, text, size, alignment), anchor, position, box);

    /// <summary>A padlock drawn from two rectangles: an outlined shackle over a filled body.</summary>
    public static void Lock(Transform parent, Vector2 position, Color color, float size = 1f)
    {
        var shackle = UiSkin.Group(parent, "Shackle");
        shackle.Place(Center, position + new Vector2(0, 14) * size, new Vector2(26, 30) * size);
        var ring = shackle.GameObject.AddComponent<Image>();
        ring.Color = new Color(0, 0, 0, 0);
        ring.OutlineColor = color;
        ring.OutlineWidth = 5f * size;
        ring.RaycastTarget = false;
        var body = UiSkin.Group(parent, "LockBody");
        body.Place(Center, position - new Vector2(0, 8) * size, new Vector2(44, 32) * size);
        var fill = body.GameObject.AddComponent<Image>();
        fill.Color = color;
        fill.RaycastTarget = false;
    }
}
