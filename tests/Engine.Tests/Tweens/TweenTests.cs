/*
 * Checks single tweens on a headless host with frames of 0.1 s, so ten steps play a tween of one
 * second. A tween is built with chained setters, does nothing until the next step, and then writes
 * through its setter, which here usually fills a Box. The tests cover timing, loops, callback
 * order, killing by target, failing user code and the handover to routines. Tweens.ActiveCount and
 * the log are shared state, so a fresh host is made per test and log sinks are removed in finally
 * blocks.
 */
using System.Collections;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Engine.Tests.Tweens;

using Tweens = Pebblix.Engine.Tweens.Tweens;

public class TweenTests
{
    sealed class Box { public float X; }

    /// <summary>
    /// The start value is not passed in; the tween reads it through the getter when it begins. The
    /// linear ease replaces the default one, so expected values follow from elapsed time alone.
    /// </summary>
    static Tween Linear(Box box, float end, float duration)
        => Tweens.To(() => box.X, x => box.X = x, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void RunsOnGameTimeFromTheNextUpdateAndEndsExactly()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box { X = 2f };
        var tween = Linear(box, 3f, 1f);
        Assert.Equal(2f, box.X);
        Assert.Equal(1, Tweens.ActiveCount);

        // The first step already counts as 0.1 s of play: 2 + 0.1 * (3 - 2) = 2.1.
        host.Step();
        Assert.Equal(2.1f, box.X, 5);
        host.Step(4);
        Assert.Equal(2.5f, box.X, 5);
        Assert.True(tween.KeepWaiting);
        // Compared without a tolerance: the last frame must land on the end value itself and not
        // on a sum of small float steps.
        host.Step(5);
        Assert.Equal(3f, box.X);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        Tweens.To(() => box.X, x => box.X = x, 1f, 1f);
        // Halfway, the out-quad ease gives 1 - (1 - 0.5)² = 0.75, where a linear tween would give
        // 0.5.
        host.Step(5);
        Assert.Equal(0.75f, box.X, 5);
    }

    [Fact]
    public void StartValueIsReadAfterTheDelay()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        var tween = Linear(box, 10f, 1f).SetDelay(0.3f);
        host.Step(2);
        Assert.False(tween.HasStarted);
        box.X = 5f; // someone else moves it during the delay
        // The third frame uses up the delay, so the tween starts here and reads 5 as its start
        // without having moved. Five frames later it is at 5 + 0.5 * (10 - 5) = 7.5; a start read
        // at creation would have given 5.
        host.Step();
        Assert.True(tween.HasStarted);
        Assert.Equal(5f, box.X, 5);
        host.Step(5);
        Assert.Equal(7.5f, box.X, 4);
        host.Step(5);
        Assert.Equal(10f, box.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void RelativeEndsAreOffsetsFromTheStart()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box { X = 2f };
        // The 3 is now a distance: the tween ends at 2 + 3 = 5.
        Linear(box, 3f, 0.5f).SetRelative();
        host.Step(5);
        Assert.Equal(5f, box.X);
    }

