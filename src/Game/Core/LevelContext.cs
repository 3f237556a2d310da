using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Ground;
using Pebblix.Game.Services;

namespace Pebblix.Game.Core;

/// <summary>
/// The running level as its elements see it: its ground cutter, the balls in play, its events and the
/// sounds. One belongs to each <see cref="Level"/>; an element finds it once with <see cref="Of"/> and
/// keeps it, instead of reaching through the scene-wide singletons each time.
/// </summary>
public sealed class LevelContext
{
    /// <summary>For what runs with no level in the scene (sandbox scenes, tests): the scene's ground and balls.</summary>
    static readonly LevelContext Unbound = new(null);

    internal LevelContext(Level level) => Level = level;

    /// <summary>The level this context belongs to; null for the scene-wide one used without a level.</summary>
    public Level Level { get; }

    /// <summary>True while the level it belongs to is in the scene (always for the scene-wide one).</summary>
    public bool IsAlive => Level == null || Level.IsAlive();

    /// <summary>The level's ground cutter, else the ground in use; null when there is none.</summary>
    public GroundController Ground
    {
        get
        {
            if (Level.IsAlive() && Level.GroundController.IsAlive()) return Level.GroundController;
            var current = GroundController.Current;
            return current.IsAlive() ? current : null;
        }
    }

    /// <summary>The registry of the balls in play; null when the scene has none.</summary>
    public BallsManager Balls => BallsManager.Of(GameManager.Instance);

    /// <summary>Puts a ball into play (once; adding it again is harmless).</summary>
    public void AddBall(Ball ball) => Balls?.AddBall(ball);

    /// <summary>Takes a ball out of play.</summary>
    public void RemoveBall(Ball ball) => Balls?.RemoveBall(ball);

    /// <summary>The game's sounds.</summary>
    public SoundManager Sounds => SoundManager.Instance;

    // ----- events -----

    /// <summary>A ball reached the bucket (raised once per ball).</summary>
    public event Action<Ball> BallArrived;

    /// <summary>The level reached a star: 1, 2 or 3.</summary>
    public event Action<int> StarReached;

    /// <summary>The level's outcome was booked, with the stars it earned (0 for a failure).</summary>
    public event Action<int> LevelEnded;

    /// <summary>Balls taken out of play by hazards (spikes, eaters, viruses) in this level.</summary>
    public int BallsDestroyedByHazards { get; private set; }

    public void ReportBallArrived(Ball ball) => BallArrived?.Invoke(ball);

    public void ReportStarReached(int star) => StarReached?.Invoke(star);

    public void ReportLevelEnded(int stars) => LevelEnded?.Invoke(stars);

    /// <summary>Counts a ball a hazard destroyed; the ball leaves play when its object goes.</summary>
    public void ReportBallDestroyedByHazard() => BallsDestroyedByHazards++;

    readonly HashSet<Ball> _claimedByHazards = new();

    /// <summary>
    /// A hazard starts destroying <paramref name="ball"/>; false when another hazard has it already, so a
    /// ball touching two spikes or caught by a blast while it falls into a hole is destroyed and counted once.
    /// </summary>
    public bool ClaimForHazard(Ball ball) => ball != null && _claimedByHazards.Add(ball);

    /// <summary>Is a hazard destroying <paramref name="ball"/>?</summary>
    public bool IsClaimedByHazard(Ball ball) => ball != null && _claimedByHazards.Contains(ball);

    /// <summary>
    /// The context of the level <paramref name="component"/> sits in; else the running level's; else the
    /// scene-wide one. Call it once (in Awake, or on first use) and keep the result.
    /// </summary>
    public static LevelContext Of(Component component)
    {
        var level = component.IsAlive() ? component.GetComponentInParent<Level>(true) : null;
        // Asking must not create a game manager in a scene that has none (the dig and ball sandboxes).
        if (!level.IsAlive()) level = Component.FindAnyOfType<GameManager>(true)?.CurrentLevel;
        return level.IsAlive() ? level.Context : Unbound;
    }
}
