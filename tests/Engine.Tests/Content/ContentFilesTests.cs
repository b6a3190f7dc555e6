/*
 * Checks how ContentFiles turns a relative name into a file, using two real temporary folders: one
 * as the base content, one as an overlay on top of it. Write puts files into either folder and
 * Read fetches them back through ContentFiles, so the text that comes out shows which folder won.
 * Names that could lead out of the folder must be refused before the disk is consulted.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Content;

public sealed class ContentFilesTests : IDisposable
{
    private readonly string builtIn = Directory.CreateTempSubdirectory("content-base").FullName;
    private readonly string overlay = Directory.CreateTempSubdirectory("content-mod").FullName;

    public void Dispose()
    {
        Directory.Delete(builtIn, true);
        Directory.Delete(overlay, true);
    }

    [Theory]
    [InlineData("levels/one.json", true)]
    [InlineData("a/b/c.png", true)]
    [InlineData("../secret.json", false)]
    [InlineData("levels/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/x.json", false)]
    [InlineData("levels\\one.json", false)]
    [InlineData("levels//one.json", false)]
    [InlineData("./one.json", false)]
    [InlineData("", false)]
    [InlineData("bad\u0001name", false)]
    public void OnlyRelativeNamesInsideTheFolderAreValid(string name, bool valid)
    {
        // The reason is empty exactly when the name is valid, so a refusal has to explain itself.
        Assert.Equal(valid, ContentFiles.IsValidName(name, out string reason));
        Assert.Equal(valid, reason.Length == 0);
    }

    [Fact]
    public void AnOverlayReplacesAndAddsFiles()
    {
        Write(builtIn, "levels/one.json", "base one");
        Write(builtIn, "levels/two.json", "base two");
        Write(overlay, "levels/two.json", "mod two");
        Write(overlay, "levels/extra/three.json", "mod three");
        var files = new ContentFiles([builtIn]).WithOverlay(overlay);

        Assert.Equal("base one", Read(files, "levels/one.json"));
        Assert.Equal("mod two", Read(files, "levels/two.json"));
        // The list merges both folders, goes into subfolders, names the replaced file once and
        // comes sorted.
        Assert.Equal(["levels/extra/three.json", "levels/one.json", "levels/two.json"], files.List("levels", ".json"));
        // The base file itself is untouched: without the overlay its own text is read.
        Assert.Equal("base two", Read(new ContentFiles([builtIn]), "levels/two.json"));
    }

    [Fact]
    public void MissingAndRefusedNamesSayWhichFile()
    {
        var files = new ContentFiles([builtIn]);
        Write(builtIn, "x.json", "{}");
        // This file really exists next to the base folder, so the refusals below come from the
        // name and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(builtIn)!, "outside.json"), "no");

        var missing = Assert.Throws<ContentFileException>(() => files.ReadAllBytes("meshes/none.glb"));
        Assert.Contains("meshes/none.glb", missing.Describe());
        Assert.Throws<ContentFileException>(() => files.ReadAllBytes("../outside.json"));
        // Find answers a refused name with null where ReadAllBytes throws.
        Assert.Null(files.Find("../outside.json"));
        Assert.True(files.Exists("x.json"));
    }

    private static void Write(string root, string name, string text)
    {
        string path = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static string Read(ContentFiles files, string name) => System.Text.Encoding.UTF8.GetString(files.ReadAllBytes(name));
}
