using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;

namespace Pebblix.Game.Sim;

/// <summary>
/// Plays the running level by itself: builds it first when there is no game manager to do so
/// (<see cref="BuildStandIn"/>), starts play without a tap once the balls have settled in the start
/// machine, and hands the digging to an <see cref="AutoDigger"/>.
/// </summary>
public class AutoplayDirector : Component
{
    public bool BuildStandIn;
    public int LevelIndex;
    public bool Dig = true;
    /// <summary>Frames between the level being built and play starting (the balls drop into the machine).</summary>
    public int SettleFrames = 30;
    /// <summary>Frames to wait for the game's own start (the first-launch flow) before starting play here.</summary>
    public int OwnStartFrames = 120;

    /// <summary>Frames the scene's game manager gets to build its level.</summary>
    public int LevelGraceFrames = 60;

    int _frames;
    int _waitedForLevel;
    bool _built;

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
        if (PlayStarted) return;
        if (gm.GameStarted || _frames >= (BuildStandIn ? SettleFrames : OwnStartFrames))
        {
            AutoplayStage.StartPlay();
            PlayStarted = true;
            if (Dig) Digger = new SceneObject("AutoDigger").AddComponent<AutoDigger>();
        }
    }
}
