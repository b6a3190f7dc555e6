using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>What the weapon screen shows of each weapon: its numbers from the fight's weapon stats and the fight's own model.</summary>
public static class MenuWeapons
{
    public readonly record struct Info(string Name, string Damage, string Rate, string Clip, string Mode, Color Accent);

    public static readonly Info[] All = Describe();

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
            string rate = (1f / MathF.Max(0.01f, s.FireRate)).ToString("0.#", CultureInfo.InvariantCulture) + " / s";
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

    private static string Number(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The fight's model of the weapon, centred on its middle and sized so every gun fills the stand alike.</summary>
    public static GameObject CreateModel(int weapon, Transform parent, float displayLength)
    {
        var holder = new GameObject("Model " + All[weapon].Name, parent);
        var model = WeaponModels.BuildModel(weapon, holder.Transform);
        var bounds = WeaponModels.MeshOf(weapon).Bounds;
        float length = MathF.Max(0.05f, MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z)));
        float scale = displayLength / length;
        model.Transform.LocalScale = new Vector3(scale);
        model.Transform.LocalPosition = -bounds.Center * scale;
        return holder;
    }
}
