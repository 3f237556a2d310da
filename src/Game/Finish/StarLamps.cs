using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Game.Finish;

/// <summary>
/// Three lamps on the end machine: one lights up for each star the level has reached. The machine's
/// chocolate balls follow at their own pace; the lamps keep up with the result the player is shown.
/// </summary>
public class StarLamps : Component
{
    [Required] public EndLevelMachine machine;
    public MeshRenderer[] lamps = Array.Empty<MeshRenderer>();
    public Color offColor = Color.FromHex("#5C2630");
    public Color onColor = Color.FromHex("#FFD23F");

    int _lit = -1;

    /// <summary>Lamps lit now.</summary>
    public int Lit => Math.Max(_lit, 0);

    protected override void Start() => Refresh(animate: false);

    protected override void LateUpdate() => Refresh(animate: true);

    // The stars of the level this machine finishes, once it is the running level's.
    int StarsReached()
    {
        var level = Core.GameManager.Instance.CurrentLevel;
        return level.IsAlive() && level.EndLevelMachine == machine ? level.starsCollected : 0;
    }

    void Refresh(bool animate)
    {
        if (lamps == null) return;
        int lit = Math.Clamp(Math.Max(machine.currentStar - 1, StarsReached()), 0, lamps.Length);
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
