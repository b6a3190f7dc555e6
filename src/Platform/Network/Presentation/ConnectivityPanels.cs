using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Network;

/// <summary>The connecting panel and the offline retry popup of a connectivity monitor.</summary>
public readonly record struct ConnectivityPanelSet(GameObject Connecting, GameObject RetryPopup, Button RetryButton);

/// <summary>
/// Builds the two panels under the monitor's object, so they survive scene loads with it. Both are
/// small cards below the banner's place at the top centre, on canvases that are not modal: an offline
/// player keeps every menu and the game under them. Both start hidden.
/// </summary>
public static class ConnectivityPanels
{
    public const int SortOrder = 800;

    private static readonly Vector2 TopCenter = new(0.5f, 1f);

    public static ConnectivityPanelSet Build(Transform parent, Action onRetry)
    {
        var connecting = BuildConnecting(parent);
        var (popup, retry) = BuildRetryPopup(parent, onRetry);
        return new ConnectivityPanelSet(connecting, popup, retry);
    }

    private static GameObject BuildConnecting(Transform parent)
    {
        var root = new GameObject("ConnectingUI", parent);
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = SortOrder;

        var card = UiSkin.Panel(root.Transform, "Card");
        card.Color = UiSkin.PanelColor.WithAlpha(1f);
        card.RectTransform.Place(TopCenter, new Vector2(0f, -84f), new Vector2(440f, 64f));
        // Only a note: the pointer passes through to whatever lies under it.
        card.RaycastTarget = false;

        var spinner = new GameObject("Spinner", card.Transform);
        var ring = spinner.AddComponent<Image>();
        ring.Color = UiSkin.Accent;
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(26f, 26f));
        var notch = new GameObject("Notch", spinner.Transform).AddComponent<Image>();
        notch.Color = UiSkin.PanelColor;
        notch.RaycastTarget = false;
        notch.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12f, 12f));
        spinner.AddComponent<Spinner>();

        var label = UiSkin.Label(card.Transform, "Checking connection\u2026", UiSkin.SmallSize, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch(new Vector2(0f, 0f), new Vector2(1f, 1f));
        label.RectTransform.AnchoredPosition = new Vector2(34f, 0f);
        label.RectTransform.SizeDelta = new Vector2(-84f, 0f);
        return root;
    }

    private static (GameObject, Button) BuildRetryPopup(Transform parent, Action onRetry)
    {
        var root = new GameObject("RetryPopup", parent);
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = SortOrder + 1;

        var card = UiSkin.Panel(root.Transform, "Card");
        card.Color = UiSkin.PanelColor.WithAlpha(1f);
        card.RectTransform.Place(TopCenter, new Vector2(0f, -84f), new Vector2(620f, 132f));

        var stripe = new GameObject("Stripe", card.Transform).AddComponent<Image>();
        stripe.Color = UiSkin.Danger;
        stripe.RaycastTarget = false;
        stripe.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(8f, 128f));

        var title = UiSkin.Label(card.Transform, "You are offline", UiSkin.BodySize, TextAnchor.UpperLeft, "Title");
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -16f), new Vector2(330f, 40f));

        var body = UiSkin.Label(card.Transform, "Rewarded videos need the network.\nYou can keep playing meanwhile.", UiSkin.SmallSize, TextAnchor.UpperLeft, "Body");
        body.Color = UiSkin.MutedText;
        body.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -58f), new Vector2(400f, 60f));

        var retry = UiSkin.Button(card.Transform, "Retry", ButtonStyle.Primary, "RetryButton");
        retry.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(150f, 64f));
        retry.OnClick.AddListener(onRetry);
        return (root, retry);
    }
}
