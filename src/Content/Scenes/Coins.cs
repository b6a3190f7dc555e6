using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>The coin that flies from a kill to the counter.</summary>
public static class Coins
{
    public static GameObject CreateTemplate(Transform parent)
    {
        var coin = new GameObject("CoinEffect", parent) { Layer = Layers.Effects };
        var r = coin.AddComponent<MeshRenderer>();
        // The disc stands up in the mesh itself: copies are made with no rotation and spin about Y.
        var b = new MeshBuilder();
        using (b.At(Vector3.Zero, Mathx.FromEuler(new Vector3(90f, 0, 0))))
            b.Cylinder(Vector3.Zero, 0.09f, 0.02f, Palette.Gold, 10);
        r.Mesh = b.Build("coin");
        r.Material = new Material(Palette.Gold, "coin") { Emissive = Palette.Gold * 0.6f };
        var tuning = GameContent.Current.Hud.CoinFly;
        coin.AddComponent<CoinEffect>().speed = tuning.Speed;
        coin.AddComponent<Spinner>().degreesPerSecond = tuning.Spin;
        coin.AddComponent<CoinChime>().volume = tuning.ChimeVolume;
        return coin;
    }
}
