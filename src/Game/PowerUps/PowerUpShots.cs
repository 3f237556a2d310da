using System.Collections;
using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Input;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Game.Core;

namespace Pebblix.Game.PowerUps;

/// <summary>
/// The power-ups' screens for --shot-state: "powerups" (the in-level buttons with their counts),
/// "fireball-aim" (the marker under a finger), "fireball-flight" (the fireball on its way) and
/// "magnet" (the balls pulled toward a finger). The finger is scripted: the shot takes over the input.
/// </summary>
public static class PowerUpShots
{
    public static readonly string[] States = { "powerups", "fireball-aim", "fireball-flight", "magnet" };

    public static bool Handles(string state) => Array.IndexOf(States, state) >= 0;

    public static int SuggestedFrames(string state) => state switch
    {
        "powerups" => 240,
        "fireball-aim" => 330,
        "fireball-flight" => 380,
        "magnet" => 400,
        _ => 240,
    };

    public static void SeedData(string state)
    {
        if (!Handles(state)) return;
        var data = new GameData();
        data.SetPowerupCount(PowerUpType.FIREBALL, 3);
        data.SetPowerupCount(PowerUpType.DUPLICATE_BALLS, 2);
        data.SetPowerupCount(PowerUpType.MAGNET, 5);
    }

    public static IEnumerator Drive(string state)
    {
        var gm = GameManager.Instance;
        Signals.Get<GameStartedSignal>().Dispatch();
        yield return Wait.Until(() => gm.GameStarted);
        yield return Wait.Seconds(1.8f);
        if (state == "powerups" || !gm.CurrentLevel.IsAlive()) yield break;

        var finger = new ScriptedInput();
        Input.SetSource(finger);
        var controller = PowerUpController.Instance;
        var top = gm.CurrentLevel.startPoint.IsAlive() ? gm.CurrentLevel.startPoint.Position.Y : 0f;
        if (state == "magnet")
        {
            controller.SelectPowerUp(PowerUpType.MAGNET);
            // The finger digs a way out of the machine and holds still below it: the balls are drawn along.
            var mouth = new Vector2(0f, top - 0.2f);
            var hold = new Vector2(1.2f, top - 3f);
            finger.Down(0, ScreenOf(mouth));
            yield return null;
            for (int i = 1; i <= 30; i++)
            {
                finger.Move(0, ScreenOf(Vector2.Lerp(mouth, hold, i / 30f)));
                yield return null;
            }
            yield break;
        }

        controller.SelectPowerUp(PowerUpType.FIREBALL);
        var from = new Vector2(-1.6f, top - 2.2f);
        var to = new Vector2(-0.9f, top - 3.4f);
        finger.Down(0, ScreenOf(from));
        yield return null;
        for (int i = 1; i <= 20; i++)
        {
            finger.Move(0, ScreenOf(Vector2.Lerp(from, to, i / 20f)));
            yield return null;
        }
        if (state == "fireball-aim") yield break;
        yield return Wait.Seconds(0.5f);
        finger.Up(0);
    }

    static Vector2 ScreenOf(Vector2 world)
    {
        var s = Camera.Main.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }
}
