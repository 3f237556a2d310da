using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.UI;

namespace Pebblix.Game.Sim;

/// <summary>
/// Plays the running level by itself: builds it first when there is no game manager to do so
/// (<see cref="BuildStandIn"/>), starts play without a tap once the balls have settled in the start
/// machine, and hands the digging to an <see cref="AutoDigger"/>; taps continue when only that can end the level.
/// </summary>
public class AutoplayDirector : Component
{
    public bool BuildStandIn;
    public int LevelIndex;
    public bool Dig = true;
    /// <summary>When set, the digger digs through this finger as a player would (a recorded attempt), not by cutting directly.</summary>
    public Engine.Input.ScriptedInput DigTouches;
    /// <summary>Frames between the level being built and play starting (the balls drop into the machine).</summary>
    public int SettleFrames = 30;
    /// <summary>Frames to wait for the game's own start (the first-launch flow) before starting play here.</summary>
    public int OwnStartFrames = 120;

    /// <summary>Frames the scene's game manager gets to build its level.</summary>
    public int LevelGraceFrames = 60;

    /// <summary>
    /// Seconds without a new ball in the bucket, once the level's asleep watch has given up on balls
    /// that keep moving (or three stars are reached while balls still move), after which the director taps the continue button as a player would: with
    /// three stars nothing else ends such a level.
    /// </summary>
    public float ContinueAfterSeconds = 7f;

    int _frames;
    int _waitedForLevel;
    bool _built;
    int _inBucket;
    float _sinceArrival;
    bool _lookedForContinue;
    Button _continueButton;

    public Level Level { get; private set; }
    public AutoDigger Digger { get; private set; }
    public bool BuildFailed { get; private set; }
    public bool PlayStarted { get; private set; }

    protected override void Update()
    {
        if (BuildFailed) return;
        if (!_built)
        {
            _built = true;
            if (BuildStandIn)
            {
                Level = AutoplayStage.BuildStandIn(LevelIndex);
                if (Level == null) { BuildFailed = true; return; }
            }
        }
        var gm = GameManager.Instance;
        if (!gm.CurrentLevel.IsAlive())
        {
            // The game manager builds it on its first frame; one that does not gets the stand-in's help.
            if (!BuildStandIn && ++_waitedForLevel >= LevelGraceFrames)
            {
                Engine.Logging.Log.Warning("The scene built no level; building it here");
                BuildStandIn = true;
                Level = AutoplayStage.BuildStandIn(LevelIndex);
                if (Level == null) BuildFailed = true;
            }
            return;
        }
        Level = gm.CurrentLevel;
        _frames++;
        if (PlayStarted)
        {
            TapContinueWhenStuck();
            return;
        }
        if (gm.GameStarted || _frames >= (BuildStandIn ? SettleFrames : OwnStartFrames))
        {
            AutoplayStage.StartPlay();
            PlayStarted = true;
            if (Dig)
            {
                Digger = new SceneObject("AutoDigger").AddComponent<AutoDigger>();
                Digger.Touches = DigTouches;
            }
        }
    }

    public bool TappedContinue { get; private set; }

    /// <summary>
    /// True when a player would tap continue to end <paramref name="level"/>: nothing arrived for
    /// <paramref name="after"/> seconds and either the asleep watch gave up on balls that keep moving, or
    /// three stars are in (then the level has no auto-finish, and balls a spinner or a mover keeps in
    /// motion would hold it open for ever).
    /// </summary>
    public static bool OnlyContinueEnds(Level level, float sinceArrival, float after) =>
        sinceArrival >= after && (level.AsleepWatchEnded || level.starsCollected >= 3);

    void TapContinueWhenStuck()
    {
        int inBucket = Level.FinishBucket.IsAlive() ? Level.FinishBucket.BallsCount : 0;
        if (inBucket != _inBucket) { _inBucket = inBucket; _sinceArrival = 0f; }
        else _sinceArrival += Time.DeltaTime;
        if (TappedContinue || !OnlyContinueEnds(Level, _sinceArrival, ContinueAfterSeconds)) return;
        // Looked up once: a scene without the game's controls has none to find, every frame after.
        if (!_lookedForContinue)
        {
            _lookedForContinue = true;
            var ui = Component.FindAllOfType<GameUIController>().FirstOrDefault();
            _continueButton = ui.IsAlive() ? ui.continueButton.GetComponent<Button>() : null;
        }
        var button = _continueButton;
        if (!button.IsAlive() || !button.IsInteractable()) return;
        TappedContinue = true;
        Engine.Logging.Log.Info($"Balls still moving {ContinueAfterSeconds:0} s after the last arrival; the digger taps continue");
        button.OnPointerClick(null);
    }
}
