/*
 * Drives tween sequences on a headless host with a fixed frame of 0.1 s, so a number of steps
 * translates directly into a time on the timeline: host.Step(3) means 0.3 s. The host has to exist
 * before tweens are made and stepped, and it is disposed at the end of the test. Parts are mostly
 * linear tweens that write into a small Box, which lets an expected value be worked out as elapsed
 * time over duration. Callbacks add to a list or a counter, so their order and number can be
 * checked beside the values.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Engine.Tests.Tweens;

using Tweens = Pebblix.Engine.Tweens.Tweens;

public class SequenceTests
{
    sealed class Box { public float X; }

    /// <summary>
    /// Only the end value is given; the start comes from the getter when the tween begins. SetEase
    /// is called as its own statement so that the tweener itself, typed Tweener&lt;float&gt;, is
    /// returned. With a linear ease the value is start + (end - start) * time / duration.
    /// </summary>
    static Tweener<float> Linear(Box box, float end, float duration)
    {
        var t = Tweens.To(() => box.X, x => box.X = x, end, duration);
        t.SetEase(Ease.Linear);
        return t;
    }

    [Fact]
    public void AppendJoinInsertAndIntervalsLayOutTheTimeline()
    {
        using var host = new HeadlessHost(0.1f);
        Box a = new(), b = new(), c = new(), d = new();
        var calls = new List<string>();
        // Append and AppendInterval move the end of the timeline. Join shares the start of the
        // part appended before it, and Insert takes an absolute time, so neither lengthens this
        // sequence: 1 + 0.5 + 0.5 = 2 s.
        var seq = Tweens.Sequence()
            .Append(Linear(a, 1f, 1f))        // 0 .. 1
            .Append(Linear(b, 1f, 0.5f))      // 1 .. 1.5
            .Join(Linear(c, 1f, 0.5f))        // 1 .. 1.5
            .Insert(0.2f, Linear(d, 1f, 0.4f)) // 0.2 .. 0.6
            .AppendInterval(0.5f)             // 1.5 .. 2
            .AppendCallback(() => calls.Add("end"))
            .OnComplete(() => calls.Add("complete"));
        Assert.Equal(2f, seq.Duration, 5);
        Assert.Equal(1, Tweens.ActiveCount); // the parts are driven by the sequence

        // At 0.3 s a is at 0.3 / 1 and d, which began at 0.2, is at 0.1 / 0.4 = 0.25. The part for
        // b has not been reached and must not have written anything.
        host.Step(3);
        Assert.Equal(0.3f, a.X, 4);
        Assert.Equal(0.25f, d.X, 4);
        Assert.Equal(0f, b.X);

        b.X = 5f; // b reads its start only when the timeline reaches it
        // Twelve frames in total, 1.2 s: a and d are past their ends and hold exactly 1, while c
        // is at 0.2 / 0.5 = 0.4.
        host.Step(9);
        Assert.Equal(1f, a.X);
        Assert.Equal(1f, d.X);
        Assert.Equal(3.4f, b.X, 4); // 5 -> 1, 40% of the way at 1.2 s
        Assert.Equal(0.4f, c.X, 4);

        // At 1.9 s the timeline is still in the trailing interval, so the callback at 2 s must
        // wait. The next frame reaches it, and the appended callback runs before OnComplete.
        host.Step(7);
        Assert.Empty(calls);
        Assert.Equal(1f, b.X);
        host.Step();
        Assert.Equal(new[] { "end", "complete" }, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void InsertedCallbacksFireOnceAsTheTimelinePassesThemOnEveryLoop()
    {
        using var host = new HeadlessHost(0.1f);
        var calls = new List<string>();
        // The timeline is 1 s long. The callback at 0.45 s lies between two frames, so it fires on
        // the fifth frame, the first to pass it, not on the fourth at 0.4 s.
        var seq = Tweens.Sequence()
            .AppendCallback(() => calls.Add("start"))
            .AppendInterval(1f)
            .InsertCallback(0.45f, () => calls.Add("mid"))
            .SetLoops(3);
        host.Step();
        Assert.Equal(new[] { "start" }, calls);
        host.Step(4);
        Assert.Equal(new[] { "start", "mid" }, calls);
        // Thirty frames in total make three full loops. Reaching the end of the last loop must not
        // fire the callback at zero a fourth time.
        host.Step(25);
        Assert.Equal(new[] { "start", "mid", "start", "mid", "start", "mid" }, calls);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void RestartReplaysFromTheTopIncludingCallbacksAtZero()
    {
        using var host = new HeadlessHost(0.1f);
        Box a = new();
        int calls = 0;
        // Auto-kill is off because the sequence has to outlive its completion for Restart to work
        // on it.
        var seq = Tweens.Sequence().AppendCallback(() => calls++).Append(Linear(a, 1f, 0.3f)).SetAutoKill(false);
        host.Step(4);
        Assert.True(seq.IsComplete);
        Assert.Equal(1, calls);
        // Restart puts the part back to its start value at once, before another frame runs. By the
        // end of the following step the callback at time zero has fired again and a has advanced
        // by one frame of its 0.3 s.
        seq.Restart();
        Assert.Equal(0f, a.X);
        host.Step();
        Assert.Equal(2, calls);
        Assert.Equal(0.1f / 0.3f, a.X, 4);
    }

    /// <summary>
    /// At 13 frames the second loop is 0.3 s old. Restart plays forwards again, so a is at 0.3 /
    /// 0.5 = 0.6 and b is back at 0. Yoyo plays backwards from 1 s to 0.7 s, so a is still 1 and b
    /// is at 0.2 / 0.5 = 0.4. The other two rows stop at the very end: Restart rests on the end
    /// values, while an even number of Yoyo loops rests on the start values.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 13, 0.6f, 0f)]
    [InlineData(LoopType.Yoyo, 13, 1f, 0.4f)]
    [InlineData(LoopType.Restart, 30, 1f, 1f)]
    [InlineData(LoopType.Yoyo, 20, 0f, 0f)]
    public void LoopingSequencesReplayOrReverseTheirParts(LoopType type, int frames, float expectedA, float expectedB)
    {
        using var host = new HeadlessHost(0.1f);
        Box a = new(), b = new();
        var seq = Tweens.Sequence()
            .Append(Linear(a, 1f, 0.5f))   // 0 .. 0.5
            .Append(Linear(b, 1f, 0.5f))   // 0.5 .. 1
            .SetLoops(type == LoopType.Yoyo ? 2 : 3, type);
        host.Step(frames);
        Assert.Equal(expectedA, a.X, 4);
        Assert.Equal(expectedB, b.X, 4);
    }

    [Fact]
    public void DelayIsOncePrependedIntervalIsEveryLoop()
    {
        using var host = new HeadlessHost(0.1f);
        Box a = new(), b = new();
        // The delay is spent once, so this loop repeats after 0.5 s; the prepended interval below
        // belongs to its timeline, which repeats after 1.5 s. At 1.2 s both are 0.2 s into their
        // tween, but at 1.7 s only the first is moving.
        Tweens.Sequence().Append(Linear(a, 1f, 0.5f)).SetDelay(1f).SetLoops(-1);
        Tweens.Sequence().PrependInterval(1f).Append(Linear(b, 1f, 0.5f)).SetLoops(-1);
        host.Step(12);
        Assert.Equal(0.4f, a.X, 4);
        Assert.Equal(0.4f, b.X, 4);
        host.Step(5);
        Assert.Equal(0.4f, a.X, 4); // second loop at 0.2 s
        Assert.Equal(0f, b.X, 4);   // second loop still in its interval, part rewound
    }

    [Fact]
    public void NestedSequencesAndTweenDelaysShiftTheirParts()
    {
        using var host = new HeadlessHost(0.1f);
        Box a = new(), b = new();
        var inner = Tweens.Sequence().AppendInterval(0.2f).Append(Linear(a, 1f, 0.4f));
        // The inner sequence counts as one part of 0.6 s. The delay of b becomes part of the
        // timeline too, so b runs from 0.6 + 0.5 = 1.1 to 1.6 s.
        var outer = Tweens.Sequence().Append(inner).Append(Linear(b, 1f, 0.5f).SetDelay(0.5f));
        Assert.Equal(1.6f, outer.Duration, 5);
        // At 0.4 s the inner interval has used 0.2 s, leaving a at 0.2 / 0.4.
        host.Step(4);
        Assert.Equal(0.5f, a.X, 4);
        host.Step(7); // 1.1 s: b waits until 1.1
        Assert.Equal(0f, b.X, 4);
        // At 1.4 s b has run for 0.3 of its 0.5 s.
        host.Step(3);
        Assert.Equal(0.6f, b.X, 4);
    }

    [Fact]
    public void KillingATargetStopsItsPartsOnlyAndAnEmptyEndlessSequenceDies()
    {
        using var host = new HeadlessHost(0.1f);
        var x = new SceneObject("x").Transform;
        var y = new SceneObject("y").Transform;
        var seq = Tweens.Sequence()
            .Append(x.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear))
            .Join(y.TweenLocalPositionX(1f, 1f).SetEase(Ease.Linear))
            .SetLoops(-1);
        host.Step(3);
        Assert.True(Tweens.IsTweening(x));
        // Kill finds a part by its own target even though ActiveCount counts just the sequence.
        // Afterwards x stays at 0.3, where it was stopped, and y goes on to 0.5.
        Assert.Equal(1, Tweens.Kill(x));
        Assert.False(Tweens.IsTweening(x));
        host.Step(2);
        Assert.Equal(0.3f, x.LocalPosition.X, 4);
        Assert.Equal(0.5f, y.LocalPosition.X, 4);
        Assert.True(seq.IsActive);

        // This takes away the last living part. An endless sequence with nothing left to drive
        // must end by itself, or it would stay active for good.
        SceneObject.Destroy(y.SceneObject);
        host.Step(2);
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void TheSequenceTargetKillsTheWholeSequence()
    {
        using var host = new HeadlessHost(0.1f);
        var owner = new object();
        Box a = new();
        bool killed = false;
        var part = Linear(a, 1f, 1f);
        var seq = Tweens.Sequence().Append(part).SetTarget(owner).OnKill(() => killed = true);
        host.Step(2);
        // The target belongs to the sequence, so the whole counts as one kill. With complete set,
        // the part first jumps to its end value, then the sequence and its part both become
        // inactive.
        Assert.Equal(1, Tweens.Kill(owner, complete: true));
        Assert.Equal(1f, a.X);
        Assert.True(killed);
        Assert.False(part.IsActive);
    }

    [Fact]
    public void BuildingMistakesAreRefusedWithAWarning()
    {
        using var host = new HeadlessHost(0.1f);
        var sink = new MemoryLogSink();
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails.
        Log.AddSink(sink);
        try
        {
            Box a = new(), b = new();
            var part = Linear(a, 1f, 1f);
            var seq = Tweens.Sequence().Append(part);
            var other = Tweens.Sequence().Append(part); // already taken
            Assert.Equal(0, other.ItemCount);
            seq.Append(seq);
            Assert.Equal(1, seq.ItemCount);
            var forever = Linear(b, 1f, 0.5f).SetLoops(-1);
            // An endless part is accepted, but counts as a single cycle: 1 + 0.5 = 1.5 s. Without
            // a finite length nothing could follow it.
            seq.Append(forever);
            Assert.Equal(1.5f, seq.Duration, 5);
            // Once the sequence has run a frame its timeline is fixed, so the next Append is
            // refused and the count stays at 2.
            host.Step();
            seq.Append(Linear(new Box(), 1f, 1f));
            Assert.Equal(2, seq.ItemCount);
            // One warning for each of four mistakes: a part already owned, a sequence appended to
            // itself, an endless part, and an append after the start.
            Assert.True(sink.Entries.Count(e => e.Level == LogLevel.Warning) >= 4);
            part.Pause(); // ignored: driven by its sequence
            host.Step();
            Assert.Equal(0.2f, a.X, 4);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void GotoBackwardsRebuildsThePartsAndCompleteSkipsInsertedCallbacks()
    {
        using var host = new HeadlessHost(0.1f);
        Box a = new(), b = new();
        int calls = 0;
        var seq = Tweens.Sequence()
            .Append(Linear(a, 1f, 1f))
            .AppendCallback(() => calls++)
            .Append(Linear(b, 1f, 1f))
            .SetAutoKill(false);
        // Jumping to 1.5 s passes the callback at 1 s without firing it, as the count of zero at
        // the end shows.
        seq.Goto(1.5f);
        Assert.Equal(1f, a.X);
        Assert.Equal(0.5f, b.X, 4);
        // Going back across a part that had already begun must return it to its start value, so b
        // reads 0 again while a is recomputed as 0.25.
        seq.Goto(0.25f);
        Assert.Equal(0.25f, a.X, 4);
        Assert.Equal(0f, b.X);
        seq.Complete();
        Assert.Equal(1f, b.X);
        Assert.Equal(0, calls);
        Assert.True(seq.IsComplete);
    }
}
