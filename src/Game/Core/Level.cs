using System.Collections;
using System.Globalization;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Finish;
using Pebblix.Game.Ground;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Core;

/// <summary>
/// Root of a level instance. Knows how many balls the level holds, turns the game manager's star
/// ratios into ball thresholds, awards stars as balls reach the bucket, keeps the balls-left text up
/// to date and ends the level: 7 s after the last arrival, once every ball in play has come to rest, or
/// as lost when no ball can reach the bucket any more.
/// </summary>
public class Level : Component, IContentLoaded
{
    public const float timeToAutoFinish = 7f;
    const float RestingSpeed = 0.01f;
    const float RecheckDelay = 0.6f;

    [NonSerialized] public ILevelDefinition definition;
    // A level file must end with these (its shell fills what it leaves unset); a level built in code, as the
    // balls sandbox builds one, may go without, so the checks on the paths such a level takes stay.
    [Required] public GroundController GroundController;
    [NonSerialized] public int TotalBallsOnLevel;
    [NonSerialized] public BallsCounter FinishBucket;
    [NonSerialized] public EndLevelMachine EndLevelMachine;
    [Required] public FinishPlace FinishPlace;
    [Required] public Transform startPoint;
    [Required] public WorldText levelText;
    [Required] public CandyMachineController StartMachine;
    [Range(0, 60)] public float counterUpdateCooldown = 0.1f;
    [NonSerialized] public float counterUpdateCurrentTime;
    [NonSerialized] public bool _minBallsCollected;
    [NonSerialized] public bool _star1Collected, _star2Collected, _star3Collected;
    [NonSerialized] public int starsCollected;
    [NonSerialized] public float currentTimeToAutoFinish;
    [NonSerialized] public int ballsTo1Star, ballsTo2Star, ballsTo3Star;
    [NonSerialized] public int ballsFor1Star, ballsFor2Star, ballsFor3Star;
    [NonSerialized] public bool _firstBallCollected;
    [NonSerialized] public bool forcedLevelComplete;
    [NonSerialized] public Transform heartTransform;

    LevelContext _context;

    /// <summary>What the level's elements reach it through: ground, balls in play, events, sounds.</summary>
    public LevelContext Context
    {
        get
        {
            if (_context != null) return _context;
            _context = new LevelContext(this);
            _context.BallArrived += OnBallArrived;
            return _context;
        }
    }

    /// <summary>True once the asleep watch has given up for this level (a ball moved during the re-check).</summary>
    public bool AsleepWatchEnded { get; private set; }

    /// <summary>What a level file leaves unset comes from its shell: the ground, and the top's start point and parts.</summary>
    public void OnContentLoaded()
    {
        if (GroundController == null) GroundController = GetComponentInChildren<GroundController>(true);
        var top = GetComponentInChildren<LevelTop>(true);
        if (top == null) return;
        if (startPoint == null) startPoint = top.Transform;
        if (FinishPlace == null) FinishPlace = top.finishPlace;
        if (levelText == null) levelText = top.levelText;
        if (StartMachine == null) StartMachine = top.startMachine;
    }

    protected override void Awake()
    {
        if (!GroundController.IsAlive()) GroundController = GetComponentInChildren<GroundController>(true);
        if (GroundController.IsAlive()) GroundController.Current = GroundController;
    }

    protected override void Start()
    {
        heartTransform = SceneObject.Find("HeartPos")?.Transform;
        StartRoutine(AsleepWatchCR());
    }

    // ----- building -----

    /// <summary>Level text, then the ground up to the start point.</summary>
    public virtual void OnInitialized()
    {
        SetLevelText();
        var top = startPoint.IsAlive() ? startPoint.Position.Y : Transform.Position.Y;
        if (!startPoint.IsAlive()) Log.Warning($"Level '{Name}' has no start point; the ground ends at the level's origin");
        BuildGround(top);
    }

    /// <summary>Builds the ground up to <paramref name="startY"/> and makes it the ground of the running level.</summary>
    protected void BuildGround(float startY)
    {
        if (!GroundController.IsAlive()) GroundController = GetComponentInChildren<GroundController>(true);
        if (!GroundController.IsAlive())
        {
            Log.Warning($"Level '{Name}' has no ground");
            return;
        }
        GroundController.Current = GroundController;
        GroundController.InitGrounds(startY);
        foreach (var walls in GetComponentsInChildren<ShaftWalls>(true)) walls.Fit(startY);
    }

