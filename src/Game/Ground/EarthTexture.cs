/*
 * Builds a tileable RGBA earth image in code and can save such an image as a PNG. Generate works
 * in three passes over float colour planes: noise-tinted soil, pebbles blended on top, then
 * conversion to bytes. The look depends only on the size and seed, since both the lattice hash and
 * the random generator start from that seed. WritePng is independent of Generate and frames its
 * data through Chunk, which relies on Crc and its lazily built table.
 */
using System.IO.Compression;

namespace Pebblix.Game.Ground;

/// <summary>
/// Our earth texture, made from noise: a tileable loamy brown with darker clods, fine grit and
/// scattered pebbles. It wraps both ways because the ground's texture coordinates run on across
/// the whole shaft.
/// </summary>
public static class EarthTexture
{
    public const int DefaultWidth = 384;
    public const int DefaultHeight = 640;

    /// <summary>RGBA bytes, rows from the top.</summary>
    public static byte[] Generate(int width = DefaultWidth, int height = DefaultHeight, int seed = 7)
    {
        var rgba = new byte[width * height * 4];
        var r = new float[width * height];
        var g = new float[width * height];
        var b = new float[width * height];

        // Base soil: tileable value noise in a few octaves, tinted between dark and light loam.
        var (d0, d1, d2) = (0.30f, 0.19f, 0.11f);
        var (l0, l1, l2) = (0.55f, 0.38f, 0.23f);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float u = (float)x / width, v = (float)y / height;
            // The weights add up to 1, so n stays within 0 to 1. Every octave uses whole cell
            // counts across the tile, which is what lets the noise wrap.
            float n = 0.55f * Noise(u, v, 5, 8, seed) + 0.3f * Noise(u, v, 10, 16, seed + 1) + 0.15f * Noise(u, v, 24, 40, seed + 2);
            float clods = Noise(u, v, 3, 5, seed + 3);
            // Clod noise up to 0.45 adds nothing and from 0.75 adds the full 0.2; a value of 0.6
            // lies halfway and adds 0.1. Scaling n by 0.8 first keeps the sum within 1.
            n = n * 0.8f + 0.2f * Smooth(0.45f, 0.75f, clods);
            float grit = Hash(x, y, seed + 4) * 0.12f - 0.06f;
            int i = y * width + x;
            r[i] = Lerp(d0, l0, n) + grit;
            g[i] = Lerp(d1, l1, n) + grit * 0.8f;
            b[i] = Lerp(d2, l2, n) + grit * 0.6f;
        }

