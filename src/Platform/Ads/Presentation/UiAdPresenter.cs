using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Platform.Ads;

/// <summary>
/// Draws the house network's ads with the engine's interface, above everything else and surviving
/// scene loads. A fullscreen ad sits on a modal canvas, so while it is up it takes every pointer press;
/// banners sit on their own canvas and catch the pointer only over themselves.
/// </summary>
public sealed class UiAdPresenter : IAdPresenter
{
    public const int FullscreenSortOrder = 1000;
    public const int ViewSortOrder = 900;

    private readonly Canvas fullscreenCanvas;
    private readonly Canvas viewCanvas;
    private readonly Dictionary<AdView, GameObject> shownViews = new();
    private GameObject? fullscreenContent;

    public UiAdPresenter()
    {
        fullscreenCanvas = UiSkin.CreateCanvas("House Ads", FullscreenSortOrder, modal: true);
        EngineObject.DontDestroyOnLoad(fullscreenCanvas.GameObject);
        fullscreenCanvas.GameObject.SetActive(false);

        viewCanvas = UiSkin.CreateCanvas("House Ad Views", ViewSortOrder);
        EngineObject.DontDestroyOnLoad(viewCanvas.GameObject);
        viewCanvas.GameObject.SetActive(false);
    }

    public Canvas FullscreenCanvas => fullscreenCanvas;

    public Canvas ViewCanvas => viewCanvas;

    /// <summary>The overlay of the fullscreen ad on screen, if any.</summary>
    public FullscreenAdOverlay? Overlay { get; private set; }

    public void OpenFullscreen(FullscreenAd ad)
    {
        if (!fullscreenCanvas) return;
        ClearFullscreen();
        var go = fullscreenCanvas.GameObject;
        go.SetActive(true);
        fullscreenContent = new GameObject("Ad " + ad.Format, go.Transform);
        fullscreenContent.AddComponent<RectTransform>().Stretch();
        Overlay = HouseAdLayout.BuildFullscreen(fullscreenContent.Transform, ad);
    }

    public void CloseFullscreen(FullscreenAd ad)
    {
        ClearFullscreen();
        if (fullscreenCanvas) fullscreenCanvas.GameObject.SetActive(false);
    }

    private void ClearFullscreen()
    {
        if (fullscreenContent != null) EngineObject.DestroyImmediate(fullscreenContent);
        fullscreenContent = null;
        Overlay = null;
    }

    public void ShowView(AdView view)
    {
        if (!viewCanvas || shownViews.ContainsKey(view)) return;
        viewCanvas.GameObject.SetActive(true);
        shownViews[view] = HouseAdLayout.BuildView(viewCanvas.Transform, view);
    }

    public void HideView(AdView view)
    {
        if (!shownViews.Remove(view, out var go)) return;
        if (go != null) EngineObject.DestroyImmediate(go);
        if (shownViews.Count == 0 && viewCanvas) viewCanvas.GameObject.SetActive(false);
    }

    /// <summary>The element of a view on screen (tests and the autoplay player click it).</summary>
    public GameObject? ViewObject(AdView view) => shownViews.GetValueOrDefault(view);
}
