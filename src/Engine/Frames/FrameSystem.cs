namespace Pebblix.Engine.Frames;

/// <summary>
/// An engine subsystem driven by the frame loop (input, physics, tweens, UI, audio).
/// Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class FrameSystem
{
    public virtual int Order => 0;
    /// <summary>Before anything else in the frame (input is sampled here).</summary>
    public virtual void BeginFrame() { }
    /// <summary>After the components' FixedUpdate, once per physics step.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After Update, routines and scheduled calls (tweens run here).</summary>
    public virtual void Update(float dt) { }
    /// <summary>After LateUpdate (layout, render preparation).</summary>
    public virtual void LateUpdate(float dt) { }
    /// <summary>After the end-of-frame destruction.</summary>
    public virtual void EndFrame() { }
    /// <summary>Forget all state (a new game or a new test).</summary>
    public virtual void Reset() { }
}
