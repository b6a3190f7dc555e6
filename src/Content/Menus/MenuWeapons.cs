using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>What the weapon screen shows of each weapon: its numbers from the fight's weapon stats and the fight's own model.</summary>
public static class MenuWeapons
{
    public readonly record struct Info(string Name, string Damage, string Rate, string Clip, string Mode, Color Accent);

    private static Info[]? all;
    private static int allVersion;

    /// <summary>Every weapon; the numbers as the player's language writes them, made anew after a change of language. Names are the content's, in capitals (English: the screens show them through the string table).</summary>
    public static Info[] All
    {
        get
        {
            if (all is null || allVersion != Strings.Version)
            {
                all = Describe();
                allVersion = Strings.Version;
            }
            return all;
        }
    }

    /// <summary>A weapon's name as the screens show it: in the player's language, in capitals.</summary>
    public static string Shown(int weapon) => Strings.Upper(Strings.Get(GameContent.Current.Weapons[weapon].Name));

    private static Info[] Describe()
    {
        var allStats = GameContent.Current.Weapons;
        var all = new Info[allStats.Length];
        for (int i = 0; i < allStats.Length; i++)
        {
            var s = allStats[i];
            string damage = s.Pellets > 1
                ? Number(s.Damage) + " x " + s.Pellets.ToString(CultureInfo.InvariantCulture)
                : Number(s.Damage);
            string rate = Strings.Format("{0:0.#} / s", 1f / MathF.Max(0.01f, s.FireRate));
            string mode = s.Mode switch
            {
                UniversalGun.BurstMode.Auto => "AUTO",
                UniversalGun.BurstMode.Burst => "BURST",
                _ => "SEMI",
            };
            all[i] = new Info(s.Name.ToUpperInvariant(), damage, rate, s.Clip.ToString(CultureInfo.InvariantCulture), mode, s.Accent);
        }
        return all;
    }

    private static string Number(float v) => v.ToString("0.#", Strings.Culture);

    /// <summary>The fight's model of the weapon, centred on its middle and sized so every gun fills the stand alike.</summary>
    public static GameObject CreateModel(int weapon, Transform parent, float displayLength)
    {
        var holder = new GameObject("Model " + All[weapon].Name, parent);
        var model = WeaponModels.BuildModel(weapon, holder.Transform);
        var bounds = WeaponModels.MeshOf(weapon).Bounds;
        float length = MathF.Max(0.05f, MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z)));
        float scale = displayLength / length;
        model.Transform.LocalScale = new Vector3(scale);
        // The offset is in the holder's space, where the model is already scaled, so the centre
        // must be scaled too: a centre at 2 with scale 0.5 moves by -1.
        model.Transform.LocalPosition = -bounds.Center * scale;
        return holder;
    }
}
