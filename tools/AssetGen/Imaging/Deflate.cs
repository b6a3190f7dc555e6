/*
 * Turns a byte span into a complete zlib stream. Zlib walks the input once, finds earlier
 * positions through a three-byte hash, and sends either a length and distance pair or one literal.
 * The arrays head and prev carry the search state, which Insert keeps up to date, while BitWriter
 * packs codes of uneven width into bytes. WriteByte skips the bit buffer, so it may be used only
 * before the first bits and after Flush.
 */
namespace LastWaypoint.AssetGen;

/// <summary>
/// A small zlib (deflate) compressor of our own: LZ77 over hash chains, coded with the fixed Huffman
/// tables. The runtime's compressor is not used because its output may change with the runtime's zlib
/// build; this one gives the same bytes for the same input on every machine, which the generated
/// content relies on.
/// </summary>
public static class Deflate
{
    private const int Window = 32768;
    /// <summary>
    /// Tied to Hash, which reads three bytes, and to LengthBase, which starts at 3.
    /// </summary>
    private const int MinMatch = 3;
    private const int MaxMatch = 258;
    /// <summary>
    /// Bounds the work on repetitive input; another value can pick other matches and so change the
    /// output bytes.
    /// </summary>
    private const int MaxChain = 96;
    private const int HashBits = 15;

