using System.Buffers.Binary;
using LastWaypoint.AssetGen;

namespace LastWaypoint.Package;

/// <summary>The icon in every file the systems want: PNGs for Linux and the window, an .ico for Windows, an .icns for macOS.</summary>
public static class IconFiles
{
    /// <summary>Sizes written as PNG (the desktop's icon theme folders, and the window's icon).</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // macOS types for PNG data: 16 and 32, 32 and 64 (16 and 32 at twice the density), 128, 256, 512, 1024.
    private static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024)];

    public static byte[] Png(int size) => PngWriter.Encode(size, size, IconArt.Draw(size));

    /// <summary>Every file, by name, as <c>assets/icon</c> holds them.</summary>
    public static SortedDictionary<string, byte[]> All()
    {
        var pngs = new Dictionary<int, byte[]>();
        byte[] PngOf(int s) => pngs.TryGetValue(s, out var b) ? b : pngs[s] = Png(s);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (int s in PngSizes) files[$"icon-{s}.png"] = PngOf(s);
        files["LastWaypoint.ico"] = Ico(IcoSizes.Select(s => (s, PngOf(s))).ToList());
        files["LastWaypoint.icns"] = Icns(IcnsEntries.Select(e => (e.Type, PngOf(e.Size))).ToList());
        return files;
    }

    /// <summary>An icon directory of PNG images (Windows Vista and later read PNG at every size).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        int offset = 6 + 16 * images.Count;
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Count);
        ms.Write(head);
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, png) in images)
        {
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);   // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);  // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            ms.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in images) ms.Write(png);
        return ms.ToArray();
    }

    /// <summary>An Apple icon file: 'icns', its length, then each entry's type, length and PNG data (big-endian lengths).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        int total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)total);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at + 4), (uint)(8 + png.Length));
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
