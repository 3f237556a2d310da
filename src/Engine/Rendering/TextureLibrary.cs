using System.Numerics;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// Textures made in code, by name, for materials whose texture has no PNG under content/textures:
/// "white", "ground" (tileable soil with pebbles), "particle" (soft dot), "circle" (hard dot),
/// "checker" and "noise". Games may register more.
/// </summary>
public static class TextureLibrary
{
    static readonly Dictionary<string, Func<TextureData>> _makers = new()
    {
        ["white"] = () => Fill(4, 4, Color.White),
        ["ground"] = () => Ground(512, 11),
        ["particle"] = () => Dot(64, soft: true),
        ["circle"] = () => Dot(64, soft: false),
        ["checker"] = Checker,
        ["noise"] = () => NoiseTexture(128, 3),
    };
    static readonly object _gate = new();

    public static void Register(string name, Func<TextureData> make)
    {
        if (string.IsNullOrEmpty(name) || make == null) return;
        lock (_gate) _makers[name] = make;
    }

    public static bool Exists(string name) { lock (_gate) return name != null && _makers.ContainsKey(name); }

    public static IReadOnlyCollection<string> Names { get { lock (_gate) return _makers.Keys.ToArray(); } }

    /// <summary>A fresh image of the named texture, or null when there is none by that name.</summary>
    public static TextureData Create(string name)
    {
        Func<TextureData> make;
        lock (_gate) if (name == null || !_makers.TryGetValue(name, out make)) return null;
        try { return make(); }
        catch (Exception e)
        {
            Logging.Log.Error($"Texture '{name}' could not be made: {e.Message}");
            return null;
        }
    }

    static TextureData Fill(int w, int h, Color c)
    {
        var t = new TextureData(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    static TextureData Dot(int size, bool soft)
    {
        var t = new TextureData(size, size);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float a = soft ? MathF.Pow(Mathf.Clamp01(1f - d), 1.6f) : Mathf.Clamp01((1f - d) * r);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    static TextureData Checker()
    {
        var t = new TextureData(64, 64) { Smooth = false };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? new Color(0.85f, 0.85f, 0.85f) : new Color(0.6f, 0.6f, 0.6f));
        return t;
    }

    static TextureData NoiseTexture(int size, int seed)
    {
        var t = new TextureData(size, size);
        var noise = new TileNoise(size, seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = 0.5f + 0.5f * noise.Fractal(x, y, 16, 4);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        return t;
    }

    /// <summary>
    /// Warm soil that tiles: layered noise for grain and faint strata, and scattered pebbles with a lit
    /// top edge and a shaded bottom. Pebbles that cross an edge wrap to the other side, so there is no seam.
    /// The ground maps one tile over 7 x 11.7 world units, so pebbles are drawn squashed by that ratio
    /// to come out round in the world.
    /// </summary>
    static TextureData Ground(int size, int seed)
    {
        var t = new TextureData(size, size);
        var noise = new TileNoise(size, seed);
        var baseCol = new Vector3(0.80f, 0.55f, 0.33f);
        var dark = new Vector3(0.56f, 0.35f, 0.2f);
        var light = new Vector3(0.9f, 0.68f, 0.45f);
        var col = new Vector3[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = noise.Fractal(x, y, 32, 4);
                float grain = noise.Fractal(x * 7 % size, y * 7 % size, 8, 2) * 0.5f;
                float strata = MathF.Sin((y + n * 18f) / size * MathF.Tau * 3f) * 0.5f + 0.5f;
                float k = Mathf.Clamp01(0.5f + n * 0.55f + grain * 0.25f);
                var c = Vector3.Lerp(dark, light, k);
                c = Vector3.Lerp(c, baseCol, 0.35f) * (0.94f + 0.08f * strata);
                col[y * size + x] = c;
            }
        var rnd = new System.Random(seed);
        int pebbles = size * size / 900;
        const float worldAspect = 7f / (14f / 1.2f);
        for (int p = 0; p < pebbles; p++)
        {
            float cx = (float)rnd.NextDouble() * size, cy = (float)rnd.NextDouble() * size;
            float big = (float)rnd.NextDouble();
            float rx = 2f + big * big * 7f, ry = rx * worldAspect * (0.7f + (float)rnd.NextDouble() * 0.3f);
            float tone = 0.75f + (float)rnd.NextDouble() * 0.4f;
            var pc = Vector3.Lerp(new Vector3(0.66f, 0.46f, 0.3f), new Vector3(0.9f, 0.72f, 0.52f), (float)rnd.NextDouble()) * tone;
            int x0 = (int)MathF.Floor(cx - rx - 2), x1 = (int)MathF.Ceiling(cx + rx + 2);
            int y0 = (int)MathF.Floor(cy - ry - 2), y1 = (int)MathF.Ceiling(cy + ry + 2);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    int wx = ((x % size) + size) % size, wy = ((y % size) + size) % size;
                    ref var dst = ref col[wy * size + wx];
                    if (d < 1f)
                    {
                        // Rows run from the top, so dy < 0 is the pebble's upper, lit side.
                        float shade = 1f - dy * 0.25f - dx * 0.08f;
                        float edge = Mathf.Clamp01((1f - d) * rx);
                        dst = Vector3.Lerp(dst, pc * shade, edge);
                    }
                    else if (d < 1.35f && dy > 0f)
                    {
                        dst *= 1f - 0.25f * (1.35f - d) / 0.35f; // a soft shadow under it
                    }
                }
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = col[y * size + x];
                t.SetPixel(x, y, new Color(c.X, c.Y, c.Z, 1f));
            }
        return t;
    }

    /// <summary>Value noise on a periodic lattice, so it tiles across the texture's edges.</summary>
    sealed class TileNoise
    {
        readonly float[] _values;
        readonly int _size;
        public TileNoise(int size, int seed)
        {
            _size = size;
            var rnd = new System.Random(seed);
            _values = new float[size * size];
            for (int i = 0; i < _values.Length; i++) _values[i] = (float)(rnd.NextDouble() * 2 - 1);
        }

        float Lattice(int x, int y, int period)
        {
            x = ((x % period) + period) % period; y = ((y % period) + period) % period;
            return _values[(y * 131 + x * 17) % _values.Length];
        }

        float Value(float x, float y, int period)
        {
            int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
            float fx = x - xi, fy = y - yi;
            fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
            float a = Lattice(xi, yi, period), b = Lattice(xi + 1, yi, period);
            float c = Lattice(xi, yi + 1, period), d = Lattice(xi + 1, yi + 1, period);
            return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fx), Mathf.LerpUnclamped(c, d, fx), fy);
        }

        /// <summary>Octaves of noise with cells of <paramref name="cell"/> pixels, halving each octave.</summary>
        public float Fractal(float x, float y, int cell, int octaves)
        {
            float sum = 0f, amp = 0.5f, norm = 0f;
            for (int o = 0; o < octaves && cell >= 1; o++, cell /= 2, amp *= 0.5f)
            {
                int period = Math.Max(1, _size / cell);
                sum += Value(x / cell, y / cell, period) * amp;
                norm += amp;
            }
            return norm > 0 ? sum / norm : 0f;
        }
    }
}
