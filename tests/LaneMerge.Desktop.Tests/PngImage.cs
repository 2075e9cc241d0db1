/*
 * Decodes a PNG file into a flat pixel array so that tests can read colours by position. Load
 * walks the chunks, joins the image data, inflates it, undoes the row filters and widens the
 * result to four bytes per pixel; the indexer then reads from that array. Chunk checksums are not
 * compared, and formats other than the supported ones throw NotSupportedException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace LaneMerge.Desktop.Tests;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    /// <summary>
    /// Rows run from the top down, four bytes per pixel; pixel (x, y) starts at (y * Width + x) *
    /// 4.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        // The first 8 bytes are the PNG signature, so chunks start at 8.
        int pos = 8, width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos < file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 is the bit depth, byte 9 the colour type (2 is RGB, 6 is RGBA) and byte
                // 12 the interlace method.
                if (data[8] != 8 || data[12] != 0 || (data[9] != 2 && data[9] != 6))
                {
                    throw new NotSupportedException("only 8-bit RGB/RGBA non-interlaced PNGs");
                }

                colorType = data[9];
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be split over several IDAT chunks at any byte, so it
                // is inflated only after they are joined.
                idat.Write(data);
            }

            // Length, type and checksum take 4 bytes each, on top of the data.
            pos += 12 + len;
        }

        int bpp = colorType == 6 ? 4 : 3, stride = width * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] src = raw.ToArray();
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each row is stored as one filter byte followed by stride data bytes, hence the
            // stride + 1.
            byte filter = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = src[(y * (stride + 1)) + 1 + x];
                // The neighbours are the decoded bytes to the left, above and above left, and
                // count as 0 outside the image. They come from rows, so rows must be filled in
                // this order.
                int a = x >= bpp ? rows[(y * stride) + x - bpp] : 0;
                int b = y > 0 ? rows[((y - 1) * stride) + x] : 0;
                int c = x >= bpp && y > 0 ? rows[((y - 1) * stride) + x - bpp] : 0;
                v += filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The sum wraps at 256, as the filters require: 250 + 10 is stored as 4.
                rows[(y * stride) + x] = (byte)v;
            }
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = rows[i * bpp];
            rgba[(i * 4) + 1] = rows[(i * bpp) + 1];
            rgba[(i * 4) + 2] = rows[(i * bpp) + 2];
            rgba[(i * 4) + 3] = bpp == 4 ? rows[(i * bpp) + 3] : (byte)255;
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 10 the estimate is 20, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
