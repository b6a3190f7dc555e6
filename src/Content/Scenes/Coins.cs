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
        r.Mesh = new MeshBuilder().Cylinder(Vector3.Zero, 0.09f, 0.02f, Palette.Gold, 10).Build("coin");
        r.Material = new Material(Palette.Gold, "coin") { Emissive = Palette.Gold * 0.6f };
        coin.Transform.LocalRotation = Mathx.FromEuler(new Vector3(90f, 0, 0));
        coin.AddComponent<CoinEffect>().speed = 24f;
        coin.AddComponent<Spinner>();
        return coin;
    }
}
