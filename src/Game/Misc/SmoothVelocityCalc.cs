using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Misc;

/// <summary>
/// A smoothed velocity of a UI rect's anchored position (in thousands of UI units a second by default),
/// for effects that squash or turn UI elements as they fly. It stops computing once the rect is still.
/// </summary>
public class SmoothVelocityCalc : Component
{
    public UIRect rectTransform;
    public float scaleDownFactor = 1000f;
    public Vector3 lastFramePos;
    public Vector3 lastFrameVel;
    public float smoothFactor = 10f;

    public Vector3 GetVelocity() => lastFrameVel;

    protected override void Awake()
    {
        if (!rectTransform.IsAlive()) rectTransform = GetComponent<UIRect>();
    }

    protected override void Start()
    {
        if (rectTransform.IsAlive()) lastFramePos = new Vector3(rectTransform.AnchoredPosition, 0f);
    }

    protected override void Update()
    {
        if (!rectTransform.IsAlive()) return;
        float dt = Time.DeltaTime;
        var p = new Vector3(rectTransform.AnchoredPosition, 0f);
        if (p == lastFramePos && lastFrameVel.Length() < 1e-6f) return;
        if (dt <= 0f) return;
        var raw = (p - lastFramePos) / (dt * scaleDownFactor);
        var v = lastFrameVel + (raw - lastFrameVel) * Math.Clamp(dt * smoothFactor, 0f, 1f);
        if (v.Length() < 0.01f) v = Vector3.Zero;
        lastFramePos = p;
        lastFrameVel = v;
    }
}
