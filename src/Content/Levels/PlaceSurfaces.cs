using System.Runtime.CompilerServices;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The textured surfaces of one content's <c>materials.json</c> as the place draws them: a material per
/// surface (its tile and grime, projected from the world, white so the faces' own colours show), and the
/// scale that turns a face's colour into the vertex colour that, times the tile, comes out that colour on
/// average. Made once per content and shared by every place built from it.
/// </summary>
public sealed class PlaceSurfaces
{
    /// <summary>
    /// A plain face draws its tile at this share of its brightness, so a face may be painted a little
    /// lighter than its surface ("concrete * 1.1") and the shade jitter lighten faces too.
    /// </summary>
    public const float Headroom = 0.9f;

    private static readonly ConditionalWeakTable<IReadOnlyDictionary<string, MaterialSettings>, PlaceSurfaces> bySettings = new();

    private readonly IReadOnlyDictionary<string, MaterialSettings> settings;
    private readonly Dictionary<string, (Material? Material, Color Scale)> made = new(StringComparer.Ordinal);

    private PlaceSurfaces(IReadOnlyDictionary<string, MaterialSettings> settings) => this.settings = settings;

    public static PlaceSurfaces Of(IReadOnlyDictionary<string, MaterialSettings> settings)
    {
        lock (bySettings) return bySettings.GetValue(settings, s => new PlaceSurfaces(s));
    }

    /// <summary>A surface the place textures: named in the file, with a colour texture.</summary>
    public bool IsTextured(string surface) => settings.TryGetValue(surface, out var s) && s.Albedo.Length > 0;

    /// <summary>The surface's tint (its colour when plain); white for a name the file does not have.</summary>
    public Color Tint(string surface) => settings.TryGetValue(surface, out var s) ? s.Tint : Color.White;

    /// <summary>The material of a textured surface (null for any other).</summary>
    public Material? Material(string surface) => Get(surface).Material;

    /// <summary>What a colour is multiplied by to be the vertex colour of a face of <paramref name="surface"/>: headroom over the tile's mean colour.</summary>
    public Color Scale(string surface) => Get(surface).Scale;

    private (Material? Material, Color Scale) Get(string surface)
    {
        lock (made)
        {
            if (made.TryGetValue(surface, out var found)) return found;
            var result = (Material: (Material?)null, Scale: Color.White);
            if (settings.TryGetValue(surface, out var s) && s.Albedo.Length > 0)
            {
                var albedo = Surface(s.Albedo);
                var material = Engine.Material.From(s, Surface);
                material.Color = Color.White;
                material.Name = "surface-" + surface;
                var mean = Mean(albedo);
                result = (material, new Color(Headroom / MathF.Max(mean.R, 1f / 255f), Headroom / MathF.Max(mean.G, 1f / 255f), Headroom / MathF.Max(mean.B, 1f / 255f)));
            }
            made[surface] = result;
            return result;
        }
    }

    private static Texture2D Surface(string file)
    {
        var t = ContentTextures.Get(file);
        t.Surface = true;
        return t;
    }

    /// <summary>The texture's mean colour, as the lit shader reads its texels (no conversion).</summary>
    public static Color Mean(Texture2D t)
    {
        long r = 0, g = 0, b = 0;
        var p = t.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            r += p[i];
            g += p[i + 1];
            b += p[i + 2];
        }
        float n = Math.Max(1, p.Length / 4) * 255f;
        return new Color(r / n, g / n, b / n);
    }
}
