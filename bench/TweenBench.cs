/*
 * Times a single 1/60 s advance of TweenSystem.Instance under a constant load of endless tweens.
 * Setup runs once for each Kind: it creates a headless host, starts the load and steps three
 * frames. UpdateOnce then drives the tween system directly, leaving out the rest of a host frame,
 * and its state carries over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Bench;

/// <summary>One tween update with 1000 tweens running (looping forever, so every update is steady state).</summary>
[MemoryDiagnoser]
public class TweenBench
{
    const int Count = 1000;
    HeadlessHost _host;
    readonly float[] _values = new float[Count];

    /// <summary>"values": plain float tweens; "mixed": transforms, punches, Bezier paths and sequences.</summary>
    [Params("values", "mixed")]
    public string Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        if (Kind == "values")
        {
            for (int i = 0; i < Count; i++)
            {
                // The lambdas need a copy per pass: a for loop has one shared i, which would be
                // 1000, past the array's end, by the time they run.
                int k = i;
                // Mixed lengths and eases keep the tweens from turning round together: i = 40
                // gives 0.5 + 5 * 0.1 = 1.0 s with ease number 9.
                Pebblix.Engine.Tweens.Tweens.To(() => _values[k], v => _values[k] = v, 1f, 0.5f + i % 7 * 0.1f)
                    .SetEase((Ease)(i % 31)).SetLoops(-1, LoopType.Yoyo);
            }
        }
        else
        {
            for (int i = 0; i < Count; i++)
            {
                var t = new SceneObject("o" + i).Transform;
                switch (i % 4)
                {
                    case 0:
                        t.TweenLocalPosition(new Vector3(i, 2, 0), 1f).SetLoops(-1, LoopType.Yoyo);
                        break;
                    case 1:
                        t.PunchScale(new Vector3(0.2f), 0.3f, 8).SetLoops(-1);
                        break;
                    case 2:
                        t.TweenPath(new[] { new Vector3(5, 0, 0), new Vector3(0, 6, 3), new Vector3(5, 2, -2) }, 1.2f, PathType.CubicBezier, 30)
                            .SetLoops(-1, LoopType.Yoyo);
                        break;
                    default:
                        // One sequence counts once towards Count yet holds three tweens, so the
                        // 250 sequences here carry 750 more.
                        Pebblix.Engine.Tweens.Tweens.Sequence()
                            .Append(t.TweenScale(1.5f, 0.2f))
                            .Append(t.TweenLocalRotation(new Vector3(0, 0, -360), 0.5f, RotateMode.LocalAxisAdd))
                            .Join(t.TweenLocalPositionY(3f, 0.5f))
                            .AppendInterval(0.1f)
                            .SetLoops(-1);
                        break;
                }
            }
        }
        _host.Step(3); // everything started
    }

    [Benchmark]
    public void UpdateOnce() => TweenSystem.Instance.Update(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
