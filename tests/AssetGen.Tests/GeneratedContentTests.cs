/*
 * Checks the generated game content against the generators that make it. One test compares the
 * repository's content folder with what all generators produce now, and another runs them twice to
 * catch output that changes between runs. The rest feed AssetRun small fixed assets, in a
 * temporary folder where files are needed, to pin down its rules on hand-made files, changed
 * files, names outside the folder and duplicate names.
 */
using LastWaypoint.AssetGen;

namespace LastWaypoint.AssetGen.Tests;

public class GeneratedContentTests
{
    [Fact]
    public void CommittedContentIsWhatTheGeneratorsMakeNow()
    {
        var run = new AssetRun(RepositoryContent());
        var stale = run.Verify(Generators.All);
        Assert.True(stale.Count == 0, "out of date (run `dotnet run --project tools/AssetGen`):\n" + string.Join('\n', stale));
    }

    [Fact]
    public void RunningTheGeneratorsTwiceGivesTheSameBytes()
    {
        var first = AssetRun.Collect(Generators.All);
        var second = AssetRun.Collect(Generators.All);
        Assert.Equal(first.Count, second.Count);
        // Compared position by position, so the order in which assets are collected must repeat as
        // well as their bytes.
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Name, second[i].Name);
            Assert.True(first[i].Bytes.AsSpan().SequenceEqual(second[i].Bytes), $"{first[i].Name} differs between two runs");
        }
    }

    [Fact]
    public void WriteLeavesHandMadeFilesAloneAndVerifySeesChanges()
    {
        string dir = Directory.CreateTempSubdirectory("assetgen").FullName;
        try
        {
            var gen = new FixedGenerator(new GeneratedAsset("textures/a.png", [1, 2, 3]), new GeneratedAsset("sounds/b.wav", [4, 5]));
            // The generator offers [4, 5] for this listed file while the disk holds [9], so an
            // overwrite would show.
            File.WriteAllText(Path.Combine(dir, AssetRun.HandMadeList), "# mine\nsounds/b.wav\n");
            Directory.CreateDirectory(Path.Combine(dir, "sounds"));
            File.WriteAllBytes(Path.Combine(dir, "sounds", "b.wav"), [9]);

            var written = new AssetRun(dir).Write([gen], TextWriter.Null);

            Assert.Equal(["textures/a.png"], written);
            Assert.Equal([9], File.ReadAllBytes(Path.Combine(dir, "sounds", "b.wav")));
            // The listed b.wav still differs from its generator here, so an empty result means
            // Verify skips hand-made files too.
            Assert.Empty(new AssetRun(dir).Verify([gen]));
            File.WriteAllBytes(Path.Combine(dir, "textures", "a.png"), [1, 2]);
            Assert.Single(new AssetRun(dir).Verify([gen]));
            Assert.Equal(["textures/a.png"], new AssetRun(dir).Write([gen], TextWriter.Null));
            Assert.Empty(new AssetRun(dir).Verify([gen]));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("/etc/passwd")]
    public void AGeneratorCannotWriteOutsideTheContentFolder(string name)
    {
        // Collect itself must refuse the name; no content folder is involved, so the check comes
        // before any writing.
        var gen = new FixedGenerator(new GeneratedAsset(name, [1]));
        Assert.Throws<InvalidOperationException>(() => AssetRun.Collect([gen]));
    }

    [Fact]
    public void TwoGeneratorsCannotWriteOneFile()
    {
        var a = new FixedGenerator(new GeneratedAsset("meshes/x.glb", [1]));
        var b = new FixedGenerator(new GeneratedAsset("meshes/x.glb", [2]));
        Assert.Throws<InvalidOperationException>(() => AssetRun.Collect([a, b]));
    }

    private static string RepositoryContent()
    {
        // Climbs from the test binaries' folder to the one holding the solution file, so the tests
        // must run from a build output inside the repository; elsewhere the climb ends at the root
        // and throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LastWaypoint.sln"))) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("the repository's content folder");
    }

    /// <summary>
    /// Returns the same assets on each call, so repeated Write and Verify calls are measured
    /// against unchanged bytes.
    /// </summary>
    private sealed class FixedGenerator(params GeneratedAsset[] assets) : IAssetGenerator
    {
        public string Name => "fixed";

        public IEnumerable<GeneratedAsset> Generate() => assets;
    }
}
