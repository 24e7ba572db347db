/*
 * Converts between PNG bytes and textures of four bytes per pixel. Decode walks the chunks,
 * gathers the IDAT data, inflates it, lets Unfilter rebuild the rows in place and then expands
 * each pixel to RGBA. EncodeRgb goes the other way with unfiltered rows, and WriteChunk frames
 * each part with its length and CRC. In both directions a row is one filter byte followed by its
 * pixel bytes, so row offsets step by stride + 1.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Herdfield.Engine.Rendering;

namespace VexoFramework.Utilities;

/// <summary>
/// Reads and writes PNG pictures without the window: 8-bit grey, grey with alpha, RGB, RGBA and
/// palette pictures, not interlaced. Anything else, or damaged bytes, is refused with a
/// <see cref="FormatException"/>; the size is bounded so a hostile header cannot ask for gigabytes.
/// </summary>
public static class PngCodec
{
    public const int MaxSide = 4096;
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool LooksLikePng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(Signature);

    public static Texture Decode(byte[] bytes, string name = "image")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!LooksLikePng(bytes)) throw new FormatException("not a PNG picture");
        int pos = 8, width = 0, height = 0, colourType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            if (pos + 8 > bytes.Length) throw new FormatException("the PNG ends early");
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            // The long sum can't overflow, whatever length the chunk claims; 12 covers the length,
            // type and CRC fields, four bytes each.
            if (length < 0 || pos + 12L + length > bytes.Length) throw new FormatException("a PNG chunk runs past the end");
            var data = bytes.AsSpan(pos + 8, length);
            // Other chunk types fall through unread. IDAT pieces are appended in file order
            // because together they form one zlib stream.
            switch (type)
            {
                case "IHDR":
                    if (length < 13) throw new FormatException("short PNG header");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Checked before anything is sized from them: at 4096 a side, RGBA rows need
                    // 16385 × 4096 = 67112960 bytes, well within an int.
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new FormatException($"PNG size {width}x{height} is out of range");
                    if (data[8] != 8) throw new FormatException("only 8-bit PNG pictures are read");
                    colourType = data[9];
                    if (colourType is not (0 or 2 or 3 or 4 or 6)) throw new FormatException("unknown PNG colour type");
                    if (data[12] != 0) throw new FormatException("interlaced PNG pictures are not read");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + length;
        }
        if (colourType < 0) throw new FormatException("the PNG has no header");
        if (colourType == 3 && palette == null) throw new FormatException("a palette PNG without its palette");
        // Bytes per pixel in the file; a palette pixel is one index, and only type 6 is left for
        // the default.
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            // Inflating stops once raw is full, so the header's size, not the compressed data,
            // bounds the memory used for pixels.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new FormatException("the PNG's picture data ends early");
                read += n;
            }
        }
        catch (InvalidDataException e)
        {
            throw new FormatException("the PNG's picture data is damaged", e);
        }
        Unfilter(raw, stride, height, channels);
        var tex = new Texture(width, height, name);
        var px = tex.Pixels;
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                int s = row + x * channels, d = (y * width + x) * 4;
                switch (colourType)
                {
                    case 0: px[d] = px[d + 1] = px[d + 2] = raw[s]; px[d + 3] = 255; break;
                    case 4: px[d] = px[d + 1] = px[d + 2] = raw[s]; px[d + 3] = raw[s + 1]; break;
                    case 2: px[d] = raw[s]; px[d + 1] = raw[s + 1]; px[d + 2] = raw[s + 2]; px[d + 3] = 255; break;
                    case 6: px[d] = raw[s]; px[d + 1] = raw[s + 1]; px[d + 2] = raw[s + 2]; px[d + 3] = raw[s + 3]; break;
                    default:
                        int i = raw[s];
                        // Index 3 needs palette bytes 9 to 11, so a nine-byte palette, with
                        // entries 0 to 2, refuses it.
                        if (i * 3 + 2 >= palette!.Length) throw new FormatException("a PNG palette index is out of range");
                        px[d] = palette[i * 3]; px[d + 1] = palette[i * 3 + 1]; px[d + 2] = palette[i * 3 + 2];
                        // The alpha table may be shorter than the palette; entries beyond it are
                        // opaque.
                        px[d + 3] = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                }
            }
        }
        return tex;
    }

    /// <summary>
    /// Undoes the row filters in place, top to bottom and left to right, since each byte is
    /// predicted from neighbours that must already be restored.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int filter = raw[row];
            // prev is the previous row's first pixel byte: with stride 9, row 1 starts at 10, so
            // cur is 11 and prev is 1.
            int cur = row + 1, prev = row - stride;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left neighbours, bpp bytes apart so that like channels
                // match; those outside the picture count as 0.
                int a = i >= bpp ? raw[cur + i - bpp] : 0;
                int b = y > 0 ? raw[prev + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new FormatException("unknown PNG row filter"),
                };
                // The cast wraps modulo 256, as the filters require: 250 + 10 gives 4.
                raw[cur + i] = (byte)(raw[cur + i] + add);
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>An RGB (no alpha) PNG of the texture, the form screenshots are kept in.</summary>
    public static byte[] EncodeRgb(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height, stride = w * 3;
        // The filter byte of each row stays 0, meaning no filter, as a new array is zeroed.
        var raw = new byte[(stride + 1) * h];
        for (int y = 0; y < h; y++)
        {
            int row = y * (stride + 1);
            for (int x = 0; x < w; x++)
            {
                int s = (y * w + x) * 4, d = row + 1 + x * 3;
                raw[d] = texture.Pixels[s];
                raw[d + 1] = texture.Pixels[s + 1];
                raw[d + 2] = texture.Pixels[s + 2];
            }
        }
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8;
        header[9] = 2;
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Disposing the zlib stream writes its last data, so this must finish before packed is
            // read.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            WriteChunk(output, "IDAT", packed.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        Span<byte> tail = stackalloc byte[4];
        // The CRC covers type and data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(tail, Crc(head[4..], data));
        s.Write(tail);
    }

    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        c = Update(c, type);
        c = Update(c, data);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint Update(uint c, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            c ^= b;
            // One bit at a time, lowest first, with the reflected CRC-32 polynomial; c carries
            // over between calls, so type and data count as one run.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c;
    }
}