    /// <summary>Destroys the finish bucket placed with this level.</summary>
    public virtual void HandleDestroy()
    {
        if (FinishBucket.IsAlive()) SceneObject.Destroy(FinishBucket.SceneObject);
    }

    public void CountBalls()
    {
        TotalBallsOnLevel = BallCountHelper.CountBallsAdvanced(Transform);
        InitStarsToComplete();
        // Show the total on the start screen already; play keeps it fresh.
        UpdateBallsLeftText();
    }

    /// <summary>Cumulative ball counts per star from the ratios, each product in single precision, rounded down.</summary>
    public void InitStarsToComplete()
    {
        var gm = GameManager.Instance;
        int t = TotalBallsOnLevel;
        ballsTo1Star = FloorShare(gm.RatioTo1Star, t);
        ballsTo2Star = FloorShare(gm.RatioTo2Stars, t);
        ballsTo3Star = FloorShare(gm.RatioTo3Stars, t);
        ballsFor1Star = ballsTo1Star;
        ballsFor2Star = ballsTo2Star - ballsTo1Star;
        ballsFor3Star = ballsTo3Star - ballsTo2Star;
    }

    /// <summary>⌊ratio × total⌋ with the product rounded to a float first (0.65 × 20 is 13, not 12).</summary>
    public static int FloorShare(float ratio, int total)
    {
        float product = ratio * total;
        return (int)MathF.Floor(product);
    }

    public int GetBallsToStar(int star) => star switch
    {
        1 => ballsFor1Star,
        2 => ballsFor2Star,
        3 => ballsFor3Star,
        _ => -1,
    };

    public int GetBallsToCurrentStar()
    {
        if (_star2Collected) return ballsFor3Star;
        if (_star1Collected) return ballsFor2Star;
        return ballsFor1Star;
    }

    public void RestartTimeToAutoFinish() => currentTimeToAutoFinish = 0f;

    // Every arrival restarts the wait for the automatic finish.
    void OnBallArrived(Ball ball)
    {
        _firstBallCollected = true;
        RestartTimeToAutoFinish();
    }

    /// <summary>For scene-set events: report a win after a short pause.</summary>
    public void AllStarsCompleted() => GameManager.Instance.ProcessLevelCompleted(2f);

    public void LevelStarted(bool playHeartParticles)
    {
        StartMachine.LevelStarted(playHeartParticles);
    }

    public FinishPlace GetFinishPlace() => FinishPlace;

    public void SetLevelText()
    {
        if (!levelText.IsAlive()) return;
        levelText.Text = SignText(GameData.GetCurrentLevelStatic());
    }

    /// <summary>What the sign of the level at a 0-based index reads ("Level 1" for index 0).</summary>
    public static string SignText(int index) => "Level " + (index + 1).ToString(CultureInfo.InvariantCulture);

    public void UpdateBallsLeftText()
    {
        if (!FinishPlace.IsAlive() || !FinishPlace.BallsLeftText.IsAlive()) return;
        int left = TotalBallsOnLevel - BallsInBucket;
        FinishPlace.BallsLeftText.Text = left.ToString(CultureInfo.InvariantCulture);
    }

    int BallsInBucket => FinishBucket.IsAlive() ? FinishBucket.BallsCount : 0;

    // ----- play -----

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (!gm.GameStarted) return;

        if (!_minBallsCollected && BallsInBucket >= FloorShare(gm.RatioToWin, TotalBallsOnLevel))
        {
            _minBallsCollected = true;
            if (gm.uiManager.IsAlive()) gm.uiManager.HandleReached1Star();
        }
        if (!_star1Collected && BallsInBucket >= ballsTo1Star)
        {
            _star1Collected = true;
            Log.Info("1 star!");
            starsCollected = 1;
            Context.ReportStarReached(1);
        }
        if (!_star2Collected && BallsInBucket >= ballsTo2Star)
        {
            _star2Collected = true;
            Log.Info("2 stars!");
            starsCollected = 2;
            Context.ReportStarReached(2);
        }
        if (!_star3Collected && BallsInBucket >= ballsTo3Star)
        {
            _star3Collected = true;
            Log.Info("3 stars!");
            starsCollected = 3;
            Context.ReportStarReached(3);
        }

