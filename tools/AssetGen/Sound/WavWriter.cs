/*
 * Turns interleaved float samples into a complete WAV file held in a byte array, either as plain
 * 16-bit samples or as 4-bit ADPCM blocks. Both public methods drop a trailing partial frame,
 * build the data bytes and hand them to Wrap, which adds the headers. For ADPCM, Encode picks each
 * nibble by running WavStreamReader.Step and Pack places it in the block, so a change to that
 * decoder step changes the files written here.
 */
using System.Buffers.Binary;
using LastWaypoint.Engine;

namespace LastWaypoint.AssetGen.Sound;

/// <summary>
/// Writes WAV files: 16-bit PCM, or IMA ADPCM (4 bits a sample, a quarter of the size: what the generated
/// sounds and music ship as). The encoder searches each nibble against the decoder the game uses, so what
/// it predicts is exactly what will be heard; every block starts from the true sample, so errors never
/// pile up across a long loop.
/// </summary>
public static class WavWriter
{
    /// <summary>Bytes per ADPCM block and channel: about 21 ms at 48 kHz.</summary>
    public const int BlockBytesPerChannel = 512;

    public static byte[] Pcm16(ReadOnlySpan<float> interleaved, int sampleRate, int channels)
    {
        int frames = interleaved.Length / channels;
        var data = new byte[frames * channels * 2];
        for (int i = 0; i < frames * channels; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2 * i), ToShort(interleaved[i]));
        return Wrap(WavFile.Pcm, sampleRate, channels, 16, channels * 2, 0, frames, data);
    }

    /// <summary>
    /// Takes one or two channels, since the step index has two slots and Pack knows two layouts.
    /// Empty input gives headers and no blocks.
    /// </summary>
    public static byte[] ImaAdpcm(ReadOnlySpan<float> interleaved, int sampleRate, int channels)
    {
        int frames = interleaved.Length / channels;
        int align = BlockBytesPerChannel * channels;
        // Frames per block: 508 bytes a channel after the 4-byte header hold 1016 nibbles, and the
        // header's own sample makes 1017.
        int perBlock = (align - 4 * channels) * 2 / channels + 1;
        // Rounds up, so 1018 frames take two blocks.
        int blocks = (frames + perBlock - 1) / perBlock;
        var data = new byte[blocks * align];
        // Lives outside the block loop: each block restarts the predictor, but the step size
        // carries on from the block before.
        Span<int> index = stackalloc int[2];
        for (int b = 0; b < blocks; b++)
        {
            var block = data.AsSpan(b * align, align);
            int first = b * perBlock;
            for (int c = 0; c < channels; c++)
            {
                int predictor = Sample(interleaved, first, c, channels, frames);
                BinaryPrimitives.WriteInt16LittleEndian(block[(4 * c)..], (short)predictor);
                // Stored before the nibbles are encoded, because the decoder needs the index the
                // block starts with.
                block[4 * c + 2] = (byte)index[c];
                var nibbles = new byte[perBlock - 1];
                for (int i = 1; i < perBlock; i++)
                {
                    int target = Sample(interleaved, first + i, c, channels, frames);
                    nibbles[i - 1] = (byte)Encode(target, ref predictor, ref index[c]);
                }
                Pack(block, nibbles, c, channels);
            }
        }
        var bytes = Wrap(WavFile.ImaAdpcm, sampleRate, channels, 4, align, perBlock, frames, data);
        return bytes;
    }

    /// <summary>
    /// Past the end it gives silence, which fills up the last block.
    /// </summary>
    private static int Sample(ReadOnlySpan<float> s, int frame, int channel, int channels, int frames) =>
        frame < frames ? ToShort(s[frame * channels + channel]) : 0;

    /// <summary>The nibble whose decoded value is nearest <paramref name="target"/> (all sixteen tried: the step is small enough to search).</summary>
    private static int Encode(int target, ref int predictor, ref int index)
    {
        int best = 0, bestError = int.MaxValue, bestPredictor = predictor, bestIndex = index;
        for (int nibble = 0; nibble < 16; nibble++)
        {
            // Each trial steps copies, so the channel's real state moves only once, to the
            // winner's. On a tie the lower nibble stays.
            int p = predictor, i = index;
            int v = WavStreamReader.Step(ref p, ref i, nibble);
            int error = Math.Abs(v - target);
            if (error < bestError)
            {
                bestError = error;
                best = nibble;
                bestPredictor = p;
                bestIndex = i;
            }
        }
        predictor = bestPredictor;
        index = bestIndex;
        return best;
    }

    /// <summary>
    /// ORs half bytes in, low half first, so the block must arrive zeroed past its headers.
    /// </summary>
    private static void Pack(Span<byte> block, byte[] nibbles, int channel, int channels)
    {
        int data = 4 * channels;
        if (channels == 1)
        {
            for (int i = 0; i < nibbles.Length; i++) block[data + i / 2] |= (byte)(nibbles[i] << ((i & 1) * 4));
            return;
        }
        for (int i = 0; i < nibbles.Length; i++)
        {
            // Stereo alternates 4 bytes (8 nibbles) per channel: nibble 9 of channel 1 has group 1
            // and k 1, so it lands in the high half of byte 8 + 8 + 4 + 0 = 20.
            int group = i / 8, k = i % 8;
            block[data + group * 8 + channel * 4 + k / 2] |= (byte)(nibbles[i] << ((k & 1) * 4));
        }
    }

    /// <summary>
    /// Clamps before the cast so loud samples flatten instead of wrapping; 1 gives 32767, −1 gives
    /// −32767, and NaN or infinity gives 0.
    /// </summary>
    private static short ToShort(float v) => (short)Math.Clamp(MathF.Round((float.IsFinite(v) ? v : 0f) * 32767f), -32768f, 32767f);

    private static byte[] Wrap(int format, int rate, int channels, int bits, int align, int perBlock, int frames, byte[] data)
    {
        bool adpcm = format == WavFile.ImaAdpcm;
        int fmtSize = adpcm ? 20 : 16;
        int factSize = adpcm ? 12 : 0;
        // 44 header bytes for PCM, 60 for ADPCM. The data length is even in both formats, so the
        // chunk needs no pad byte.
        var bytes = new byte[12 + 8 + fmtSize + factSize + 8 + data.Length];
        var w = bytes.AsSpan();
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], fmtSize);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], rate);
        // Mono ADPCM at 48000 Hz: 48000 × 512 / 1017 = 24165 bytes a second.
        int avg = adpcm ? (int)((long)rate * align / perBlock) : rate * align;
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], avg);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], (short)align);
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], (short)bits);
        int at = 36;
        if (adpcm)
        {
            BinaryPrimitives.WriteInt16LittleEndian(w[36..], 2);
            BinaryPrimitives.WriteInt16LittleEndian(w[38..], (short)perBlock);
            at = 40;
            "fact"u8.CopyTo(w[at..]);
            BinaryPrimitives.WriteInt32LittleEndian(w[(at + 4)..], 4);
            // The true length in frames, which tells real sound from the last block's padding.
            BinaryPrimitives.WriteInt32LittleEndian(w[(at + 8)..], frames);
            at += 12;
        }
        "data"u8.CopyTo(w[at..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[(at + 4)..], data.Length);
        data.CopyTo(w[(at + 8)..]);
        return bytes;
    }
}