    /// <summary>
    /// One cycle takes ten frames. After 13 frames Yoyo is 0.3 s into its way back, at 1 - 0.3 =
    /// 0.7. After 25 frames Incremental has added two whole cycles and half of the third, 2 + 0.5 =
    /// 2.5. Restart ends on 1, while two Yoyo cycles end on the start value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 15, 0.5f)]
    [InlineData(LoopType.Restart, 20, 1f)]
    [InlineData(LoopType.Yoyo, 13, 0.7f)]
    [InlineData(LoopType.Yoyo, 20, 0f)]
    [InlineData(LoopType.Incremental, 25, 2.5f)]
    [InlineData(LoopType.Incremental, 30, 3f)]
    public void LoopTypes(LoopType type, int frames, float expected)
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        int steps = 0;
        var tween = Linear(box, 1f, 1f).SetLoops(type == LoopType.Incremental ? 3 : 2, type).OnStepComplete(() => steps++);
        host.Step(frames);
        Assert.Equal(expected, box.X, 4);
        // The total is 30 frames for the three Incremental cycles and 20 for the other types.
        Assert.Equal(frames >= (type == LoopType.Incremental ? 30 : 20), tween.IsComplete);
        // Integer division counts the finished cycles, so the last cycle must raise OnStepComplete
        // as well: 20 frames give 2, and 13 give 1.
        Assert.Equal(frames / 10, steps);
    }

    [Fact]
    public void InfiniteLoopsRunUntilKilled()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        int kills = 0;
        var tween = Linear(box, 1f, 0.4f).SetLoops(-1, LoopType.Yoyo).OnKill(() => kills++);
        host.Step(101);
        Assert.True(tween.IsActive);
        Assert.True(tween.KeepWaiting);
        Assert.Equal(0.75f, box.X, 4); // 10.1 s: cycle 25 (backwards), 0.1 s into it
        // The second call has to do nothing, so OnKill is counted once.
        tween.Kill();
        tween.Kill();
        host.Step(3);
        Assert.Equal(0.75f, box.X, 4);
        Assert.False(tween.IsActive);
        Assert.False(tween.KeepWaiting);
        Assert.Equal(1, kills);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void CallbacksComeInOrder()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        var calls = new List<string>();
        // The run lasts 0.2 + 2 * 0.3 = 0.8 s, so the twelve frames stepped below leave room after
        // the end to catch callbacks that come too late.
        Linear(box, 1f, 0.3f).SetLoops(2).SetDelay(0.2f)
            .OnStart(() => calls.Add("start@" + box.X))
            .OnUpdate(() => calls.Add("update"))
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => calls.Add("complete@" + box.X))
            .OnKill(() => calls.Add("kill"));
        host.Step(2);
        // Only the first entry is compared, because the frame that ends the delay may add an
        // update after the start.
        Assert.Equal(new[] { "start@0" }, calls.Take(1));
        host.Step(10);
        // Collapses runs of updates into one entry, so the order can be compared without depending
        // on how many frames a cycle takes. The number is checked separately: seven, for frames 2
        // to 8.
        var collapsed = calls.Where((c, i) => i == 0 || c != "update" || calls[i - 1] != "update").ToList();
        Assert.Equal(new[] { "start@0", "update", "step", "update", "step", "complete@1", "kill" }, collapsed);
        Assert.Equal(7, calls.Count(c => c == "update"));
    }

    [Fact]
    public void DelayedCallFiresOnceAfterItsTime()
    {
        using var host = new HeadlessHost(0.1f);
        int fired = 0;
        var t = Tweens.Delay(0.5f, () => fired++);
        host.Step(4);
        Assert.Equal(0, fired);
        host.Step();
        Assert.Equal(1, fired);
        host.Step(5);
        Assert.Equal(1, fired);
        Assert.False(t.IsActive);
    }

    sealed class Mover : Component
    {
        public bool Done;
        public float SeenAtEnd;
        public int EndFrame;
        protected internal override void Start() => StartRoutine(Run());
        IEnumerator Run()
        {
            // The routine stays suspended for as long as the tween asks it to wait, so the
            // position read next is already the end value.
            yield return Transform.TweenLocalPositionX(1f, 0.5f).SetEase(Ease.Linear);
            SeenAtEnd = Transform.LocalPosition.X;
            EndFrame = Time.FrameCount;
            // Set last, so that a test which sees Done finds the other two fields filled in.
            Done = true;
        }
    }

    [Fact]
    public void RoutinesCanYieldATween()
    {
        using var host = new HeadlessHost(0.1f);
        var mover = new SceneObject("m").AddComponent<Mover>();
        Assert.True(host.StepUntil(() => mover.Done, 20));
        Assert.Equal(1f, mover.SeenAtEnd);
        // Started in frame 1, completes in frame 5's tween update, the routine resumes in frame 6.
        Assert.Equal(6, mover.EndFrame);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        using var host = new HeadlessHost(0.1f);
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        bool completed = false;
        a.TweenLocalPositionX(10f, 1f);
        a.TweenScale(3f, 1f).OnComplete(() => completed = true);
        b.TweenLocalPositionX(10f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.True(Tweens.IsTweening(a));

        // The return value is the number of tweens stopped. Both tweens of a go, while b keeps
        // running and reaches 0.5 * 10 = 5 after five frames.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        // A plain kill leaves values where they are and does not raise OnComplete.
        Assert.False(completed);
        var frozen = a.LocalPosition.X;
        host.Step(3);
        Assert.Equal(frozen, a.LocalPosition.X);
        Assert.Equal(5f, b.LocalPosition.X, 4);
        Assert.Equal(0, Tweens.Kill(a));

        a.TweenScale(3f, 1f).OnComplete(() => completed = true);
        host.Step();
        // With complete set, the tween is first taken to its end, so the scale is exactly 3 and
        // OnComplete runs, although only one frame has passed.
        Assert.Equal(1, Tweens.Kill(a, complete: true));
        Assert.True(completed);
        Assert.Equal(new System.Numerics.Vector3(3f), a.LocalScale);
    }

    [Fact]
    public void TweensOnDestroyedObjectsStopQuietly()
    {
        using var host = new HeadlessHost(0.1f);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var obj = new SceneObject("doomed");
            // The component's own routine starts a position tween on the same object. That one has
            // to end as well for ActiveCount to reach zero below.
            var body = obj.AddComponent<Mover>();
            var byTransform = obj.Transform.TweenScale(2f, 1f);
            var box = new Box();
            // The setter writes to a plain Box, which survives the destruction. Only the target
            // ties this tween to the object, so a missed check would show as box.X still moving.
            var byComponent = Linear(box, 1f, 1f).SetTarget(body);
            var byObject = Linear(new Box(), 1f, 1f).SetTarget(obj);
            host.Step(2);
            SceneObject.Destroy(obj);
            // One frame is granted for noticing the destroyed targets; from then on the value must
            // not change.
            host.Step();
            float x = box.X;
            host.Step(2);
            Assert.False(byTransform.IsActive);
            Assert.False(byComponent.IsActive);
            Assert.False(byObject.IsActive);
            // Losing the target ends a tween like a kill, not like a completion.
            Assert.False(byComponent.IsComplete);
            Assert.Equal(x, box.X);
            Assert.Equal(0, Tweens.ActiveCount);
            Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void AThrowingSetterKillsOnlyItsTweenAndAThrowingCallbackIsLogged()
    {
        using var host = new HeadlessHost(0.1f);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // An exception in the setter ends this tween, as it can no longer apply its value. One
            // in a callback, as below, is only logged and its tween goes on to 0.3.
            var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
            var box = new Box();
            var good = Linear(box, 1f, 1f).OnUpdate(() => throw new Exception("noisy"));
            host.Step(3);
            Assert.False(bad.IsActive);
            Assert.True(good.IsActive);
            Assert.Equal(0.3f, box.X, 4);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("gone"));
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("noisy"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void TweensCreatedByTweenCallbacksStartOnTheNextFrame()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        var second = new Box();
        // The new tween is created while tweens are being updated in frame 2. It must not be
        // advanced in that same frame, so it first moves in frame 3, by 0.1 / 0.5 = 0.2.
        Linear(box, 1f, 0.2f).OnComplete(() => Linear(second, 1f, 0.5f));
        host.Step(2);
        Assert.Equal(0f, second.X);
        host.Step();
        Assert.Equal(0.2f, second.X, 4);
    }

    [Fact]
    public void PauseGotoRestartAndComplete()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        int completes = 0;
        // Without this, completing would kill the tween and the later Restart would have nothing
        // to play.
        var tween = Linear(box, 1f, 1f).SetAutoKill(false).OnComplete(() => completes++);
        host.Step(2);
        tween.Pause();
        // Paused frames do not count: two frames before the pause and one after it add up to 0.3.
        host.Step(3);
        Assert.Equal(0.2f, box.X, 4);
        Assert.False(tween.IsPlaying);
        tween.Play();
        host.Step();
        Assert.Equal(0.3f, box.X, 4);

        tween.Goto(0.75f);
        Assert.Equal(0.75f, box.X, 4);
        tween.Complete();
        Assert.Equal(1f, box.X);
        Assert.Equal(1, completes);
        Assert.True(tween.IsActive); // auto-kill off

        // Restart works on a finished tween and resets the value at once. A full second run then
        // raises OnComplete again.
        tween.Restart();
        Assert.Equal(0f, box.X);
        host.Step(5);
        Assert.Equal(0.5f, box.X, 4);
        host.Step(5);
        Assert.Equal(2, completes);
        tween.Kill();
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CompletingAnEndlessTweenFinishesItsCurrentCycle()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        bool done = false;
        var tween = Linear(box, 1f, 1f).SetLoops(-1).OnComplete(() => done = true);
        // At 1.3 s the second cycle is under way. An endless tween has no last cycle, so Complete
        // goes to the end of the current one, raises OnComplete and kills the tween.
        host.Step(13);
        tween.Complete();
        Assert.Equal(1f, box.X);
        Assert.True(done);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void RealTimeTweensFollowTheUnscaledClock()
    {
        using var host = new HeadlessHost(0.1f);
        var game = new Box();
        var real = new Box();
        Linear(game, 1f, 1f);
        Linear(real, 1f, 1f).SetUpdate(true);
        // Ticks the loop directly to give the two clocks different steps: 0.1 s of game time and
        // 0.25 s of real time. Only the tween with SetUpdate(true) follows the second.
        FrameLoop.Tick(0.1f, 0.25f);
        Assert.Equal(0.1f, game.X, 4);
        Assert.Equal(0.25f, real.X, 4);
    }

    [Fact]
    public void CurvesCanEaseATween()
    {
        using var host = new HeadlessHost(0.1f);
        var box = new Box();
        // With slope 2 at the start and 0 at the end, the curve equals 2t - t², so halfway it
        // gives 0.75 and the tween stands at 7.5.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        Tweens.To(() => box.X, x => box.X = x, 10f, 1f).SetEase(curve);
        host.Step(5);
        Assert.Equal(7.5f, box.X, 4);

        // A curve authored over 0..2 is stretched over the tween.
        var slow = new Box();
        // Halfway through the tween the curve is read at time 1 of its 2, which gives 0.5. Read at
        // 0.5 without stretching, it would give 0.25.
        Tweens.To(() => slow.X, x => slow.X = x, 1f, 1f).SetEase(AnimationCurve.Linear(0f, 0f, 2f, 1f));
        host.Step(5);
        Assert.Equal(0.5f, slow.X, 4);
    }

    [Fact]
    public void ResetForgetsEveryTween()
    {
        var host = new HeadlessHost(0.1f);
        var box = new Box();
        int kills = 0;
        var tween = Linear(box, 1f, 1f).OnKill(() => kills++);
        host.Step();
        // Unlike Kill, a reset drops the tweens without raising OnKill, so no user callback runs
        // during the teardown.
        EngineRuntime.Reset();
        Assert.False(tween.IsActive);
        Assert.Equal(0, kills);
        Assert.Equal(0, Tweens.ActiveCount);
        host.Dispose();
    }
}
