/*
 * Streams samples straight to disk behind a 44-byte header that is kept in memory and rewritten in
 * place. The constructor writes it with a data size of zero, Write appends samples and counts
 * their bytes, and PatchSizes goes back to refresh the two size fields as the file grows and once
 * more on Dispose. Both sizes come from dataBytes, so it must match what has been appended.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace LastWaypoint.Engine;

/// <summary>
/// Writes the final mix as a 48 kHz (or <see cref="SampleRate"/>) 16-bit stereo PCM WAV file. The header's
/// sizes are written when the file is closed (and kept right every second, so a run that is killed still
/// leaves a readable file). Writing allocates nothing after the file is open.
/// </summary>
public sealed class WavFileOutput : IAudioOutput
{
    private readonly FileStream file;
    private readonly byte[] header = new byte[44];
    private long dataBytes;
    /// <summary>
    /// The value of dataBytes when the header was last rewritten.
    /// </summary>
    private long lastPatch;
    private bool closed;

    public WavFileOutput(string path, int sampleRate = AudioMixer.SampleRate)
    {
        Path = System.IO.Path.GetFullPath(path);
        SampleRate = sampleRate;
        // Create empties a file already at this path; FileShare.Read lets others open it for
        // reading meanwhile.
        file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        WriteHeader();
    }

    public string Name => "file";

    public string Path { get; }

    public int SampleRate { get; }

    public bool SetsThePace => false;

    public int BlockFrames => 0;

    public int FramesWanted() => 0;

    /// <summary>Frames written so far.</summary>
    public long Frames => dataBytes / 4;

    public void Write(ReadOnlySpan<short> interleaved)
    {
        // Samples that arrive after Dispose are dropped silently.
        if (closed) return;
        // WAV samples are little-endian, so here the memory already has the file's layout and goes
        // out whole.
        if (BitConverter.IsLittleEndian) file.Write(MemoryMarshal.AsBytes(interleaved));
        else
        {
            Span<byte> two = stackalloc byte[2];
            foreach (short s in interleaved)
            {
                BinaryPrimitives.WriteInt16LittleEndian(two, s);
                file.Write(two);
            }
        }
        dataBytes += interleaved.Length * 2L;
        // One second is rate × 4 bytes per frame: 192,000 at 48 kHz.
        if (dataBytes - lastPatch >= SampleRate * 4L) PatchSizes();
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        PatchSizes();
        file.Dispose();
    }

    private void WriteHeader()
    {
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SampleRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        SetSizes();
        file.Write(header);
    }

    private void SetSizes()
    {
        // The RIFF size is 32-bit and 36 more than the data size, so this cap keeps the sum from
        // wrapping; beyond it samples are still written but the sizes stop growing.
        long data = Math.Min(dataBytes, uint.MaxValue - 36);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), (uint)(36 + data));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(40), (uint)data);
    }

    private void PatchSizes()
    {
        lastPatch = dataBytes;
        SetSizes();
        // Without going back to this position, the next samples would overwrite those just after
        // the header.
        long at = file.Position;
        file.Position = 0;
        file.Write(header);
        file.Position = at;
        file.Flush();
    }
}
