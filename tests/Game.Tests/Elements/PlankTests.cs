/*
 * Checks how a plank loses durability when it strikes something, and what it leaves behind once
 * split. The wear test drives a plank loaded from its template into ground or a ball and compares
 * the result with a formula worked out in the test. The splitting test calls Split directly, then
 * steps the world to watch the halves shrink and go. Both build their own BallWorld and step it
 * once before acting on the plank.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Elements;

public class PlankTests
{
    public static TheoryData<string, float, float, float, bool> Hits => new()
    {
        // what it strikes, starting durability, distance slid first, speed, whether it ends broken
        { "ground", 1f, 1.2f, 30f, true },
        { "ground", 2f, 1.2f, 30f, false },
        { "ground", 1f, 0.5f, 30f, false },
        { "ground", 1f, 1.2f, 2f, false },
        { "ball", 1f, 1.2f, 30f, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void APlankWearsByRelativeSpeedOverTwentyFiveOnlyAfterSlidingAndNeverFromBalls(string striker, float durability, float slid, float speed, bool breaks)
    {
        using var w = new BallWorld();
        // Gravity is static, so it is saved here and put back in the finally block. With it at
        // zero the plank meets its target at exactly the speed in the row.
        var gravity = Physics2D.Gravity;
        Physics2D.Gravity = Vector2.Zero;
        try
        {
            var plank = Templates.Instantiate(Templates.Load("elements/PlankDestroyer")).GetComponent<PlankDestroyer>();
            plank.Durability = durability;
            plank.Transform.Position = new Vector3(0f, 3f, 0f);
            w.Host.Step(); // the plank takes its starting point
            if (striker == "ground") BallWorld.Wall("floor", new Vector2(0f, 3f - slid - 0.6f), new Vector2(6f, 0.4f));
            else w.MakeBall("sleeper", new Vector2(0f, 3f - slid - 0.45f), radius: 0.25f);

            var body = plank.GetComponent<Rigidbody2D>();
            // The slide is made by moving the body down from the starting point, not by waiting
            // for it to travel.
            body.Position = new Vector2(0f, 3f - slid);
            body.Velocity = new Vector2(0f, -speed);
            w.Host.Step(10);

            // Speed 30 costs 30 / 25 = 1.2, which breaks durability 1 and leaves 0.8 of durability
            // 2. At speed 2 the loss is 0, not 0.08, because it is under 2.5.
            float lost = speed * (striker == "ground" && slid >= 1f && speed >= 2.5f ? 1f : 0f) / 25f;
            Assert.Equal(breaks, plank.Broken);
            if (!breaks) Assert.Equal(durability - lost, plank.Durability, 2);
            Assert.Equal(!breaks, plank.SceneObject.ActiveSelf);
        }
        finally { Physics2D.Gravity = gravity; }
    }

    [Fact]
    public void ABrokenPlankLeavesTwoHalvesAQuarterLengthEitherSideThatNeverBreakAndShrinkAway()
    {
        using var w = new BallWorld();
        var plank = Templates.Instantiate(Templates.Load("elements/PlankDestroyer")).GetComponent<PlankDestroyer>();
        plank.Transform.Position = new Vector3(0.3f, 1f, 0f);
        // The tilt makes an offset along world X fail, since the halves must lie along the plank's
        // own right axis.
        plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        w.Host.Step();

        plank.Split();

        var t = plank.Transform;
        var s = t.LocalScale;
        Assert.False(plank.SceneObject.ActiveSelf);
        Assert.Equal(2, plank.Halves.Length);
        var expected = new[] { t.Position + t.Right * (s.X * 0.25f), t.Position - t.Right * (s.X * 0.25f) };
        for (int i = 0; i < 2; i++)
        {
            var half = plank.Halves[i].Transform;
            Assert.True(Vector3.Distance(expected[i], half.Position) < 1e-4f);
            Assert.Equal(new Vector3(s.X * 0.5f, s.Y, s.Z), half.LocalScale);
            Assert.Equal(t.Rotation, half.Rotation);
        }
        w.Host.Step();
        Assert.All(plank.Halves, h => Assert.Null(h.GetComponent<PlankDestroyer>()));
        w.Host.StepSeconds(0.75f);
        // A half starts at 0.5 of the plank's length, so 0.4 means it has lost at least a fifth by
        // now.
        Assert.All(plank.Halves, h => Assert.InRange(h.Transform.LocalScale.X, 0.01f, s.X * 0.4f));
        w.Host.StepSeconds(0.9f);
        Assert.All(plank.Halves, h => Assert.True(h.IsDestroyed));
    }
}
