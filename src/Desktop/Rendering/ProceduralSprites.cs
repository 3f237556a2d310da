/*
 * Builds a square sprite from nothing but its name, by evaluating a formula at each pixel. KindOf
 * turns the name into a shape; Create then asks Shade for a colour at each pixel centre. Shade
 * gets signed distances (negative inside, zero on the edge) from helpers such as Heart, Star,
 * Segment and RoundBox, turns them into opacity with Cover and stacks the layers back to front
 * with Over. BorderOf goes through the same KindOf, so a name's stretch borders and its picture
 * agree. The class keeps no state: each result depends on the name alone.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Rendering;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Icons drawn in code for sprite names that have no PNG: hearts, stars, coins, buttons, circles and
/// rounded panels, picked by the words in the name ("ui/heart", "icon_star_big", "btn_green").
/// Shapes are signed distance fields, so their edges are smooth at any size. Sizes in pixels.
/// </summary>
internal static class ProceduralSprites
{
    /// <summary>
    /// The shapes are laid out in -1..1, so one unit is 64 pixels. BorderOf's 40 is in pixels and
    /// does not follow this value: it suits the 0.6 corner radius of buttons and panels, which is
    /// 38.4 pixels at this size.
    /// </summary>
    public const int Size = 128;

    /// <summary>Nine-slice borders (left, bottom, right, top) in sprite pixels for the shapes that stretch.</summary>
    public static Vector4 BorderOf(string name) => KindOf(name) switch
    {
        Kind.Button or Kind.Panel => new Vector4(40, 40, 40, 40),
        _ => Vector4.Zero,
    };

    enum Kind { Heart, Star, Coin, Button, Circle, Panel, Ring, Lock, Check, Cross, Plus, Arrow, Gem, White }

    /// <summary>
    /// The first match wins, so the order of the tests is part of the result: "btn_lock" gives
    /// Lock, and Button is reached only when no icon word occurs. Matching is by substring, so a
    /// new short word can capture longer names. Null, empty and unmatched names give Panel.
    /// </summary>
    static Kind KindOf(string name)
    {
        var n = (name ?? "").ToLowerInvariant();
        if (n.Contains("heart") || n.Contains("life") || n.Contains("lives")) return Kind.Heart;
        if (n.Contains("star")) return Kind.Star;
        if (n.Contains("coin") || n.Contains("gold")) return Kind.Coin;
        if (n.Contains("gem") || n.Contains("diamond")) return Kind.Gem;
        if (n.Contains("lock")) return Kind.Lock;
        if (n.Contains("check") || n.Contains("tick")) return Kind.Check;
        if (n.Contains("close") || n.Contains("cross")) return Kind.Cross;
        if (n.Contains("plus") || n.Contains("add")) return Kind.Plus;
        if (n.Contains("arrow")) return Kind.Arrow;
        if (n.Contains("ring")) return Kind.Ring;
        if (n.Contains("circle") || n.Contains("dot") || n.Contains("round") || n.Contains("ball")) return Kind.Circle;
        if (n.Contains("white") || n.Contains("pixel") || n.Contains("square")) return Kind.White;
        if (n.Contains("button") || n.Contains("btn")) return Kind.Button;
        return Kind.Panel;
    }

    public static TextureData Create(string name)
    {
        var kind = KindOf(name);
        var t = new TextureData(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // p in -1..1, y up.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                t.SetPixel(x, y, Shade(kind, p));
            }
        return t;
    }

    /// <summary>
    /// Opacity from a distance: 0.5 on the edge, 1 from aa/2 inside, 0 from aa/2 outside. A pixel
    /// is 2/128 wide in these units, so the default ramp spans 1.1 pixels; larger values of aa give
    /// the soft highlights.
    /// </summary>
    static float Cover(float d, float aa = 2.2f / Size) => Mathf.Clamp01(0.5f - d / aa);

    /// <summary>
    /// Source-over blending on colours that are not premultiplied, hence the division by outA. Over
    /// a clear background with a = 0.5, the top colour keeps its RGB and gets alpha 0.5.
    /// </summary>
    static Color Over(Color under, Color over, float a)
    {
        a *= over.A;
        float outA = a + under.A * (1 - a);
        // With both layers transparent the division below would be 0/0.
        if (outA <= 0f) return Color.Clear;
        return new Color((over.R * a + under.R * under.A * (1 - a)) / outA, (over.G * a + under.G * under.A * (1 - a)) / outA,
            (over.B * a + under.B * under.A * (1 - a)) / outA, outA);
    }

    // White-ish shapes are tinted by the UI's colour; icons keep their own colours.
    static Color Shade(Kind kind, Vector2 p)
    {
        switch (kind)
        {
            case Kind.Heart:
            {
                // Scaling p up shrinks the shape, and adding to p.Y moves it down; this leaves
                // room for the rim.
                float d = Heart(p * 1.12f + new Vector2(0, 0.08f));
                // Subtracting from a distance grows the shape, so this darker copy shows as a 0.06
                // rim once the body covers its middle.
                var c = Over(Color.Clear, new Color(0.55f, 0.05f, 0.12f), Cover(d - 0.06f));
                var body = Color.Lerp(new Color(1f, 0.32f, 0.38f), new Color(0.86f, 0.1f, 0.2f), Mathf.Clamp01(0.5f - p.Y * 0.6f));
                c = Over(c, body, Cover(d));
                float shine = Vector2.Distance(p, new Vector2(-0.35f, 0.35f)) - 0.16f;
                // Multiplying by the body's own cover, inset by 0.05, keeps the highlight from
                // spilling over the rim.
                return Over(c, new Color(1, 1, 1, 0.75f), Cover(shine, 0.08f) * Cover(d + 0.05f));
            }
            case Kind.Star:
            {
                float d = Star(p, 0.92f, 0.45f);
                var c = Over(Color.Clear, new Color(0.72f, 0.42f, 0.02f), Cover(d - 0.06f));
                var body = Color.Lerp(new Color(1f, 0.9f, 0.3f), new Color(1f, 0.66f, 0.08f), Mathf.Clamp01(0.5f - p.Y * 0.6f));
                c = Over(c, body, Cover(d));
                return Over(c, new Color(1, 1, 0.85f, 0.55f), Cover(Star(p * 1.9f + new Vector2(0.25f, -0.35f), 0.9f, 0.45f), 0.1f) * Cover(d + 0.08f));
            }
            case Kind.Coin:
            {
                float r = p.Length();
                var c = Over(Color.Clear, new Color(0.7f, 0.42f, 0.02f), Cover(r - 0.96f));
                c = Over(c, new Color(1f, 0.78f, 0.15f), Cover(r - 0.86f));
                // The absolute value turns a disc into a band, here from r = 0.57 to 0.67.
                c = Over(c, new Color(0.93f, 0.62f, 0.06f), Cover(MathF.Abs(r - 0.62f) - 0.05f));
                float bar = MathF.Max(MathF.Abs(p.X) - 0.12f, MathF.Abs(p.Y) - 0.36f);
                c = Over(c, new Color(0.93f, 0.62f, 0.06f), Cover(bar));
                return Over(c, new Color(1, 1, 1, 0.5f), Cover(Vector2.Distance(p, new Vector2(-0.38f, 0.4f)) - 0.14f, 0.1f));
            }
            case Kind.Gem:
            {
                float d = MathF.Abs(p.X) * 0.9f + MathF.Abs(p.Y + 0.05f) * 0.75f - 0.75f;
                var c = Over(Color.Clear, new Color(0.1f, 0.3f, 0.7f), Cover(d - 0.05f));
                c = Over(c, p.X < 0 ? new Color(0.45f, 0.8f, 1f) : new Color(0.25f, 0.6f, 0.98f), Cover(d));
                return c;
            }
            case Kind.Button:
            {
                // A rounded white button with a darker lip at the bottom, for tinting.
                float body = RoundBox(p - new Vector2(0, 0.04f), new Vector2(0.96f, 0.9f), 0.6f);
                // The lip spans y from -0.96 to 0.92 and the body from -0.86 to 0.94, so only the
                // bottom 0.1, about 6 pixels, stays visible.
                float lip = RoundBox(p + new Vector2(0, 0.02f), new Vector2(0.96f, 0.94f), 0.6f);
                var c = Over(Color.Clear, new Color(0.72f, 0.72f, 0.76f), Cover(lip));
                c = Over(c, Color.White, Cover(body));
                return Over(c, new Color(1, 1, 1, 0.35f), Cover(RoundBox(p - new Vector2(0, 0.5f), new Vector2(0.8f, 0.28f), 0.28f), 0.05f));
            }
            case Kind.Panel:
                return Over(Color.Clear, Color.White, Cover(RoundBox(p, new Vector2(0.97f, 0.97f), 0.6f)));
            case Kind.Circle:
                return Over(Color.Clear, Color.White, Cover(p.Length() - 0.97f));
            case Kind.Ring:
                return Over(Color.Clear, Color.White, Cover(MathF.Abs(p.Length() - 0.82f) - 0.14f));
            case Kind.Lock:
            {
                float body = RoundBox(p + new Vector2(0, 0.25f), new Vector2(0.62f, 0.5f), 0.12f);
                // The max cuts the ring off below y = 0.2. The body's top is at 0.25, so the two
                // overlap and leave no gap.
                float shackle = MathF.Max(MathF.Abs(Vector2.Distance(p, new Vector2(0, 0.25f)) - 0.36f) - 0.1f, -(p.Y - 0.2f));
                return Over(Color.Clear, Color.White, Cover(MathF.Min(body, shackle)));
            }
            case Kind.Check:
                // The min joins the strokes, and subtracting 0.16 gives them that half-width with
                // round ends.
                return Over(Color.Clear, Color.White, Cover(MathF.Min(Segment(p, new(-0.65f, 0.02f), new(-0.2f, -0.45f)), Segment(p, new(-0.2f, -0.45f), new(0.7f, 0.55f))) - 0.16f));
            case Kind.Cross:
                return Over(Color.Clear, Color.White, Cover(MathF.Min(Segment(p, new(-0.6f, -0.6f), new(0.6f, 0.6f)), Segment(p, new(-0.6f, 0.6f), new(0.6f, -0.6f))) - 0.16f));
            case Kind.Plus:
                return Over(Color.Clear, Color.White, Cover(MathF.Min(Segment(p, new(-0.7f, 0), new(0.7f, 0)), Segment(p, new(0, -0.7f), new(0, 0.7f))) - 0.17f));
            case Kind.Arrow:
            {
                float shaft = Segment(p, new(-0.7f, 0), new(0.55f, 0)) - 0.14f;
                float head = MathF.Min(Segment(p, new(0.7f, 0), new(0.2f, 0.5f)), Segment(p, new(0.7f, 0), new(0.2f, -0.5f))) - 0.14f;
                return Over(Color.Clear, Color.White, Cover(MathF.Min(shaft, head)));
            }
            // Only White gets here: opaque to the very edge, with no smoothing.
            default:
                return Color.White;
        }
    }

    /// <summary>
    /// Distance to the nearest point of the segment; the clamp keeps that point between the ends.
    /// The ends must differ, or the division is 0/0.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length();
    }

    /// <summary>
    /// Measures to a box shrunk by r, then takes r off again, which rounds the corners. r must not
    /// exceed the smaller half extent. For half 0.97 and r 0.6, the point (0.97, 0) gives q = (0.6,
    /// -0.37) and a distance of 0.
    /// </summary>
    static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    // Two circles and a point below, joined: a heart that reads well small.
    static float Heart(Vector2 p)
    {
        // Folding x lets one circle and one slanted line serve both halves.
        p.X = MathF.Abs(p.X);
        float circle = Vector2.Distance(p, new Vector2(0.38f, 0.28f)) - 0.42f;
        // The lower wedge: the region under both lines from the tip toward the circles.
        var tip = new Vector2(0f, -0.82f);
        var dir = Vector2.Normalize(new Vector2(0.72f, 0.86f));
        // Points out of the heart, so the dot product below is negative inside. The line passes
        // 0.415 from the circle's centre, nearly tangent to its 0.42 radius; moving the tip,
        // direction or circle alone would put a kink in the side.
        var n = new Vector2(dir.Y, -dir.X);
        float wedge = MathF.Max(Vector2.Dot(p - tip, n), p.Y - 0.3f);
        return MathF.Min(circle, wedge);
    }

    static float Star(Vector2 p, float outer, float inner)
    {
        // Distance to a five-pointed star, by folding into one sector.
        float a = MathF.Atan2(p.X, p.Y);
        float sector = MathF.Tau / 5f;
        // C#'s % keeps the sign of a negative angle, so the sector is added and the remainder
        // taken again: -10° becomes 62°, then 26°. Afterwards a tip lies at 0 and the valleys at
        // ±36°.
        a = ((a % sector) + sector) % sector - sector * 0.5f;
        var q = new Vector2(MathF.Sin(MathF.Abs(a)), MathF.Cos(a)) * p.Length();
        var tip = new Vector2(0, outer);
        var valley = new Vector2(MathF.Sin(sector * 0.5f), MathF.Cos(sector * 0.5f)) * inner;
        var e = valley - tip;
        var w = q - tip;
        float h = Mathf.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
        float dist = (w - e * h).Length();
        // The cross product tells which side of the tip-to-valley edge the point is on. At the
        // centre it is negative, so the inside gets a negative distance.
        float side = e.X * w.Y - e.Y * w.X;
        return side > 0 ? dist : -dist;
    }
}
