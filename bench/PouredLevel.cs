using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Sim;

namespace Pebblix.Bench;

/// <summary>
/// The scene the level benchmarks play: the first level in play with a shaft dug from the machine to the
/// bucket and <c>extraBalls</c> more balls poured down it, a few rows a frame.
/// </summary>
static class PouredLevel
{
    public static Level Build(HeadlessHost host, int extraBalls)
    {
        Pebblix.Game.GameBootstrap.Register();
        var store = Pebblix.Engine.Storage.KeyValueStore.Current;
        store.SetInt(GameData.KeyCurrentLevel, 0);
        store.SetInt(GameData.KeyFirstBoot, 1);
        var level = AutoplayStage.BuildStandIn(0) ?? throw new InvalidOperationException("level 0 could not be built");
        host.Step(30);
        AutoplayStage.StartPlay();

        var ground = level.GroundController;
        float top = level.startPoint.Position.Y;
        for (float x = -0.9f; x <= 0.91f; x += 0.9f) ground.CutLine(new Vector2(x, top + 0.5f), new Vector2(x, -9.5f), 0.6f);
        host.Step();

        var spawnerObj = new SceneObject("BenchSpawner");
        spawnerObj.Transform.SetParent(level.Transform, false);
        var spawner = spawnerObj.AddComponent<BallSpawner>();
        spawner.ballTemplate = Templates.Load<Ball>("balls/Ball");
        spawner.dontSpawnOnStart = true;
        spawner.radius = 0f;
        int made = 0;
        while (made < extraBalls)
        {
            for (int row = 0; row < 2 && made < extraBalls; row++)
                for (int col = 0; col < 6 && made < extraBalls; col++, made++)
                {
                    spawnerObj.Transform.Position = new Vector3(-1.05f + col * 0.42f, top - 1f - row * 0.42f, 0f);
                    spawner.LevelStart(); // count is 0: only takes the parent
                    spawner.SpawnBall(spawnerObj.Transform, 0.2f, 0.35f);
                }
            host.Step(3);
        }
        return level;
    }

    /// <summary>
    /// Five fingers on the dig input in frame <paramref name="frame"/> of <paramref name="frames"/>, each
    /// sweeping up and down its own lane on both sides of the shaft: down in the first, up in the last.
    /// </summary>
    public static void MoveFingers(HeadlessHost host, int frame, int frames)
    {
        var input = host.Input;
        var cam = Camera.Main;
        for (int f = 0; f < 5; f++)
        {
            float lane = f < 3 ? -2.8f + f * 0.55f : 1.7f + (f - 3) * 0.9f;
            float x = lane + MathF.Sin(frame * 0.07f + f) * 0.35f;
            float y = -4f + MathF.Sin(frame * 0.02f + f * 0.9f) * 4.2f;
            var s = cam.WorldToScreenPoint(new Vector3(x, y, 0f));
            if (frame == 0) input.Down(f, new Vector2(s.X, s.Y));
            else if (frame == frames - 1) input.Up(f);
            else input.Move(f, new Vector2(s.X, s.Y));
        }
    }
}
