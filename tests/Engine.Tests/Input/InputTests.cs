/*
 * Drives the static input API through a HeadlessHost's simulated fingers and keys and checks what
 * game code would see in each frame. A test queues events on host.Input, and the next host.Step
 * makes them visible, so the number and place of the Step calls are part of each scenario.
 * TouchLog records the touch list from inside Update, while other assertions read the state left
 * by the latest frame. The PInput alias is needed because plain Input would name a namespace here.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;
using PInput = Pebblix.Engine.Input.Input;

namespace Pebblix.Engine.Tests.Input;

public class InputTests
{
    /// <summary>Writes down what the touch list looks like during each frame's Update.</summary>
    sealed class TouchLog : Component
    {
        public readonly List<string> Frames = new();
        protected internal override void Update()
        {
            // Gives entries like "0:Began@10,20", joined by spaces in list order; a frame without
            // touches adds an empty string.
            var parts = PInput.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}");
            Frames.Add(string.Join(" ", parts));
        }
    }

    static TouchLog Log(HeadlessHost host)
    {
        var log = new SceneObject("log").AddComponent<TouchLog>();
        host.Step(); // Start runs at the beginning of the next frame
        // Drops what the warm-up frame recorded, so the first entry belongs to the test's own
        // first Step.
        log.Frames.Clear();
        return log;
    }

    [Fact]
    public void OneFingerGoesThroughItsPhasesFrameByFrame()
    {
        using var host = new HeadlessHost();
        var log = Log(host);
        var input = host.Input;
        input.Down(0, new Vector2(10, 20)); host.Step();
        host.Step();
        input.Move(0, new Vector2(15, 20)); host.Step();
        // The delta covers one frame only: from (10, 20) to (15, 20) is (5, 0), and it is zero
        // again in the frame that ends the touch.
        Assert.Equal(new Vector2(5, 0), PInput.GetTouch(0).DeltaPosition);
        input.Up(0); host.Step();
        Assert.Equal(Vector2.Zero, PInput.GetTouch(0).DeltaPosition);
        host.Step();
        Assert.Equal(new[] { "0:Began@10,20", "0:Stationary@10,20", "0:Moved@15,20", "0:Ended@15,20", "" }, log.Frames);
        Assert.Equal(0, PInput.TouchCount);
    }

    [Fact]
    public void SeveralFingersKeepTheirOrderAndTheirOwnPhases()
    {
        using var host = new HeadlessHost();
        var log = Log(host);
        var input = host.Input;
        input.Down(0, new Vector2(1, 1)); host.Step();
        input.Down(3, new Vector2(2, 2)); input.Move(0, new Vector2(1, 5)); host.Step();
        input.Up(0); input.Move(3, new Vector2(2, 9)); host.Step();
        // Finger 0 ended in the previous frame and left the list, so pressing it again adds it
        // behind finger 3, which is still there to report Canceled.
        input.Down(0, new Vector2(7, 7)); input.Cancel(3); host.Step();
        host.Step();
        input.Up(0); host.Step();
        Assert.Equal(new[]
        {
            "0:Began@1,1",
            "0:Moved@1,5 3:Began@2,2",
            "0:Ended@1,5 3:Moved@2,9",
            "3:Canceled@2,9 0:Began@7,7",
            "0:Stationary@7,7",
            "0:Ended@7,7",
        }, log.Frames);
    }

    [Fact]
    public void DownAndUpBeforeAFrameStillShowBeganThenEnded()
    {
        using var host = new HeadlessHost();
        var log = Log(host);
        host.Input.Down(1, new Vector2(4, 4));
        host.Input.Up(1);
        // Three frames for two events: Ended is held back one frame so that Began can be seen, and
        // the third frame is empty.
        host.Step(3);
        Assert.Equal(new[] { "1:Began@4,4", "1:Ended@4,4", "" }, log.Frames);
    }

    [Fact]
    public void DragHelperMovesAcrossFramesAndTheMouseFollowsFingerZero()
    {
        using var host = new HeadlessHost();
        var log = Log(host);
        var downs = 0; var ups = 0; var held = 0;
        // The body must step the host once per item, as each item stands for one frame. Three
        // moves from (0, 0) to (30, 60) advance by (10, 20) each, giving five frames with the
        // press and the release.
        foreach (var _ in host.Input.Drag(0, new Vector2(0, 0), new Vector2(30, 60), 3))
        {
            host.Step();
            if (PInput.GetMouseButtonDown(0)) downs++;
            if (PInput.GetMouseButtonUp(0)) ups++;
            if (PInput.GetMouseButton(0)) held++;
        }
        Assert.Equal(new[] { "0:Began@0,0", "0:Moved@10,20", "0:Moved@20,40", "0:Moved@30,60", "0:Ended@30,60" }, log.Frames);
        // The button is held in the Began frame and the three Moved frames, which makes 4; the
        // Ended frame counts as up, not held.
        Assert.Equal((1, 1, 4), (downs, ups, held));
        Assert.Equal(new Vector2(30, 60), PInput.MousePosition);
        Assert.False(PInput.MousePresent);

        host.Input.Down(1, new Vector2(99, 99)); host.Step();
        Assert.False(PInput.GetMouseButton(0)); // only finger 0 is the primary pointer
        Assert.Equal(new Vector2(30, 60), PInput.MousePosition);
    }

    [Fact]
    public void KeysReportDownOnceThenHeldThenUp()
    {
        using var host = new HeadlessHost();
        host.Input.Press(Key.Escape); host.Step();
        Assert.True(PInput.GetKeyDown(Key.Escape));
        Assert.True(PInput.GetKey(Key.Escape));
        Assert.True(PInput.AnyKeyDown);
        host.Step();
        Assert.False(PInput.GetKeyDown(Key.Escape));
        Assert.True(PInput.GetKey(Key.Escape));
        Assert.False(PInput.AnyKeyDown);
        host.Input.Release(Key.Escape); host.Step();
        Assert.True(PInput.GetKeyUp(Key.Escape));
        Assert.False(PInput.GetKey(Key.Escape));

        // No Step follows, so PressKey must run the frames itself and return in the one where the
        // key goes up.
        host.PressKey(Key.F1);
        Assert.False(PInput.GetKey(Key.F1));
        Assert.True(PInput.GetKeyUp(Key.F1));
    }

    [Fact]
    public void QuickSecondTapNearTheFirstCountsTwo()
    {
        using var host = new HeadlessHost();
        host.Input.Down(0, new Vector2(100, 100)); host.Step();
        Assert.Equal(1, PInput.GetTouch(0).TapCount);
        host.Input.Up(0); host.Step();
        // The second tap lands about 4.5 units from the first and one frame after its release,
        // close enough in space and time to count as 2.
        host.Input.Down(0, new Vector2(104, 98)); host.Step();
        Assert.Equal(2, PInput.GetTouch(0).TapCount);
        // Same spot as before, but a second has passed, so the count restarts at 1.
        host.Input.Up(0); host.StepSeconds(1f);
        host.Input.Down(0, new Vector2(104, 98)); host.Step();
        Assert.Equal(1, PInput.GetTouch(0).TapCount);
    }

    [Fact]
    public void ANewHostStartsWithNoInput()
    {
        using (var host = new HeadlessHost())
        {
            // Finger and key are left down on purpose: input state is static, and the next host
            // must not inherit it.
            host.Input.Down(0, Vector2.One);
            host.Input.Press(Key.Space);
            host.Step();
            Assert.Equal(1, PInput.TouchCount);
        }
        using (var host = new HeadlessHost())
        {
            // Checked before any Step as well as after one, so creating the host must already
            // clear the state.
            Assert.Equal(0, PInput.TouchCount);
            Assert.False(PInput.GetKey(Key.Space));
            host.Step();
            Assert.Equal(0, PInput.TouchCount);
        }
    }
}
