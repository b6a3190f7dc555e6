/*
 * Builds the start-up screen: the long-lived services, the menu's place as a backdrop, then a
 * canvas with the title, a tip and a progress bar. Build only lays these out and ends by giving
 * the panel, the bar and the minimum time to a LoadingManager.
 */
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>"Loading": the first scene. Makes the long-lived services and loads the main menu behind its bar.</summary>
public sealed class LoadingScene : SceneDefinition
{
    public const string SceneName = "Loading";

    public override string Name => SceneName;

    public override void Build(object? prepared)
    {
        LongLivedServices.Ensure();
        MenuWorld.Build(MenuWorld.PlaceIndex);

        var canvas = UiSkin.CreateCanvas("LoadingCanvas");
        var panel = UiSkin.Group(canvas.Transform, "LoadingPanel");
        MenuLook.TitleBlock(panel.Transform, MenuLook.Center, new Vector2(0, 110));
        var tuning = GameContent.Current.Menus.Loading;
        // One tip is picked at random per build and looked up in Strings before formatting. Tips
        // needs at least one entry, since an element is indexed without a check.
        var tip = MenuLook.Label(panel.Transform, Strings.Format("TIP   {0}", Strings.Get(tuning.Tips[Rng.Next(tuning.Tips.Length)])), UiSkin.SmallSize, MenuLook.Bottom, new Vector2(0, 70), new Vector2(1100, 36));
        tip.GameObject.Name = "Tip";
        tip.MinFontScale = 0.8f;
        tip.Color = new Color(0.9f, 0.92f, 0.95f, 0.9f);

        var bar = UiSkin.Slider(panel.Transform, UiSkin.Accent, interactable: false, name: "LoadingBar");
        bar.GetComponent<RectTransform>()!.Place(MenuLook.Center, new Vector2(0, -110), new Vector2(640, 26));
        bar.Value = 0f;
        var loading = MenuLook.Label(panel.Transform, "LOADING...", UiSkin.SmallSize, MenuLook.Center, new Vector2(0, -150), new Vector2(400, 36));
        loading.Color = UiSkin.MutedText;
        // Hides the title, tip and bar together, as they are all children of the panel. The
        // manager sits on its own object, so the inactive panel does not deactivate it.
        panel.GameObject.SetActive(false);

        var manager = new GameObject("LoadingManager").AddComponent<LoadingManager>();
        manager.loadingPanel = panel.GameObject;
        manager.loadingBar = bar;
        manager.minimumLoadTime = tuning.MinimumSeconds;
    }
}