        if (counterUpdateCurrentTime <= 0f)
        {
            UpdateBallsLeftText();
            counterUpdateCurrentTime = counterUpdateCooldown;
        }
        else counterUpdateCurrentTime -= Time.DeltaTime;

        if (!forcedLevelComplete && starsCollected == 0 && NoBallCanReachTheBucket())
        {
            // Nothing left to dig for: the level is lost now rather than left running until the player quits.
            Log.Info("No ball can reach the bucket any more; the level is lost");
            forcedLevelComplete = true;
            gm.ProcessLevelCompleted(0f);
            return;
        }

        if (forcedLevelComplete || !_firstBallCollected || _star3Collected) return;
        currentTimeToAutoFinish += Time.DeltaTime;
        if (currentTimeToAutoFinish >= timeToAutoFinish)
        {
            Log.Info("Finishing level automatically");
            gm.ProcessLevelCompleted(0.1f);
            forcedLevelComplete = true;
        }
    }

    /// <summary>How far below the bucket a ball has left the shaft for good.</summary>
    public const float FallenOutDepth = 4f;
    const float ReachCheckInterval = 0.25f;
    float _nextReachCheck;

    /// <summary>
    /// True once the machine has let its balls go and none of the balls in play can still get into the
    /// bucket: each is in it already, taken by a hazard, or fallen out below it. Sleeping balls only wake
    /// when a moving ball touches them, so with no moving ball left they cannot help either.
    /// </summary>
    public bool NoBallCanReachTheBucket()
    {
        if (!StartMachine.IsAlive() || !StartMachine.HasStarted) return false;
        if (Time.GameTime < _nextReachCheck) return false;
        _nextReachCheck = Time.GameTime + ReachCheckInterval;
        var manager = Context.Balls;
        if (manager == null) return false;
        float floor = FinishBucket.IsAlive() ? FinishBucket.Transform.Position.Y - FallenOutDepth : float.NegativeInfinity;
        foreach (var pair in manager.ActiveBalls)
        {
            var obj = pair.Key;
            var ball = pair.Value;
            if (!obj.IsAlive() || obj.IsPendingDestroy || !ball.IsAlive()) continue;
            if (Context.IsClaimedByHazard(ball)) continue;
            if (FinishBucket.IsAlive() && FinishBucket.BallsInZone.Contains(obj)) continue;
            if (obj.Transform.Position.Y < floor) continue;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Ends the level once every ball in play has come to rest twice in a row, 0.6 s apart, and the
    /// end machine has shown the stars reached. A ball moving during the re-check ends the watch.
    /// </summary>
    IEnumerator AsleepWatchCR()
    {
        while (true)
        {
            while (!(_firstBallCollected && GameManager.Instance.GameStarted)) yield return null;
            if (!CheckAllSleeping() || forcedLevelComplete)
            {
                yield return Wait.Seconds(1f);
                continue;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "All sleeping, checking again in {0} seconds", RecheckDelay));
            yield return Wait.Seconds(RecheckDelay);
            if (!CheckAllSleeping() || forcedLevelComplete)
            {
                AsleepWatchEnded = true;
                yield break;
            }
            Log.Info("All sleeping again, waiting to drop all balls");
            yield return Wait.Until(() => !EndLevelMachine.IsAlive() || EndLevelMachine.currentStar >= starsCollected);
            yield return Wait.Seconds(0.5f);
            Log.Info("All balls dropped, finishing level");
            GameManager.Instance.ProcessLevelCompleted(0f);
            forcedLevelComplete = true;
            yield break;
        }
    }

    /// <summary>True when no ball in play that is awake and simulated moves faster than 0.01.</summary>
    public bool CheckAllSleeping()
    {
        var manager = Context.Balls;
        if (manager == null) return true;
        foreach (var pair in manager.ActiveBalls)
        {
            var obj = pair.Key;
            if (!obj.IsAlive() || !obj.ActiveInHierarchy) continue;
            var body = pair.Value.IsAlive() ? pair.Value.Body : obj.GetComponent<Engine.Physics.Rigidbody2D>();
            if (body == null || body.IsSleeping() || !body.Simulated) continue;
            if (body.Velocity.Length() > RestingSpeed)
            {
                Log.Info("Is not sleeping " + obj.Name + ", breaking");
                return false;
            }
        }
        return true;
    }
}
