using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The night look of outdoor scenes: a moon, ambient light and fog, set per place.</summary>
public static class Lighting
{
    /// <summary>The default night (the first place's), with its moon.</summary>
    public static Light Night() => Apply(Levels.All[0].Look, CreateMoon());

    public static Light CreateMoon()
    {
        var moon = new GameObject("Moon");
        var light = moon.AddComponent<Light>();
        light.Type = LightType.Directional;
        return light;
    }

    /// <summary>Sets the runtime's ambient, fog and sky and turns the moon as the place wants.</summary>
    public static Light Apply(PlaceLook look, Light moon)
    {
        RenderSettings.AmbientColor = look.Ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = look.Fog;
        RenderSettings.FogDensity = look.FogDensity;
        RenderSettings.SkyColor = look.Fog;
        RenderSettings.ApplyAtmosphere(look.Atmosphere);
        if (moon != null)
        {
            moon.Transform.Rotation = Mathx.FromEuler(look.MoonEuler);
            moon.Color = look.Moon;
            moon.Intensity = look.MoonIntensity;
        }
        return moon!;
    }
}
