using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The material a place's props are drawn with: their own colours under a near-white weathering tile
/// projected from the world (grit, chips, cracks, stains every two metres) and the large grime texture over
/// eight metres that hides the tile's repeats, so no face of a place is one flat colour.
/// </summary>
public static class PlaceMaterial
{
    public static Material Create(string name) => new(Color.White, name)
    {
        Texture = Surface("textures/surfaces/weathering.png"),
        TextureScale = new Vector2(0.5f),
        Mapping = TextureMapping.World,
        Detail = Surface("textures/surfaces/grime.png"),
        DetailScale = new Vector2(0.125f),
        DetailStrength = 0.5f,
    };

    private static Texture2D Surface(string file)
    {
        var t = ContentTextures.Get(file);
        t.Surface = true;
        return t;
    }
}
