/*
 * Feeds GlbMesh.Read byte arrays that are not usable binary glTF files and checks that each ends
 * in a single ContentFileException, with a one-line description that starts with the file's name.
 */
using System.Text;
using LastWaypoint.Engine;

namespace LastWaypoint.Engine.Tests.Content;

public class GlbMeshTests
{
    /// <summary>
    /// Rows that do not begin with 'glTF' stop at the header check. The last two pass it and fail
    /// further in, which gives the other message.
    /// </summary>
    public static TheoryData<string, byte[], string> NotAGlb => new()
    {
        { "empty", [], "does not start with the 'glTF' header" },
        { "a png named .glb", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13], "does not start with the 'glTF' header" },
        { "a text glTF", Encoding.UTF8.GetBytes("{\"asset\":{\"version\":\"2.0\"}}"), "does not start with the 'glTF' header" },
        { "a cut-off header", Encoding.ASCII.GetBytes("glTF\u0002\0\0\0\u00ff\0\0\0"), "is not a valid glTF binary" },
        { "a header with garbage", [.. Encoding.ASCII.GetBytes("glTF"), 2, 0, 0, 0, 40, 0, 0, 0, 20, 0, 0, 0, (byte)'J', (byte)'S', (byte)'O', (byte)'N', .. Encoding.ASCII.GetBytes("{not json at all!!!!")], "is not a valid glTF binary" },
    };

    [Theory]
    [MemberData(nameof(NotAGlb))]
    public void WhatIsNoGlbIsOneMessageNamingTheFile(string what, byte[] bytes, string expected)
    {
        var e = Assert.Throws<ContentFileException>(() => GlbMesh.Read(bytes, "meshes/car.glb"));
        Assert.Equal("meshes/car.glb", e.FilePath);
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("meshes/car.glb: ", e.Describe());
        Assert.DoesNotContain('\n', e.Describe());
        // The label only names the case in the test list; the discard counts as a use of it, which
        // keeps the unused-parameter analyser quiet.
        _ = what;
    }
}
