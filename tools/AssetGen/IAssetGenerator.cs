namespace LastWaypoint.AssetGen;

/// <summary>
/// Makes one family of content files (a set of meshes, textures or sounds). Output must depend on nothing
/// but the code: no clock, no unseeded random, no machine state, so running the tool again gives the same bytes.
/// </summary>
public interface IAssetGenerator
{
    /// <summary>Short name for the tool's output and for <c>--only</c>.</summary>
    string Name { get; }

    IEnumerable<GeneratedAsset> Generate();
}
