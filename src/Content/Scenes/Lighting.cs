using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The night look shared by every outdoor scene: cold moon, deep blue ambient, fog to near black.</summary>
public static class Lighting
{
    public static Light Night()
    {
        RenderSettings.AmbientColor = Palette.Ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Palette.Fog;
        RenderSettings.FogDensity = 0.028f;
        RenderSettings.SkyColor = Palette.Fog;
        var moon = new GameObject("Moon");
        moon.Transform.Rotation = Mathx.FromEuler(new Vector3(42f, -35f, 0f));
        var light = moon.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = Palette.Moon;
        light.Intensity = 0.55f;
        return light;
    }
}
