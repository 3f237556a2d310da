/*
 * Each visible character's four vertices are turned about its baseline centre and lifted by the
 * curve, read at the character's place between the text bounds, 0 at the left and 1 at the right.
 * Awake finds the Text, and DoTextWarp does the bending on geometry that already holds characters.
 * Results go into both Vertices and SourceVertices, so another call without a rebuild bends the
 * bent shape further.
 */
using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>
/// Bends a line of text along an authored curve, each character tilted to the curve's slope. The bent
/// line becomes the text's rest shape until the text is rebuilt, so an appear effect rises into it.
/// </summary>
public class WarpText : Component
{
    public Text textComponent;
    public AnimationCurve vertexCurve = new(new Keyframe(0f, 0f), new Keyframe(0.25f, 2f), new Keyframe(0.5f, 0f), new Keyframe(0.75f, 2f), new Keyframe(1f, 0f));
    public float curveScale = 1f;

    protected override void Awake()
    {
        if (!textComponent.IsAlive()) textComponent = GetComponent<Text>();
    }

    public void DoTextWarp()
    {
        if (!textComponent.IsAlive()) textComponent = GetComponent<Text>();
        if (!textComponent.IsAlive() || vertexCurve == null) return;
        vertexCurve.PreWrapMode = CurveWrapMode.Clamp;
        vertexCurve.PostWrapMode = CurveWrapMode.Clamp;
        var g = textComponent.Geometry;
        if (g.CharacterCount == 0 || g.VisibleCount == 0) return;

        float minX = g.Bounds.XMin, maxX = g.Bounds.XMax;
        // The floor keeps the division by width defined when the bounds have no width.
        float width = MathF.Max(maxX - minX, 1e-4f);
        // With curveScale 1, a curve value of 2 lifts a character by 20 units.
        float c = curveScale * 10f;
        var chars = g.Characters;
        for (int i = 0; i < g.CharacterCount; i++)
        {
            ref readonly var ch = ref chars[i];
            if (!ch.IsVisible || ch.VertexIndex < 0) continue;
            int v = ch.VertexIndex;
            var anchor = new Vector2((g.SourceVertices[v].X + g.SourceVertices[v + 2].X) * 0.5f, ch.Baseline);
            float x0 = (anchor.X - minX) / width;
            float x1 = x0 + 0.0001f;
            float y0 = vertexCurve.Evaluate(x0) * c;
            float y1 = vertexCurve.Evaluate(x1) * c;
            var tangent = new Vector2(minX + width * x1 - anchor.X, y1 - y0);
            float angle = 0f;
            if (tangent.LengthSquared() > 0f)
            {
                // Acos gives 0 to 180 degrees without a sign, so a falling slope takes 360 - a: 10
                // degrees downhill becomes 350, the same turn as -10.
                float a = MathF.Acos(Math.Clamp(Vector2.Normalize(tangent).X, -1f, 1f)) * 57.29578f;
                angle = tangent.Y > 0f ? a : 360f - a;
            }
            var rot = Matrix3x2.CreateRotation(angle * MathF.PI / 180f);
            for (int j = 0; j < 4; j++)
            {
                var p = Vector2.Transform(g.SourceVertices[v + j] - anchor, rot) + new Vector2(0f, y0) + anchor;
                g.Vertices[v + j] = p;
                g.SourceVertices[v + j] = p;
            }
        }
    }
}
