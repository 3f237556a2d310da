using Pebblix.Engine.Tweens;
using Pebblix.Engine.Content;

namespace Pebblix.Game.UI;

/// <summary>
/// One authored clip of a <see cref="UIAnimator"/>: curves over the clip's own time (seconds) for the
/// element's scale, turn, offset and opacity, and named events. An unset curve leaves its property alone.
/// </summary>
public class UIAnimClip
{
    public string name = "Clip";
    [Range(0, 600)] public float length = 1f;
    public bool loop;
    /// <summary>Multiplies the element's authored scale.</summary>
    public AnimationCurve scale;
    /// <summary>Turn about the screen axis, degrees, added to the authored rotation.</summary>
    public AnimationCurve rotation;
    /// <summary>Offset from the authored anchored position, canvas units.</summary>
    public AnimationCurve offsetX;
    public AnimationCurve offsetY;
    /// <summary>Opacity of the element's canvas group (or image when it has none).</summary>
    public AnimationCurve alpha;
    public List<UIAnimEvent> events = new();
    /// <summary>Played when this clip ends (not for looping clips); empty to hold the last pose.</summary>
    public string next;
}