    private static readonly int[] LengthBase = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258];
    private static readonly int[] LengthExtra = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0];
    private static readonly int[] DistBase = [1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577];
    private static readonly int[] DistExtra = [0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13];

    /// <summary>A zlib stream (header, one fixed-Huffman deflate block, Adler-32) of <paramref name="data"/>.</summary>
    public static byte[] Zlib(ReadOnlySpan<byte> data)
    {
        var bits = new BitWriter(data.Length / 2 + 64);
        // The header bytes declare deflate with a 32 KiB window, matching Window, and as a
        // big-endian number (30721) must divide by 31.
        bits.WriteByte(0x78);
        bits.WriteByte(0x01);
        bits.Write(1, 1); // last block
        bits.Write(1, 2); // fixed Huffman codes

        // head holds the latest position for each hash, or -1; prev, indexed by position modulo
        // Window, links each position to the one before it with the same hash.
        var head = new int[1 << HashBits];
        Array.Fill(head, -1);
        var prev = new int[Window];
        int i = 0;
        while (i < data.Length)
        {
            int bestLen = 0, bestDist = 0;
            if (i + MinMatch <= data.Length)
            {
                int h = Hash(data, i);
                int candidate = head[h];
                int chain = MaxChain;
                int limit = Math.Min(MaxMatch, data.Length - i);
                // A slot of prev is reused after Window positions, so older candidates must end
                // the walk. At exactly Window the slot is still intact, because i is inserted only
                // after its search.
                while (candidate >= 0 && i - candidate <= Window && chain-- > 0)
                {
                    // A longer match must also agree at offset bestLen, so one comparison rejects
                    // most candidates. The index stays in range because reaching limit leaves the
                    // loop.
                    if (data[candidate + bestLen] == data[i + bestLen])
                    {
                        int len = 0;
                        while (len < limit && data[candidate + len] == data[i + len]) len++;
                        // Strictly longer, so on a tie the nearest candidate stays, whose distance
                        // never needs more extra bits. The match may run past i: after one
                        // literal, a run of equal bytes becomes matches at distance 1.
                        if (len > bestLen)
                        {
                            bestLen = len;
                            bestDist = i - candidate;
                            if (len == limit) break;
                        }
                    }
                    candidate = prev[candidate % Window];
                }
            }
            if (bestLen >= MinMatch)
            {
                WriteLength(bits, bestLen);
                WriteDistance(bits, bestDist);
                // Positions inside the match are inserted too, so later matches can start there.
                for (int k = 0; k < bestLen; k++) Insert(data, i + k, head, prev);
                i += bestLen;
            }
            else
            {
                WriteLiteral(bits, data[i]);
                Insert(data, i, head, prev);
                i++;
            }
        }
        WriteLiteral(bits, 256); // end of block
        bits.Flush();
        uint adler = Adler32(data);
        bits.WriteByte((byte)(adler >> 24));
        bits.WriteByte((byte)(adler >> 16));
        bits.WriteByte((byte)(adler >> 8));
        bits.WriteByte((byte)adler);
        return bits.ToArray();
    }

    /// <summary>
    /// Reducing at each byte keeps both sums below 65521, so they fit 16 bits each. Empty input
    /// gives 1; "abc" gives a = 295, b = 589.
    /// </summary>
    public static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        foreach (byte v in data)
        {
            a = (a + v) % 65521;
            b = (b + a) % 65521;
        }
        return (b << 16) | a;
    }

    private static int Hash(ReadOnlySpan<byte> d, int i) => ((d[i] << 10) ^ (d[i + 1] << 5) ^ d[i + 2]) & ((1 << HashBits) - 1);

    private static void Insert(ReadOnlySpan<byte> data, int i, int[] head, int[] prev)
    {
        // The last two positions have no three bytes to hash.
        if (i + MinMatch > data.Length) return;
        int h = Hash(data, i);
        prev[i % Window] = head[h];
        head[h] = i;
    }

    /// <summary>
    /// Takes any literal/length symbol: a byte, 256 for the end of the block, or 257 and up for a
    /// length.
    /// </summary>
    private static void WriteLiteral(BitWriter bits, int symbol)
    {
        // The fixed literal/length code of deflate (RFC 1951, 3.2.6), sent most significant bit first.
        if (symbol < 144) bits.WriteCode(0x30 + symbol, 8);
        else if (symbol < 256) bits.WriteCode(0x190 + symbol - 144, 9);
        else if (symbol < 280) bits.WriteCode(symbol - 256, 7);
        else bits.WriteCode(0xC0 + symbol - 280, 8);
    }

    private static void WriteLength(BitWriter bits, int length)
    {
        // Finds the largest base not above the length. Length 20 gives index 12 (base 19), so
        // symbol 269 and 1 in two extra bits; 258 has its own last entry with none.
        int code = LengthBase.Length - 1;
        while (LengthBase[code] > length) code--;
        WriteLiteral(bits, 257 + code);
        if (LengthExtra[code] > 0) bits.Write(length - LengthBase[code], LengthExtra[code]);
    }

    private static void WriteDistance(BitWriter bits, int distance)
    {
        // Distance 100 gives code 13 (base 97) and 3 in five extra bits.
        int code = DistBase.Length - 1;
        while (DistBase[code] > distance) code--;
        bits.WriteCode(code, 5);
        if (DistExtra[code] > 0) bits.Write(distance - DistBase[code], DistExtra[code]);
    }

    private sealed class BitWriter(int capacity)
    {
        private readonly List<byte> bytes = new(capacity);
        private uint buffer;
        private int count;

        /// <summary>Bits of <paramref name="value"/>, least significant first (extra bits, headers).</summary>
        public void Write(int value, int length)
        {
            // Fewer than 8 bits are pending between calls, so the widest field here, 13 bits, fits
            // the buffer. The value must have no bits above its length, or they would corrupt the
            // next field.
            buffer |= (uint)value << count;
            count += length;
            while (count >= 8)
            {
                bytes.Add((byte)buffer);
                buffer >>= 8;
                count -= 8;
            }
        }

        /// <summary>A Huffman code, most significant bit first.</summary>
        public void WriteCode(int code, int length)
        {
            int reversed = 0;
            // Mirrors the code because Write sends the lowest bit first: 01101 becomes 10110.
            for (int i = 0; i < length; i++) reversed |= ((code >> i) & 1) << (length - 1 - i);
            Write(reversed, length);
        }

        public void Flush()
        {
            // Pads the last partial byte with zero bits; does nothing on a byte boundary.
            if (count > 0) Write(0, 8 - count);
        }

        public void WriteByte(byte b) => bytes.Add(b);

        public byte[] ToArray() => bytes.ToArray();
    }
}
