/*
 * Pairs five texture names with delegates that paint them; Register must run before the names can
 * be used. Draw calls one shader method per pixel with a point in the square from -1 to 1. Every
 * shader except FieldPixel measures signed distances to shapes (negative inside), turns them into
 * opacity with Cover and stacks colours back to front with Over. The shaders depend on nothing but
 * the point, and the only state that changes is the _registered flag.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Rendering;

namespace Pebblix.Game.PowerUps;

/// <summary>
/// The power-ups' pictures, drawn in code as distance fields so their edges stay smooth at any size:
/// the button icons (a flame, a horseshoe magnet, two balls) and the markers under the finger (a
/// target reticle, the rings of a magnetic field). Markers are white and take their material's tint.
/// </summary>
public static class PowerUpTextures
{
    public const string Target = "powerups/target";
    public const string MagnetField = "powerups/magnet_field";
    public const string IconFireball = "powerups/icon_fireball";
    public const string IconMagnet = "powerups/icon_magnet";
    public const string IconDuplicate = "powerups/icon_duplicate";

    const int Size = 128;
    /// <summary>
    /// Width of the soft rim in shape units: a pixel spans 2 / 128, so this is 1.25 pixels.
    /// </summary>
    const float Edge = 2.5f / Size;

    static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        TextureLibrary.Register(Target, () => Draw(TargetPixel));
        TextureLibrary.Register(MagnetField, () => Draw(FieldPixel));
        TextureLibrary.Register(IconFireball, () => Draw(FlamePixel));
        TextureLibrary.Register(IconMagnet, () => Draw(MagnetPixel));
        TextureLibrary.Register(IconDuplicate, () => Draw(TwinsPixel));
    }

    static TextureData Draw(Func<Vector2, Color> shade)
    {
        var t = new TextureData(Size, Size);
        // Samples pixel centres, so x runs from -0.996 to 0.996. Y is flipped: row 0 gets the
        // highest y, which lets shapes be written with y pointing up.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t.SetPixel(x, y, shade(new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f)));
        return t;
    }

    /// <summary>
    /// Opacity is 1 from Edge / 2 inside the outline, 0.5 on it and 0 from Edge / 2 outside.
    /// </summary>
    static float Cover(float d) => Mathf.Clamp01(0.5f - d / Edge);
    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;
    static float Ring(Vector2 p, float r, float width) => MathF.Abs(p.Length() - r) - width * 0.5f;

    /// <summary>
    /// Distance to a capsule: h is the projection on a-b, clamped so the ends are round. The points
    /// must differ, as their squared distance is the divisor.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - r;
    }

    /// <summary>
    /// Minimum with a rounded joint: inputs k or more apart give the plain smaller one, while equal
    /// inputs give a - k / 4, which swells the shape where parts meet.
    /// </summary>
    static float SmoothMin(float a, float b, float k)
    {
        float h = Mathf.Clamp01(0.5f + 0.5f * (b - a) / k);
        return Mathf.Lerp(b, a, h) - k * h * (1f - h);
    }

    static Color Over(Color under, Color over, float a)
    {
        a *= over.A;
        float outA = a + under.A * (1f - a);
        // Without this, two transparent layers would divide by zero below.
        if (outA <= 0f) return Color.Clear;
        // Colours are not premultiplied, hence the division: 0.5 over 0.5 gives outA 0.75, two
        // thirds of the colour coming from the upper layer.
        float Mix(float u, float o) => (o * a + u * under.A * (1f - a)) / outA;
        return new Color(Mix(under.R, over.R), Mix(under.G, over.G), Mix(under.B, over.B), outA);
    }

    static Color Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    // Outer ring, a thin inner ring, four ticks pointing at the centre and a dot: reads as "it lands here".
    static Color TargetPixel(Vector2 p)
    {
        float d = Ring(p, 0.82f, 0.1f);
        d = MathF.Min(d, Ring(p, 0.46f, 0.055f));
        d = MathF.Min(d, Circle(p, Vector2.Zero, 0.09f));
        foreach (var dir in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            d = MathF.Min(d, Segment(p, dir * 0.58f, dir * 0.97f, 0.035f));
        float glow = Mathf.Clamp01(1f - p.Length()) * 0.22f;
        var c = new Color(1f, 1f, 1f, glow);
        return Over(c, Color.White, Cover(d));
    }

    // Three soft rings fading outward, like a field spreading from the magnet.
    static Color FieldPixel(Vector2 p)
    {
        float r = p.Length();
        float a = 0f;
        float[] radii = { 0.34f, 0.6f, 0.86f };
        for (int i = 0; i < radii.Length; i++)
        {
            float k = MathF.Abs(r - radii[i]) / 0.07f;
            // The rings peak at 1, 0.75 and 0.5; taking the maximum keeps overlapping falloffs
            // from adding up.
            a = MathF.Max(a, MathF.Exp(-k * k) * (1f - i * 0.25f));
        }
        a = MathF.Max(a, Mathf.Clamp01(1f - r / 0.95f) * 0.18f);
        return new Color(1f, 1f, 1f, Mathf.Clamp01(a));
    }

    static float Flame(Vector2 p, float scale)
    {
        p /= scale;
        float body = Circle(p, new Vector2(0f, -0.28f), 0.5f);
        float tip = Segment(p, new Vector2(0f, -0.1f), new Vector2(0.08f, 0.86f), 0.06f);
        float lick = Segment(p, new Vector2(-0.2f, -0.1f), new Vector2(-0.38f, 0.42f), 0.05f);
        float f = SmoothMin(body, tip, 0.38f);
        f = SmoothMin(f, lick, 0.2f);
        // Scaling back restores texture units, so the rim Cover draws is equally wide at every
        // flame size.
        return f * scale;
    }

    static Color FlamePixel(Vector2 p)
    {
        // Adding to p.Y moves a flame down, and subtracting from the distance grows it. The
        // smaller layers move further down to stay nested near the base.
        var c = Over(Color.Clear, Hex(0x7A1E0C, 0.55f), Cover(Flame(p + new Vector2(0f, 0.05f), 0.98f) - 0.02f));
        c = Over(c, Hex(0xF2471C), Cover(Flame(p, 0.92f)));
        c = Over(c, Hex(0xFF9A1F), Cover(Flame(p + new Vector2(0f, 0.12f), 0.68f)));
        c = Over(c, Hex(0xFFE36B), Cover(Flame(p + new Vector2(0f, 0.26f), 0.42f)));
        c = Over(c, Color.White.WithAlpha(0.8f), Cover(Circle(p, new Vector2(-0.1f, -0.3f), 0.07f)));
        return c;
    }

    static Color MagnetPixel(Vector2 p)
    {
        // Turning the sample point clockwise turns the picture counter-clockwise, by about 20
        // degrees.
        p = Rotate(p, -0.35f);
        var centre = new Vector2(0f, -0.05f);
        const float mid = 0.45f, width = 0.3f;
        // A U opening upwards: the lower half of a thick ring and two legs up from its ends.
        var q = p - centre;
        // MaxValue drops the upper half from the minimum below; the legs start at y = -0.05,
        // exactly where the arc stops.
        float arc = q.Y <= 0f ? MathF.Abs(q.Length() - mid) - width * 0.5f : float.MaxValue;
        float left = Box(p, new Vector2(-mid, 0.32f), new Vector2(width * 0.5f, 0.37f));
        float right = Box(p, new Vector2(mid, 0.32f), new Vector2(width * 0.5f, 0.37f));
        float u = MathF.Min(arc, MathF.Min(left, right));
        float tips = MathF.Min(Box(p, new Vector2(-mid, 0.58f), new Vector2(width * 0.5f, 0.11f)),
                               Box(p, new Vector2(mid, 0.58f), new Vector2(width * 0.5f, 0.11f)));
        var c = Over(Color.Clear, Hex(0x5A0F18, 0.5f), Cover(u - 0.05f));
        c = Over(c, Hex(0xE8343F), Cover(u));
        // The maximum intersects the shapes, so the pale tips cannot spill outside the U.
        c = Over(c, Hex(0xDDE5EE), Cover(MathF.Max(u, tips)));
        // A highlight along the curve.
        float shine = MathF.Abs(q.Length() - (mid + 0.06f)) - 0.03f;
        c = Over(c, Color.White.WithAlpha(0.45f), Cover(MathF.Max(shine, u + 0.02f)));
        return c;
    }

    static Color TwinsPixel(Vector2 p)
    {
        var back = new Vector2(-0.26f, 0.2f);
        var front = new Vector2(0.2f, -0.2f);
        var c = Over(Color.Clear, Hex(0x1B1430, 0.35f), Cover(Circle(p, front + new Vector2(0.03f, -0.05f), 0.5f)));
        c = Over(c, Hex(0x52B7F5), Cover(Circle(p, back, 0.46f)));
        c = Over(c, Color.White.WithAlpha(0.55f), Cover(Circle(p, back + new Vector2(-0.14f, 0.15f), 0.1f)));
        // A white gap keeps the two balls apart, as the game does with a ball and its copy.
        c = Over(c, Color.White, Cover(Circle(p, front, 0.53f)));
        // Smaller than the white disc below it, leaving a rim 0.07 wide.
        c = Over(c, Hex(0xFF5D7A), Cover(Circle(p, front, 0.46f)));
        c = Over(c, Color.White.WithAlpha(0.6f), Cover(Circle(p, front + new Vector2(-0.14f, 0.15f), 0.1f)));
        return c;
    }

    static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        // Outside, the positive parts of d give the distance to the nearest edge or corner;
        // inside, the larger negative part gives the depth.
        var d = Vector2.Abs(p - centre) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}
