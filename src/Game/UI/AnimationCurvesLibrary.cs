using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Game.UI;

/// <summary>
/// The named curves the screens share, authored once in "ui/AnimationCurvesLibrary". Components point
/// at that template's root; <see cref="Shared"/> is the same asset for code that was given none.
/// Every curve maps normalised time (0..1) to a value: eased progress for the icon and flight curves,
/// a scale for the click, panel and heart curves.
/// </summary>
public class AnimationCurvesLibrary : Component
{
    public const string ResourcePath = "ui/AnimationCurvesLibrary";

    public AnimationCurve uiIconPosIn = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve uiIconScaleIn = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve uiIconFadeIn = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve uiIconPosOut = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve uiIconScaleOut = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve uiIconFadeOut = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve bezierEaseStar = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve uiButtonClick = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public AnimationCurve uiPanelAppear = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve uiPanelHide = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public AnimationCurve uiHeartScale = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public AnimationCurve fireballSpeed = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    static AnimationCurvesLibrary _shared;
    static bool _warned;

    static AnimationCurvesLibrary()
    {
        Engine.Hosting.EngineRuntime.Resetting += () => { _shared = null; _warned = false; };
    }

    /// <summary>The authored library; plain curves (with one warning) when the content is missing or broken.</summary>
    public static AnimationCurvesLibrary Shared
    {
        get
        {
            if (_shared != null) return _shared;
            if (Templates.TryLoad<AnimationCurvesLibrary>(ResourcePath, out var lib, out var error)) return _shared = lib;
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"Animation curves couldn't be loaded ({error}); using plain curves");
            }
            var holder = new SceneObject("AnimationCurvesLibrary", null);
            return _shared = holder.AddComponent<AnimationCurvesLibrary>();
        }
    }

    /// <summary>The given library, else the shared one.</summary>
    public static AnimationCurvesLibrary Or(AnimationCurvesLibrary library) => library != null ? library : Shared;

    /// <summary>Evaluates a curve that may be unset (identity then).</summary>
    public static float Eval(AnimationCurve curve, float t) => curve == null || curve.Length == 0 ? t : curve.Evaluate(t);

    /// <summary>
    /// Scales <paramref name="target"/> evenly by the curve (unset: identity) over <paramref name="seconds"/>
    /// of linear normalised time. The curve's first value is taken at once: a tween only moves from the next frame.
    /// </summary>
    public static Tween ScaleAlong(Transform target, AnimationCurve curve, float seconds)
    {
        seconds = Motion.Duration(seconds);
        target.LocalScale = new Vector3(Eval(curve, 0f));
        return Tweens.To(() => 0f, d => { if (target.SceneObject.IsAlive()) target.LocalScale = new Vector3(Eval(curve, d)); }, 1f, seconds)
            .SetEase(Ease.Linear).SetTarget(target);
    }
}
