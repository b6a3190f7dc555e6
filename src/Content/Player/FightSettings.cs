using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.Content;

/// <summary>
/// The player's view and HUD settings in a fight, applied at once whenever they change (also from the
/// settings screen over the pause menu): the camera's field of view, the crosshair's colour and the
/// HUD's size. The HUD grows from its corners, so the result panels in the middle keep the window's scale.
/// </summary>
public sealed class FightSettings : Component
{
    /// <summary>The crosshair lines' own opacity, kept under any colour.</summary>
    private const float CrosshairAlpha = 0.92f;

    public Camera? view;
    public DynamicCrosshair? crosshair;
    public Canvas? combatCanvas;
    public List<Transform> hudCorners = new();

    /// <summary>The fight HUD's corner readouts (health, coins, wave) grow with the HUD size.</summary>
    public void AddCorners(FightHud hud)
    {
        hudCorners.Add(hud.HealthBar.Transform);
        if (hud.Coins.Transform.Parent is { } coinBox) hudCorners.Add(coinBox);
        hudCorners.Add(hud.Wave.Transform);
        Apply();
    }

    protected override void OnEnable()
    {
        PlayerSettings.Changed += Apply;
        Apply();
    }

    protected override void OnDisable() => PlayerSettings.Changed -= Apply;

    private void Apply()
    {
        var s = PlayerSettings.Current;
        if (view != null) view.FieldOfView = s.Video.FieldOfView;
        if (crosshair != null && CrosshairColors.TryParse(s.Interface.CrosshairColor, out var c))
        {
            c = c with { A = c.A * CrosshairAlpha };
            foreach (var line in new[] { crosshair.top, crosshair.bottom, crosshair.left, crosshair.right })
                if (line != null && line.GameObject.GetComponent<Image>() is { } image) image.Color = c;
        }
        float scale = s.Interface.UiScale;
        if (combatCanvas != null) combatCanvas.Scale = scale;
        foreach (var corner in hudCorners)
            if (corner != null) corner.LocalScale = new Vector3(scale, scale, 1f);
    }
}
