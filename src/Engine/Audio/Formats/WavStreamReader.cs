/*
 * Turns the sample bytes that a WavFile.Layout describes into interleaved floats from -1 to 1.
 * Read caps each request at the frames left and loops over ReadPcm or ReadAdpcm, which both fill
 * one shared byte buffer through FillExactly. ADPCM can only be decoded from the start of a block,
 * so DecodeBlock expands a whole one and ReadAdpcm hands it out over as many calls as it takes.
 * The position lives in the stream, framesLeft and the block counters, so Rewind must reset them
 * together.
 */
using System.Buffers.Binary;

namespace LastWaypoint.Engine;

/// <summary>
/// Decodes the samples of a WAV file a piece at a time from its stream (PCM, float or IMA ADPCM, see
/// <see cref="WavFile"/>). Its buffers are made when it is opened, so reading allocates nothing.
/// </summary>
public sealed class WavStreamReader : IAudioStreamReader
{
    /// <summary>
    /// 89 step sizes, so an index must stay within 0 to 88.
    /// </summary>
    private static readonly int[] StepTable =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97, 107, 118,
        130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796, 876, 963, 1060,
        1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871, 5358, 5894, 6484,
        7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385, 24623, 27086, 29794, 32767,
    ];

    /// <summary>
    /// Looked up by the low three bits of a nibble: small differences shrink the next step, large
    /// ones grow it.
    /// </summary>
    private static readonly int[] IndexTable = [-1, -1, -1, -1, 2, 4, 6, 8];

    private readonly Stream stream;
    private readonly WavFile.Layout layout;
    private readonly byte[] bytes;
    private readonly float[] block; // one decoded ADPCM block
    /// <summary>
    /// Frames decoded into the block, and the next one to hand out; when they are equal the block
    /// is used up.
    /// </summary>
    private int blockFrames, blockAt;
    private long framesLeft;

    public WavStreamReader(Stream stream, WavFile.Layout layout)
    {
        this.stream = stream;
        this.layout = layout;
        // ADPCM needs exactly one block here. For PCM the size only limits one pass: 24-bit stereo
        // gets 8192 / 6 = 1,365 frames, and Read loops for more.
        bytes = new byte[layout.Format == WavFile.ImaAdpcm ? layout.BlockAlign : 8192];
        block = layout.Format == WavFile.ImaAdpcm ? new float[layout.FramesPerBlock * layout.Channels] : [];
        Rewind();
    }

    public int Channels => layout.Channels;

    public void Rewind()
    {
        // The stream must be seekable, and nothing else may move it while this reader is in use.
        stream.Position = layout.DataOffset;
        framesLeft = layout.Frames;
        blockFrames = blockAt = 0;
    }

    public int Read(Span<float> interleaved)
    {
        int ch = layout.Channels;
        // Only whole frames are filled, and framesLeft keeps bytes that follow the sample data
        // from being played.
        int wanted = (int)Math.Min(interleaved.Length / ch, framesLeft);
        int done = 0;
        while (done < wanted)
        {
            int got = layout.Format == WavFile.ImaAdpcm ? ReadAdpcm(interleaved.Slice(done * ch, (wanted - done) * ch)) : ReadPcm(interleaved.Slice(done * ch, (wanted - done) * ch));
            // The stream ended before the layout's frame count was reached; the caller gets what
            // was decoded so far.
            if (got == 0) break;
            done += got;
        }
        framesLeft -= done;
        return done;
    }

    private int ReadPcm(Span<float> output)
    {
        int frameBytes = layout.BitsPerSample / 8 * layout.Channels;
        int frames = Math.Min(output.Length / layout.Channels, bytes.Length / frameBytes);
        int got = FillExactly(frames * frameBytes) / frameBytes;
        int samples = got * layout.Channels;
        var b = bytes.AsSpan();
        switch (layout.BitsPerSample)
        {
            case 8:
                // 8-bit samples are unsigned with silence at 128: 0 becomes -1 and 255 becomes
                // about 0.992.
                for (int i = 0; i < samples; i++) output[i] = (b[i] - 128) / 128f;
                break;
            case 16:
                for (int i = 0; i < samples; i++) output[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(2 * i)..]) / 32768f;
                break;
            case 24:
                // The three bytes go into the top of an int, and the shift back down carries the
                // sign: 00 00 80 gives -8388608, which is -1.
                for (int i = 0; i < samples; i++) output[i] = ((b[3 * i] << 8 | b[3 * i + 1] << 16 | b[3 * i + 2] << 24) >> 8) / 8388608f;
                break;
            default:
                if (layout.Format == WavFile.Float)
                    for (int i = 0; i < samples; i++)
                    {
                        float v = BinaryPrimitives.ReadSingleLittleEndian(b[(4 * i)..]);
                        // NaN or infinity from the file becomes silence, as it would otherwise
                        // spread through the mix.
                        output[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                    }
                else
                    for (int i = 0; i < samples; i++) output[i] = BinaryPrimitives.ReadInt32LittleEndian(b[(4 * i)..]) / 2147483648f;
                break;
        }
        return got;
    }

    private int ReadAdpcm(Span<float> output)
    {
        if (blockAt >= blockFrames && !DecodeBlock()) return 0;
        int ch = layout.Channels;
        int n = Math.Min(output.Length / ch, blockFrames - blockAt);
        block.AsSpan(blockAt * ch, n * ch).CopyTo(output);
        blockAt += n;
        return n;
    }

    private bool DecodeBlock()
    {
        int ch = layout.Channels;
        int got = FillExactly(layout.BlockAlign);
        // A block with no bytes after its headers counts as the end, even though the headers hold
        // a frame.
        if (got <= 4 * ch) return false;
        Span<int> predictor = stackalloc int[2];
        Span<int> index = stackalloc int[2];
        for (int c = 0; c < ch; c++)
        {
            // The header's 16-bit value is both the starting predictor and the block's first
            // frame. Each block restarts from its own header, so no decoder state passes between
            // blocks.
            predictor[c] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(4 * c));
            index[c] = Math.Clamp((int)bytes[4 * c + 2], 0, 88);
            block[c] = predictor[c] / 32768f;
        }
        int frames = (got - 4 * ch) * 2 / ch + 1;
        int data = 4 * ch;
        if (ch == 1)
        {
            for (int i = 1; i < frames; i++)
            {
                // The low half of each byte comes first: frame 1 is the low nibble of the first
                // data byte, frame 2 its high nibble.
                int nibble = (bytes[data + (i - 1) / 2] >> (((i - 1) & 1) * 4)) & 15;
                block[i] = Step(ref predictor[0], ref index[0], nibble) / 32768f;
            }
        }
        else
        {
            // Stereo: four bytes (eight samples) of the left, then four of the right, in turn.
            int groups = (got - data) / 8;
            for (int g = 0; g < groups; g++)
            {
                for (int c = 0; c < 2; c++)
                {
                    // With g = 1, c = 1 and k = 3, the right channel's group starts at byte 8 + 8
                    // + 4 = 20, and the high nibble of byte 21 gives frame 12.
                    int at = data + g * 8 + c * 4;
                    for (int k = 0; k < 8; k++)
                    {
                        int nibble = (bytes[at + k / 2] >> ((k & 1) * 4)) & 15;
                        int frame = 1 + g * 8 + k;
                        if (frame < frames) block[frame * 2 + c] = Step(ref predictor[c], ref index[c], nibble) / 32768f;
                    }
                }
            }
            // Bytes short of a full group are dropped: a 20-byte tail counts 13 frames, but its
            // one group gives 9.
            frames = Math.Min(frames, 1 + groups * 8);
        }
        blockFrames = frames;
        blockAt = 0;
        return true;
    }

    /// <summary>One IMA ADPCM step: the decoder every encoder must agree with.</summary>
    public static int Step(ref int predictor, ref int index, int nibble)
    {
        // The index must already be within 0 to 88. From predictor 0 and index 0 (step 7), nibble
        // 7 adds 0 + 1 + 3 + 7 = 11 and moves the index to 8, where the step is 16.
        int step = StepTable[index];
        int diff = step >> 3;
        if ((nibble & 1) != 0) diff += step >> 2;
        if ((nibble & 2) != 0) diff += step >> 1;
        if ((nibble & 4) != 0) diff += step;
        if ((nibble & 8) != 0) diff = -diff;
        predictor = Math.Clamp(predictor + diff, -32768, 32767);
        index = Math.Clamp(index + IndexTable[nibble & 7], 0, 88);
        return predictor;
    }

    /// <summary>The step size at <paramref name="index"/>, for the encoder.</summary>
    public static int StepSize(int index) => StepTable[Math.Clamp(index, 0, 88)];

    /// <summary>
    /// A stream may return fewer bytes than asked before its end, so this reads on until count is
    /// reached or nothing more comes. The count must not exceed the buffer.
    /// </summary>
    private int FillExactly(int count)
    {
        int total = 0;
        while (total < count)
        {
            int got = stream.Read(bytes, total, count - total);
            if (got <= 0) break;
            total += got;
        }
        return total;
    }

    /// <summary>
    /// The reader owns the stream it was given and closes it.
    /// </summary>
    public void Dispose() => stream.Dispose();
}
