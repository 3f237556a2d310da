using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Game.Finish;

/// <summary>Three lamps on the end machine: one lights up for each chocolate ball it has dropped.</summary>
public class StarLamps : Component
{
    public EndLevelMachine machine;
    public MeshRenderer[] lamps = Array.Empty<MeshRenderer>();
    public Color offColor = Color.FromHex("#5C2630");
    public Color onColor = Color.FromHex("#FFD23F");

    int _lit = -1;

    protected override void Start() => Refresh(animate: false);

    protected override void LateUpdate() => Refresh(animate: true);

    void Refresh(bool animate)
    {
        if (!machine.IsAlive() || lamps == null) return;
        int lit = Math.Clamp(machine.currentStar - 1, 0, lamps.Length);
        if (lit == _lit) return;
        for (int i = 0; i < lamps.Length; i++)
        {
            var lamp = lamps[i];
            if (!lamp.IsAlive()) continue;
            bool on = i < lit;
            var m = lamp.Material;
            m.Color = on ? onColor : offColor;
            m.Unlit = on;
            if (animate && on && i >= _lit) lamp.Transform.PunchScale(new Vector3(0.5f), 0.4f, 6, 0.5f);
        }
        _lit = lit;
    }
}
