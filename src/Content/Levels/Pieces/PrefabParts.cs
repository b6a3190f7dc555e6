using System.Globalization;
using System.Numerics;
using System.Text;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// What a prop is made of besides its mesh, written down as it is built (<see cref="LevelBuilder(PrefabParts)"/>):
/// its colliders and its lights, each as a piece of a prefab file, in the prop's own space.
/// </summary>
public sealed class PrefabParts
{
    private readonly List<string> parts = new();

    public IReadOnlyList<string> Parts => parts;

    public void Collider(Vector3 center, Vector3 size, float yaw)
        => parts.Add($"{{\"piece\": \"collider\", \"center\": {Point(center)}, \"size\": {Point(size, ground: false)}{(yaw != 0f ? ", \"yaw\": " + F(yaw) : "")}}}");

    public void Light(Vector3 at, Color color, float intensity, float range, string name, float flickerSpeed, float flickerDepth, bool blink, float flames)
    {
        var sb = new StringBuilder();
        sb.Append($"{{\"piece\": \"light\", \"at\": {Point(at)}, \"color\": {Colour(color)}, \"intensity\": {F(intensity)}, \"range\": {F(range)}, \"name\": \"{name}\"");
        if (flickerSpeed > 0f) sb.Append($", \"flickerSpeed\": {F(flickerSpeed)}, \"flickerDepth\": {F(flickerDepth)}");
        if (blink) sb.Append(", \"blink\": true");
        if (flames > 0f) sb.Append($", \"flames\": {F(flames)}");
        sb.Append('}');
        parts.Add(sb.ToString());
    }

    public static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    public static string Point(Vector3 p, bool ground = true) => ground && p.Y == 0f ? $"[{F(p.X)}, {F(p.Z)}]" : $"[{F(p.X)}, {F(p.Y)}, {F(p.Z)}]";

    /// <summary>A colour exactly: "#RRGGBB" when it is one, else [r, g, b, a].</summary>
    public static string Colour(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        if (Color.FromBytes(r, g, b, a) == c) return a == 255 ? $"\"#{r:X2}{g:X2}{b:X2}\"" : $"\"#{r:X2}{g:X2}{b:X2}{a:X2}\"";
        return $"[{F(c.R)}, {F(c.G)}, {F(c.B)}, {F(c.A)}]";
    }

    /// <summary>The name of a glow slot of this colour in a prefab's mesh ("glow 1 0.6 0.2 1"), read back by <see cref="TryGlowColor"/>.</summary>
    public static string GlowSlotName(Color c) => $"glow {F(c.R)} {F(c.G)} {F(c.B)} {F(c.A)}";

    public static bool TryGlowColor(string slot, out Color color)
    {
        color = Color.White;
        if (!slot.StartsWith("glow ", StringComparison.Ordinal)) return false;
        var parts = slot[5..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return false;
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i])) return false;
        color = new Color(v[0], v[1], v[2], v[3]);
        return true;
    }
}
