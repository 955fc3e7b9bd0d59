/*
 * Turns the game's screenshots into numbers a test can judge, so that a blank or flat frame can be
 * told from a drawn one. Read walks the file's chunks, joins the compressed data, inflates it and
 * undoes the row filters, with Paeth as the predictor for filter 4, to give an Image of four bytes
 * a pixel. Variety then samples that Image through At, and its callers compare the two results
 * with their own minimums. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Voxalon.EndToEnd.Tests;

/// <summary>Reads an 8-bit RGB or RGBA PNG (what the game writes) into RGBA pixels.</summary>
static class Png
{
    public sealed record Image(int Width, int Height, byte[] Rgba)
    {
        public (byte r, byte g, byte b, byte a) At(int x, int y) { int i = (y * Width + x) * 4; return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]); }
    }

    public static Image Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException($"{path} is not a PNG.");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are read here.");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {body[9]} is not read here.") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, so the
            // 13-byte IHDR moves pos from 8 to 33.
            pos += 12 + len;
        }
        // The IDAT bodies form one zlib stream however they were split, so inflating waits until
        // all are joined; writing left the position at the end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one byte that names its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are whole pixels away: a is the same channel to the left, b above, c
                // above left. Outside the picture they count as 0, which the zeroed prev gives for
                // the first row.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int v = f switch
                {
                    0 => cur[i],
                    1 => cur[i] + a,
                    2 => cur[i] + b,
                    3 => cur[i] + (a + b) / 2,
                    4 => cur[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {f} is unknown."),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 is stored
                // as 44.
                cur[i] = (byte)v;
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels]; rgba[o + 1] = cur[x * channels + 1]; rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Image(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b: for 50, 60 and
        // 40 the estimate is 70, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How much the picture varies: the standard deviation of luminance, and the share of distinct coarse colours.</summary>
    public static (double lumaStdDev, int distinctColours) Variety(Image img)
    {
        double sum = 0, sq = 0;
        var colours = new HashSet<int>();
        int n = 0;
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
            {
                var (r, g, b, _) = img.At(x, y);
                double l = 0.2126 * r + 0.7152 * g + 0.0722 * b;
                sum += l; sq += l * l; n++;
                // Four bits a channel make near shades count as one, so slight noise adds few
                // colours.
                colours.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        double mean = sum / n;
        // Rounding can push the variance of a flat picture just below zero; the clamp keeps the
        // root from being NaN.
        return (Math.Sqrt(Math.Max(0, sq / n - mean * mean)), colours.Count);
    }
}
