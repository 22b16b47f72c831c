/*
 * Turns a screenshot file into an array of packed colours that tests can examine pixel by pixel.
 * Read walks the chunks, takes size and format from IHDR, gathers the IDAT data and inflates it;
 * other chunk types are stepped over. Unfilter then undoes the prediction of each row, with Paeth
 * for filter 4, and widens every pixel to RGBA.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orbfall.Desktop.Tests;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit grey, RGB or RGBA, not interlaced.</summary>
sealed class Png
{
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>RGBA packed as 0xRRGGBBAA, rows from the top.</summary>
    public required uint[] Pixels { get; init; }

    /// <summary>
    /// Rows lie one after another: in a picture 540 wide, At(3, 2) reads Pixels[1083].
    /// </summary>
    public uint At(int x, int y) => Pixels[y * Width + x];

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, channels = 0;
        // One zlib stream may be split over several IDAT chunks, so their data is joined here
        // before it is inflated.
        using var compressed = new MemoryStream();
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures are read here");
                channels = data[9] switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} is not read here") };
            }
            else if (type == "IDAT")
            {
                compressed.Write(data);
            }
            // Twelve bytes surround the data: length, type and checksum, four each. An IHDR with
            // 13 data bytes at offset 8 puts the next chunk at 33.
            at += 12 + length;
        }
        // Writing left the position at the end; without the rewind the inflater would find nothing
        // to read.
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        return new Png { Width = width, Height = height, Pixels = Unfilter(raw.ToArray(), width, height, channels) };
    }

    static uint[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        // Bytes of one row without its leading filter byte, hence the stride + 1 in the offsets
        // into raw.
        var stride = width * channels;
        // All zeros at first, which is what the predictors take as the row above the top one. The
        // two buffers swap after each row.
        var previous = new byte[stride];
        var row = new byte[stride];
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The row is decoded in place, so left is already a final value, as are up and
                // corner from the row before. The first pixel has no left neighbour and uses 0.
                int left = i >= channels ? row[i - channels] : 0, up = previous[i], corner = i >= channels ? previous[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, corner),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var p = row.AsSpan(x * channels, channels);
                var (r, g, b, a) = channels switch
                {
                    1 => (p[0], p[0], p[0], (byte)255),
                    2 => (p[0], p[0], p[0], p[1]),
                    3 => (p[0], p[1], p[2], (byte)255),
                    _ => (p[0], p[1], p[2], p[3]),
                };
                pixels[y * width + x] = (uint)(r << 24 | g << 16 | b << 8 | a);
            }
            (previous, row) = (row, previous);
        }
        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 50, 60 and 55
    /// the estimate is 55, the distances are 5, 5 and 0, and c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