        // Pebbles: shaded ellipses, wrapped across the edges so the tile has no seam.
        var rng = new System.Random(seed);
        // Scales the count with the area: 384 x 640 gives 129 pebbles, and a tile under 1900
        // pixels gets none.
        int pebbles = width * height / 1900;
        for (int p = 0; p < pebbles; p++)
        {
            // The order of the random draws is part of the result: adding or moving one changes
            // this pebble and those after it.
            float cx = (float)rng.NextDouble() * width, cy = (float)rng.NextDouble() * height;
            float big = rng.NextDouble() < 0.1 ? 1.8f : 1f;
            float rx = (2.5f + (float)rng.NextDouble() * 5f) * big, ry = rx * (0.55f + (float)rng.NextDouble() * 0.4f);
            float angle = (float)rng.NextDouble() * MathF.PI;
            float tone = 0.38f + (float)rng.NextDouble() * 0.3f;
            float warm = (float)rng.NextDouble() * 0.08f;
            var (pr, pg, pb) = (tone + warm + 0.04f, tone * 0.88f + warm * 0.5f, tone * 0.74f);
            float ca = MathF.Cos(angle), sa = MathF.Sin(angle);
            // rx is the longer half-axis, since ry is at most 0.95 of it, so a square of this
            // reach holds the whole pebble at any angle.
            int reach = (int)MathF.Ceiling(rx + 2);
            for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                // Turns the pixel offset into the pebble's own axes and divides by the half-axes,
                // so d is 0 at the centre and 1 on the outline.
                float lx = (dx * ca + dy * sa) / rx, ly = (-dx * sa + dy * ca) / ry;
                float d = lx * lx + ly * ly;
                int px = Wrap((int)cx + dx, width), py = Wrap((int)cy + dy, height);
                int i = py * width + px;
                if (d > 1f)
                {
                    // A soft dark rim where the pebble sits in the soil, offset down-right.
                    float sx = (dx - rx * 0.25f), sy = (dy - ry * 0.3f);
                    float slx = (sx * ca + sy * sa) / (rx * 1.15f), sly = (-sx * sa + sy * ca) / (ry * 1.2f);
                    float sd = slx * slx + sly * sly;
                    // Darkens most, to 0.65, at the shadow's centre and not at all at sd = 1, so
                    // the shadow has no hard border.
                    if (sd < 1f) { float k = 1f - 0.35f * (1f - sd); r[i] *= k; g[i] *= k; b[i] *= k; }
                    continue;
                }
                // Lit from the top left (rows grow downward, so "up" is -dy).
                float nz = MathF.Sqrt(1f - MathF.Min(d, 1f));
                // Light runs from 0.55 to 1. At the centre nz is 1 and the slope terms vanish,
                // giving 0.55 + 0.45 * 0.6 = 0.82.
                float light = 0.55f + 0.45f * Math.Clamp((-dx / rx * 0.5f - dy / ry * 0.6f) * 0.7f + nz * 0.6f, 0f, 1f);
                float speck = Hash(px, py, seed + 9) * 0.06f;
                // The limits are reversed on purpose of the blend: the result is 0 at d = 1, 0.5
                // at d = 0.9 and 1 from d = 0.8 inward, so the outline melts into the soil.
                float edge = Smooth(1f, 0.8f, d);
                r[i] = Lerp(r[i], pr * light + speck, edge);
                g[i] = Lerp(g[i], pg * light + speck, edge);
                b[i] = Lerp(b[i], pb * light + speck, edge);
            }
        }

        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = ToByte(r[i]);
            rgba[i * 4 + 1] = ToByte(g[i]);
            rgba[i * 4 + 2] = ToByte(b[i]);
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>Writes RGBA bytes as a PNG file (8-bit, no filtering).</summary>
    public static void WritePng(string path, byte[] rgba, int width, int height)
    {
        // Taking the full path first gives a bare file name a directory too.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BigEndian(header, 0, width); BigEndian(header, 4, height);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read below, because closing it writes out
        // the remaining data and the checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // PNG expects a filter type byte ahead of each row; 0 means the row is stored
                // unfiltered.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers type and data, so the first
        // Crc result is fed into the second call. Crc leaves the starting value and the final
        // inversion to this method.
        var len = new byte[4]; BigEndian(len, 0, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4]; BigEndian(c, 0, (int)crc);
        s.Write(c);
    }

    static uint[] _crcTable;
    static uint Crc(byte[] data, uint crc)
    {
        if (_crcTable == null)
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            // Stored only once filled, so the null check above never finds a partly built table.
            _crcTable = t;
        }
        foreach (var d in data) crc = _crcTable[(crc ^ d) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Highest byte first, as PNG requires: 384 becomes 0, 0, 1, 128.
    /// </summary>
    static void BigEndian(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    /// <summary>Value noise on a grid of cellsX x cellsY cells that wraps at the tile edges.</summary>
    static float Noise(float u, float v, int cellsX, int cellsY, int seed)
    {
        float x = u * cellsX, y = v * cellsY;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the fractions so the slope is zero at cell borders; plain linear blending would
        // show the grid as creases.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(Wrap(x0, cellsX), Wrap(y0, cellsY), seed);
        // The corner past the last cell wraps to the first: with 5 cells, u = 0.95 lies in cell 4
        // and blends towards cell 0, matching the opposite edge.
        float b = Hash(Wrap(x0 + 1, cellsX), Wrap(y0, cellsY), seed);
        float c = Hash(Wrap(x0, cellsX), Wrap(y0 + 1, cellsY), seed);
        float d = Hash(Wrap(x0 + 1, cellsX), Wrap(y0 + 1, cellsY), seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    static float Hash(int x, int y, int seed)
    {
        // Counts on integer overflow wrapping around; in a checked context these products would
        // throw.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps the low 24 bits, which a float holds exactly, and maps them to 0 to 1, both ends
        // included.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>
    /// The remainder keeps the sign of v in C#, hence the second step: -3 with m = 384 gives 381.
    /// </summary>
    static int Wrap(int v, int m) => ((v % m) + m) % m;
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// e0 may exceed e1, which flips the ramp, but they must differ or the division breaks down.
    /// </summary>
    static float Smooth(float e0, float e1, float x) { float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f); return t * t * (3 - 2 * t); }
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
