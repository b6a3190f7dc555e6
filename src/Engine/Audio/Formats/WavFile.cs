/*
 * Parses WAV headers into a Layout and builds clips from it. ReadLayout walks the chunks, settles
 * format, data position and frame count, and throws on what the decoder does not take;
 * WavStreamReader then relies on that Layout without checking it again. Load runs one reader to
 * the end over bytes in memory, while OpenStreamed parses only the start of the file and gives the
 * clip a function that opens its own file and reader on each call.
 */
using System.Buffers.Binary;

namespace LastWaypoint.Engine;

/// <summary>
/// Reads RIFF WAVE files: PCM (8, 16, 24 or 32 bit), 32-bit float, and IMA ADPCM (4 bits a sample, what
/// the asset generator writes to keep the repository small), mono or stereo, any sample rate. A file that
/// is not one of these is refused with <see cref="InvalidDataException"/> saying why.
/// </summary>
public static class WavFile
{
    public const int Pcm = 1, Float = 3, ImaAdpcm = 0x11, Extensible = 0xFFFE;

    /// <summary>What the header says, and where the samples are.</summary>
    public sealed record Layout(int Format, int Channels, int SampleRate, int BitsPerSample, int BlockAlign,
        int FramesPerBlock, long DataOffset, long DataLength, long Frames);

    /// <summary>
    /// The head may be just the start of the file; fileLength is the length of the whole, to which
    /// the data size is cut.
    /// </summary>
    public static Layout ReadLayout(ReadOnlySpan<byte> head, long fileLength)
    {
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        int format = 0, channels = 0, rate = 0, bits = 0, align = 0, perBlock = 0;
        long dataOffset = -1, dataLength = 0, factFrames = -1;
        // A long: a chunk's size is whatever the file says, and a step past the end must end the walk, not wrap.
        long at = 12;
        while (at + 8 <= head.Length)
        {
            var id = head.Slice((int)at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(head.Slice((int)at + 4, 4));
            int body = (int)at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > head.Length) throw new InvalidDataException("its format chunk is cut short");
                var f = head.Slice(body, (int)Math.Min(size, head.Length - body));
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                align = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // An extensible header carries the real format tag at byte 24 of the chunk, so 26
                // bytes must be there; otherwise the tag stays Extensible and the switch below
                // refuses it.
                if (format == Extensible && f.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                if (format == ImaAdpcm && f.Length >= 20) perBlock = BinaryPrimitives.ReadUInt16LittleEndian(f[18..]);
            }
            else if (id.SequenceEqual("fact"u8) && size >= 4 && body + 4 <= head.Length)
            {
                factFrames = BinaryPrimitives.ReadUInt32LittleEndian(head.Slice(body, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataOffset = body;
                // A declared size beyond the end of the file is cut to what is there. The walk
                // stops here, so a format chunk placed after the data is not seen.
                dataLength = Math.Min(size, fileLength - body);
                break;
            }
            // Chunks are padded to an even length: a body at 20 with size 5 puts the next chunk at
            // 26.
            at = body + size + (size & 1);
        }
        if (format == 0) throw new InvalidDataException("it has no format chunk");
        if (dataOffset < 0) throw new InvalidDataException("it has no data chunk (or the chunks before it are too long)");
        if (channels is not (1 or 2)) throw new InvalidDataException($"it has {channels} channels: sounds are mono or stereo");
        if (rate is < 4000 or > 192000) throw new InvalidDataException($"its sample rate {rate} Hz is out of range (4,000 to 192,000)");
        long frames;
        switch (format)
        {
            case Pcm when bits is 8 or 16 or 24 or 32:
            case Float when bits == 32:
                // 16-bit stereo takes 4 bytes a frame, so 1,002 bytes give 250 frames and the last
                // 2 bytes are dropped.
                frames = dataLength / (bits / 8 * channels);
                break;
            case ImaAdpcm when bits == 4 && align > 4 * channels:
                // Each channel's 4 header bytes hold its first sample, and each later byte holds
                // two: a mono block of 256 bytes has 252 * 2 + 1 = 505 frames.
                int expected = (align - 4 * channels) * 2 / channels + 1;
                if (perBlock == 0) perBlock = expected;
                if (perBlock != expected) throw new InvalidDataException($"its ADPCM blocks claim {perBlock} frames where {align} bytes hold {expected}");
                long blocks = dataLength / align, rest = dataLength % align;
                // A short last block counts too: 300 mono bytes in blocks of 256 give 505 + (44 -
                // 4) * 2 + 1 = 586 frames.
                frames = blocks * perBlock + (rest > 4 * channels ? (rest - 4 * channels) * 2 / channels + 1 : 0);
                // The fact count can only lower the total, which cuts padding in the last block.
                if (factFrames >= 0) frames = Math.Min(frames, factFrames);
                break;
            default:
                throw new InvalidDataException($"format {format} at {bits} bits is not read (PCM 8/16/24/32, float 32 or IMA ADPCM 4-bit)");
        }
        return new Layout(format, channels, rate, bits, align, perBlock, dataOffset, dataLength, frames);
    }

    /// <summary>A whole file into memory.</summary>
    public static AudioClip Load(string name, byte[] bytes)
    {
        var layout = ReadLayout(bytes, bytes.Length);
        var reader = new WavStreamReader(new MemoryStream(bytes, writable: false), layout);
        var samples = new float[layout.Frames * layout.Channels];
        int done = 0;
        while (done < samples.Length)
        {
            int got = reader.Read(samples.AsSpan(done));
            if (got == 0) break;
            done += got * layout.Channels;
        }
        reader.Dispose();
        // The reader can deliver fewer frames than the layout counts, as when a stereo ADPCM tail
        // ends inside an eight-byte group.
        if (done < samples.Length) Array.Resize(ref samples, done);
        return new AudioClip(name, samples, layout.SampleRate, layout.Channels);
    }

    /// <summary>A clip that each voice reads from <paramref name="path"/> as it plays.</summary>
    public static AudioClip OpenStreamed(string name, string path)
    {
        Layout layout;
        using (var probe = File.OpenRead(path))
        {
            // The data chunk's header must lie within these first 4,096 bytes, or ReadLayout
            // refuses the file.
            var head = new byte[(int)Math.Min(probe.Length, 4096)];
            probe.ReadExactly(head);
            layout = ReadLayout(head, probe.Length);
        }
        return AudioClip.Streamed(name, layout.SampleRate, layout.Channels, layout.Frames,
            () => new WavStreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan), layout));
    }
}
