/*
 * Plays a one-shot reveal by rewriting a text's mesh each frame. Awake hides the text through its
 * alpha, and DoAnimation then starts the coroutine. For every visible character the coroutine
 * samples the two curves at a time delayed by its distance from the middle of the line, and writes
 * moved, scaled and faded corners into the text geometry. When the position curve's time has run
 * out, it restores the source vertices and stores the final opacity in the text's own colour.
 */
using System.Collections;
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Engine.Content;

namespace Pebblix.Game.UI;

/// <summary>
/// Makes the characters of a text rise into place and fade in, the middle of the line first and the
/// ends <see cref="charDelta"/> of curve time later. The text stays invisible until the effect runs.
/// </summary>
public class TextAppearAnim : Component
{
    public AnimationCurve posYCurve = new(new Keyframe(0f, -60f, 0f, 0f), new Keyframe(0.6f, 8f, 0f, 0f), new Keyframe(0.8f, 0f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));
    public AnimationCurve alphaCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    public float curveScale = 1f;
    /// <summary>
    /// Counted in curve time, not seconds: 0.2 at an animSpeed of 0.6 is a delay of about 0.33 s.
    /// </summary>
    [Range(0, 60)] public float charDelta = 0.2f;
    [NonNegative] public float animSpeed = 0.6f;
    public Text textComponent;

    Routine _routine;

    protected override void Awake()
    {
        if (!textComponent.IsAlive()) textComponent = GetComponent<Text>();
        if (textComponent.IsAlive()) textComponent.Color = textComponent.Color.WithAlpha(0f);
    }

    public void DoAnimation()
    {
        if (!textComponent.IsAlive() || !SceneObject.ActiveInHierarchy) return;
        // Two routines running together would overwrite each other's vertices and colours.
        if (_routine != null) StopRoutine(_routine);
        _routine = StartRoutine(DoAnimationCR());
    }

    public IEnumerator DoAnimationCR()
    {
        var text = textComponent;
        var g = text.Geometry;
        if (g.VisibleCount == 0 || posYCurve == null || posYCurve.Length == 0) yield break;
        var copy = new Vector2[g.VertexCount];

        float minX = g.Bounds.XMin, maxX = g.Bounds.XMax;
        float width = MathF.Max(maxX - minX, 1e-4f);
        float T = posYCurve.EndTime;
        float L = posYCurve[posYCurve.Length - 1].Value;
        float F0 = posYCurve[0].Value;
        // Height at which a character has half its size, 30% of the way back from the end value to
        // the start value; -18 with the default curve.
        float low = 0.7f * L + 0.3f * F0;
        var baseColor = text.Color;
        float t = 0f;

        while (t <= T)
        {
            // Fetched anew each frame, since the text may have been rebuilt with more vertices
            // than the buffer holds.
            g = text.Geometry;
            if (copy.Length < g.VertexCount) copy = new Vector2[g.VertexCount];
            var chars = g.Characters;
            for (int i = 0; i < g.CharacterCount; i++)
            {
                ref readonly var c = ref chars[i];
                if (!c.IsVisible || c.VertexIndex < 0) continue;
                int v = c.VertexIndex;
                var anchor = Anchor(g, c);
                float x = (anchor.X - minX) / width;
                // 1 at the middle of the line, 0 at both ends: x = 0.25 gives 0.5, so that
                // character lags by half of charDelta.
                float s = MathF.Abs(MathF.Abs(2f * x - 1f) - 1f);
                float u = t - charDelta + s * charDelta;
                float y = posYCurve.Evaluate(u) * curveScale;
                // Size follows height: with the defaults, y = -18 gives 0.5, y = 0 gives 1 and the
                // overshoot at 8 gives about 1.22. A curve that starts and ends at the same value
                // keeps full size.
                float k = MathF.Abs(L - low) < 1e-6f ? 1f : 0.5f + (y - low) / (L - low) * 0.5f;
                var lift = new Vector2(0f, y - L);
                for (int j = 0; j < 4; j++)
                    copy[v + j] = anchor + (g.SourceVertices[v + j] - anchor) * k + lift;
                float a = Mathf.Clamp((int)(AlphaAt(u) * curveScale * 255f), 0, 255) / 255f;
                var col = baseColor.WithAlpha(a);
                for (int j = 0; j < 4; j++) g.Colors[v + j] = col;
            }
            Array.Copy(copy, g.Vertices, g.VertexCount);
            t += Time.DeltaTime * animSpeed;
            yield return null;
        }

        // Rest: every character in its place at the curve's final opacity, kept if the text is rebuilt.
        g = text.Geometry;
        Array.Copy(g.SourceVertices, g.Vertices, g.VertexCount);
        float end = Mathf.Clamp01(AlphaAt(alphaCurve != null && alphaCurve.Length > 0 ? alphaCurve.EndTime : 1f) * curveScale);
        text.Color = baseColor.WithAlpha(end);
        yield return null;
        _routine = null;
    }

    float AlphaAt(float u) => alphaCurve == null || alphaCurve.Length == 0 ? 1f : alphaCurve.Evaluate(u);

    /// <summary>Middle of the character's cell on its baseline, following any shape the rest pose was given.</summary>
    internal static Vector2 Anchor(TextGeometry g, in TextCharInfo c)
    {
        int v = c.VertexIndex;
        var bl = g.SourceVertices[v];
        var tr = g.SourceVertices[v + 2];
        var br = g.SourceVertices[v + 3];
        // How far the quad's bottom edge was moved from the character's laid-out position; the
        // baseline moves with it.
        float shift = (bl.Y + br.Y) * 0.5f - c.BottomLeft.Y;
        return new Vector2((bl.X + tr.X) * 0.5f, c.Baseline + shift);
    }
}
