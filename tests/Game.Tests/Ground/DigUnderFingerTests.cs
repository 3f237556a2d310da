/*
 * Plays a real screen set-up, drags a finger for 200 frames while the view follows the balls, and
 * compares each new cut with the finger's place in the world. The comparison uses the camera after
 * the same step, so a cut placed with the previous frame's camera shows up as an offset once the
 * view moves.
 */
using System.Numerics;
using Pebblix.Engine.Rendering;
using Pebblix.Game.Ground;
using Pebblix.Game.Tests.UI;

namespace Pebblix.Game.Tests.Ground;

public class DigUnderFingerTests
{
    [Fact]
    public void EveryCutLandsUnderTheFingerWithTheCameraOfItsFrame_WhileTheViewFollowsTheBalls()
    {
        using var w = new ScreensWorld();
        w.StartPlaying();
        var ground = GroundController.Current;
        var cam = Camera.Main;
        // Let the balls leave the machine so the view has somewhere to go.
        w.Host.StepSeconds(1f);

        var finger = new Vector2(270, 520);
        w.Host.Input.Down(0, finger);
        float camStart = cam.Transform.Position.Y;
        int cuts = 0;
        // NaN equals nothing, so the first position read is counted as a new cut.
        var last = new Vector2(float.NaN);
        for (int i = 0; i < 200; i++)
        {
            if (i > 0)
            {
                // Sweeps 4 pixels a frame, turning every 20 frames, while drifting 0.6 along y.
                finger += new Vector2(i % 40 < 20 ? 4f : -4f, -0.6f);
                w.Host.Input.Move(0, finger);
            }
            w.Host.Step();
            var cut = ground.lastWorldPositions[0];
            // An unchanged position means no new cut this frame, and the camera may have moved
            // since the old one.
            if (cut == last) continue;
            last = cut;
            cuts++;
            // Where the finger is in the picture of this frame.
            var under = ground.ScreenToWorldPoint(finger);
            Assert.True(Vector2.Distance(cut, under) < 1e-3f, $"frame {i}: cut at {cut}, finger over {under}");
        }
        w.Host.Input.Up(0);
        w.Host.Step();
        Assert.True(cuts > 50, "the drag cut as it went");
        Assert.True(MathF.Abs(cam.Transform.Position.Y - camStart) > 0.5f, "the view moved during the drag");
    }
}
