namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>
/// The features one compiled lit shader has: what its material draws (lighting, world-mapped texture,
/// grime, rim) and what the quality and the frame give it (point lights a pixel adds up, shadow map
/// lookups, vignette). Each distinct set is its own program, made the first time it is needed.
/// </summary>
internal readonly record struct LitVariant(bool Lit, bool WorldUv, bool Detail, bool Rim, bool IndexedLights, int Lights, int ShadowTaps, bool Vignette)
{
    /// <summary>A small number that stands for the set (the programs' table is keyed by it).</summary>
    public int Key => (Lit ? 1 : 0) | (WorldUv ? 2 : 0) | (Detail ? 4 : 0) | (Rim ? 8 : 0) | (IndexedLights ? 16 : 0) | (Vignette ? 32 : 0)
        | (Lights << 8) | (ShadowTaps << 12);
}
