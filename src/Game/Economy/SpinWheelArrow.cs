using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Game.Economy;

/// <summary>
/// The wheel's pointer. The pegs between the slots flick it as they pass under it: one tick (and a
/// small kick of the pointer) for every slot border that crosses the top of the wheel.
/// </summary>
public class SpinWheelArrow : Component
{
    [Required] public SpinWheelController spinWheelController;
    /// <summary>How far a peg kicks the pointer, degrees.</summary>
    public float kickAngle = 14f;

    double _lastAngle = double.NaN;

    /// <summary>Slot borders that passed the pointer since the wheel was set up.</summary>
    public int Ticks { get; private set; }

    protected override void LateUpdate()
    {
        double angle = spinWheelController.WheelAngle;
        if (double.IsNaN(_lastAngle)) { _lastAngle = angle; return; }
        int passed = PegsBetween(_lastAngle, angle);
        _lastAngle = angle;
        if (passed == 0) return;
        Ticks += passed;
        spinWheelController.PlaySpinTickSound();
        Tweens.Kill(Transform);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.PunchRotation(new Vector3(0f, 0f, -kickAngle), 0.12f, 2, 0.5f);
    }

    /// <summary>Slot borders (at 22.5° + k × 45°) crossed turning from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static int PegsBetween(double from, double to)
        => Math.Abs((int)Math.Floor((to - 22.5) / 45) - (int)Math.Floor((from - 22.5) / 45));
}
