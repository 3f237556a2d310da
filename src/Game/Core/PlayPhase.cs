namespace Pebblix.Game.Core;

/// <summary>Where the game manager's level is, from being built to being swapped for the next.</summary>
public enum PlayPhase
{
    /// <summary>The loader is building the level.</summary>
    Building,
    /// <summary>Built; the start screen waits for the play tap (or offers to skip a level that failed to build).</summary>
    Ready,
    /// <summary>The play tap was taken; the start animation runs before the balls are released.</summary>
    Starting,
    /// <summary>The balls are released and the level's rules run.</summary>
    Playing,
    /// <summary>A win is booked; its screen comes after the pause the level asked for.</summary>
    Ending,
    /// <summary>The level was won; the win screen is up.</summary>
    Won,
    /// <summary>The level was lost; the game-over panel is up.</summary>
    Lost,
    /// <summary>The level is being torn down behind the fader for a restart or the next level.</summary>
    Swapping,
}
