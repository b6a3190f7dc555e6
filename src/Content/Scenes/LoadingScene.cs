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
        MenuLook.BackdropCamera();

        var canvas = UiSkin.CreateCanvas("LoadingCanvas");
        var panel = UiSkin.Group(canvas.Transform, "LoadingPanel");
        var title = UiSkin.Title(panel.Transform, "LAST WAYPOINT");
        title.FontSize = 84f;
        title.GetComponent<RectTransform>()!.Place(MenuLook.Center, new Vector2(0, 90), new Vector2(1100, 120));
        var tagline = MenuLook.Label(panel.Transform, "Hold the road. Reach the next waypoint.", UiSkin.BodySize, MenuLook.Center, new Vector2(0, 10), new Vector2(900, 50));
        tagline.Color = UiSkin.MutedText;

        var bar = UiSkin.Slider(panel.Transform, UiSkin.Accent, interactable: false, name: "LoadingBar");
        bar.GetComponent<RectTransform>()!.Place(MenuLook.Center, new Vector2(0, -110), new Vector2(640, 26));
        bar.Value = 0f;
        var loading = MenuLook.Label(panel.Transform, "LOADING...", UiSkin.SmallSize, MenuLook.Center, new Vector2(0, -150), new Vector2(400, 36));
        loading.Color = UiSkin.MutedText;
        panel.GameObject.SetActive(false);

        var manager = new GameObject("LoadingManager").AddComponent<LoadingManager>();
        manager.loadingPanel = panel.GameObject;
        manager.loadingBar = bar;
    }
}
