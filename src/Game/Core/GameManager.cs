using System.Collections;
using System.Globalization;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Game.Balls;
using Pebblix.Game.Economy;
using Pebblix.Game.Finish;
using Pebblix.Game.Levels;
using Pebblix.Game.Services;
using Pebblix.Game.UI;

namespace Pebblix.Game.Core;

/// <summary>
/// The main scene's coordinator: builds levels, starts play, books outcomes, swaps levels behind the
/// screen fader.
///
/// Creation (Awake): finds the balls manager, camera follower, chest rewards, lives controller and
/// level loader in the scene, creates the player data, prepares the loader and listens for the play tap.
/// First frame (Start): builds the current level, fades in from black, fills the start screen, and on a
/// first boot starts the level at once.
/// </summary>
public class GameManager : Component
{
    public const string NotEnoughLivesMessage = "You don't have enough lives to play :(";
    public const string LevelNotLoadedMessage = "This level couldn't be loaded.\nTap to skip to the next one";
    public const string LevelNameFormat = "Level {0}";
    public const int DefaultMaxLives = 5;

    static GameManager _instance;
    public static GameManager Instance => SceneSingleton.Resolve(ref _instance);
    public static bool DebugMode;

    public BallsManager BallsManager;
    public CameraBallFollower CameraBallFollower;
    [Range(0, 1)] public float RatioToWin = 0.5f;
    [Range(0, 1)] public float RatioTo1Star = 0.5f;
    [Range(0, 1)] public float RatioTo2Stars = 0.65f;
    [Range(0, 1)] public float RatioTo3Stars = 0.8f;
    [Required] public UIManager uiManager;
    [Required] public BallsCounter finishTemplate;
    [Required] public LivesController LivesController;
    public ChestRewardManager ChestRewardManager;
    LevelLoader _levelLoader;
    GameData _data;
    Func<GameData> _dataProvider;
    bool _skippingLevel;

    PlayPhase _phase = PlayPhase.Building;
    bool _gameStarted, _processingLevelCompleted;

    /// <summary>Where the level is; changed only by <see cref="SetPhase"/>.</summary>
    public PlayPhase Phase => _phase;

    /// <summary>Raised after each change of phase, with the old phase and the new.</summary>
    public event Action<PlayPhase, PlayPhase> PhaseChanged;

    /// <summary>Play is on: set when the balls are released, cleared when the level goes. Kept in step by the phase.</summary>
    public bool GameStarted
    {
        get => _gameStarted;
        set { if (value != _gameStarted) SetPhase(value ? PlayPhase.Playing : PlayPhase.Ready); }
    }

    /// <summary>The level's outcome is booked: set at its end, cleared when the next level is built. Kept in step by the phase.</summary>
    public bool isProcessingLevelCompleted
    {
        get => _processingLevelCompleted;
        set { if (value != _processingLevelCompleted) SetPhase(value ? PlayPhase.Ending : PlayPhase.Ready); }
    }

    /// <summary>
    /// The one place the phase changes: logs the change, keeps <see cref="GameStarted"/> and
    /// <see cref="isProcessingLevelCompleted"/> in step and tells the listeners.
    /// </summary>
    public void SetPhase(PlayPhase phase)
    {
        switch (phase)
        {
            case PlayPhase.Building: _processingLevelCompleted = false; break;
            case PlayPhase.Ready: _processingLevelCompleted = false; _gameStarted = false; break;
            case PlayPhase.Playing: _gameStarted = true; break;
            case PlayPhase.Ending or PlayPhase.Won or PlayPhase.Lost: _processingLevelCompleted = true; break;
            case PlayPhase.Swapping: _gameStarted = false; break;
        }
        if (phase == _phase) return;
        var old = _phase;
        _phase = phase;
        Log.Info($"Play phase: {old} -> {phase}");
        PhaseChanged?.Invoke(old, phase);
    }

    /// <summary>The player data; created with the game manager.</summary>
    public GameData Data => _data ??= new GameData();

    /// <summary>The level now in the scene; null when the loader could not build one.</summary>
    public Level CurrentLevel { get; set; }

    public LevelLoader LevelLoader => _levelLoader;

    /// <summary>The loader could not build the current level; a tap on the start screen skips it.</summary>
    public bool CurrentLevelFailed { get; private set; }

    /// <summary>Until the first win a level is played (and played again) without spending a heart.</summary>
    public bool ReplayIsFree => Data.IsFirstBoot();

    /// <summary>The heart maximum a win may top up to.</summary>
    public int MaxLives => LivesController.IsAlive() ? LivesController.MaxLives : DefaultMaxLives;

    /// <summary>The analytics name of a level: its 0-based index in "Level {0}".</summary>
    public static string LevelName(int index) => string.Format(CultureInfo.InvariantCulture, LevelNameFormat, index);

    // Content sets both; the game managers the sandboxes and the autoplay stage build in code have neither.
    UIManager UI => uiManager.IsAlive() ? uiManager : null;

    protected override void Awake()
    {
        DebugMode = DebugMode || App.IsDevelopmentBuild;
        if (!BallsManager.IsAlive()) BallsManager = FindAnyOfType<BallsManager>(true);
        if (!CameraBallFollower.IsAlive()) CameraBallFollower = FindAnyOfType<CameraBallFollower>(true);
        if (!ChestRewardManager.IsAlive()) ChestRewardManager = FindAnyOfType<ChestRewardManager>(true);
        _levelLoader = FindAnyOfType<LevelLoader>(true);

        _data = new GameData();
        _dataProvider = () => Data;
        LivesController.DataProvider = _dataProvider;

        if (_levelLoader != null) _levelLoader.Init();
        else Log.Error("The main scene has no level loader; no level can be built");

        Signals.Get<GameStartedSignal>().AddListener(HandlePlayTap);
    }

    protected override void OnDestroy()
    {
        Signals.Get<GameStartedSignal>().RemoveListener(HandlePlayTap);
        if (LivesController.DataProvider == _dataProvider) LivesController.DataProvider = null;
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        Time.VSync = false;
        StartLevel();
        UIFader.Instance.FadeOutImmediate();
        UIFader.Instance.FadeIn(1f);
        UI?.UpdateUI();
        Settings.MusicPlayer.Ensure();

        // Until the first win every launch plays at once, without the tap and without a heart.
        if (Data.IsFirstBoot() && CurrentLevel.IsAlive())
        {
            SendProgression(ProgressionKind.Start);
            UI?.ImmediatePlay();
        }
    }

    // ----- building a level -----

    public void StartLevel()
    {
        int index = Data.GetCurrentLevel();
        SetPhase(PlayPhase.Building);
        _skippingLevel = false;
        CurrentLevelFailed = false;
        CurrentLevel = null;

        Level level = null;
        try
        {
            if (_levelLoader != null) level = _levelLoader.InstantiateLevel(index);
            if (level.IsAlive())
            {
                CurrentLevel = level;
                AddFinishBucket(level);
                level.OnInitialized();
                Signals.Get<LevelSpawned>().Dispatch();
                level.CountBalls();
                // Two frames on, behind the fade still: this frame builds, the next warms up the digging.
                FrameLoop.CollectGarbageAfterFrame(framesLater: 2);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Level {index} failed while it was being built: {e}");
            DiscardLevel(level);
            level = null;
            CurrentLevel = null;
        }

        if (!level.IsAlive())
        {
            CurrentLevel = null;
            CurrentLevelFailed = true;
            Log.Warning($"Level {index} couldn't be built; the start screen offers to skip it");
            PopupTextController.Instance.CreatePopupText(LevelNotLoadedMessage, 0.5f, 0.35f);
        }

        SetPhase(PlayPhase.Ready);
        if (CameraBallFollower.IsAlive()) CameraBallFollower.ResetYOffset();
    }

    void AddFinishBucket(Level level)
    {
        var bucket = Templates.Instantiate(finishTemplate);
        level.FinishBucket = bucket;
        level.EndLevelMachine = bucket.endLevelMachine;
    }

    // A half-built level must not linger in the scene.
    void DiscardLevel(Level level)
    {
        if (!level.IsAlive()) return;
        if (level.FinishBucket.IsAlive()) SceneObject.Destroy(level.FinishBucket.SceneObject);
        SceneObject.Destroy(level.SceneObject);
    }

    // ----- starting play -----

    public void HandlePlayTap()
    {
        if (!CurrentLevel.IsAlive())
        {
            SkipBrokenLevel();
            return;
        }
        if (Data.GetCurrentHearts() <= 0)
        {
            SoundManager.Instance.PlayButtonClickSound();
            PopupTextController.Instance.CreatePopupText(NotEnoughLivesMessage, 1f, GeneralUtils.TouchPosToFloat(0.05f));
            return;
        }
        SetPhase(PlayPhase.Starting);
        SendProgression(ProgressionKind.Start);
    }

    public void FinishedPlayTapAnim() => BeginPlay(true);

    public void FinishedForcePlay() => BeginPlay(false);

    void BeginPlay(bool playHeartParticles)
    {
        SetPhase(PlayPhase.Playing);
        if (!CurrentLevel.IsAlive()) return;
        CurrentLevel.StartMachine.LevelStarted(playHeartParticles);
    }

    // A level the loader could not build is passed over: one tap moves on to the next index.
    void SkipBrokenLevel()
    {
        if (_skippingLevel) return;
        _skippingLevel = true;
        SoundManager.Instance.PlayButtonClickSound();
        Log.Info($"Skipping level {Data.GetCurrentLevel()}, which couldn't be built");
        Data.IncreaseCurrentLevel(1);
        RestartLevel();
    }

    // ----- outcome -----

    public void ProcessLevelCompleted(float delay)
    {
        if (isProcessingLevelCompleted) return;
        if (!CurrentLevel.IsAlive()) return;
        int stars = CurrentLevel.starsCollected;
        SetPhase(stars <= 0 ? PlayPhase.Lost : delay > 0f ? PlayPhase.Ending : PlayPhase.Won);
        if (_phase == PlayPhase.Ending) StartRoutine(WonAfterCR(delay));
        CurrentLevel.Context.ReportLevelEnded(stars);

        if (stars <= 0)
        {
            SendProgression(ProgressionKind.Fail);
            return;
        }

        if (Data.GetCurrentHearts() < MaxLives) Data.IncreaseHearts(1);
        SendProgression(ProgressionKind.Complete, stars);
        if (Data.IsFirstBoot()) Data.DirtyFirstBoot();
    }

    // The win screen waits for the pause the level asked for; a swap in between leaves the phase alone.
    IEnumerator WonAfterCR(float delay)
    {
        yield return Wait.Seconds(delay);
        if (_phase == PlayPhase.Ending) SetPhase(PlayPhase.Won);
    }

    void SendProgression(ProgressionKind kind, int? score = null)
        => AnalyticsManager.Service.ProgressionEvent(kind, LevelName(Data.GetCurrentLevel()), score);

    // ----- swapping levels -----

    public void ContinueToNextLevel() => StartRoutine(ContinueToNextLevelCR());

    IEnumerator ContinueToNextLevelCR()
    {
        UIFader.Instance.FadeOut(0.4f);
        yield return Wait.Seconds(0.4f);
        ContinueToNextLeve();
        UIFader.Instance.FadeIn(0.7f);
    }

    public void ContinueToNextLeve()
    {
        TearDownLevel();
        Data.IncreaseCurrentLevel(1);
        UI?.RestartUI();
    }

    public void RestartLevel() => StartRoutine(RestartLevelCR());

    public void RestartClicked() => StartRoutine(RestartLevelCR());

    IEnumerator RestartLevelCR() => ReloadLevelCR(() => ReplayOr(() => UI?.RestartUI()));

    // Until the first win a level comes back straight into play, without the start screen's heart, as at launch.
    void ReplayOr(Action startScreen)
    {
        if (!ReplayIsFree) { startScreen?.Invoke(); return; }
        SendProgression(ProgressionKind.Start);
        UI?.ImmediatePlay();
    }

    public void QuickRestartLevel() => StartRoutine(QuickRestartLevelCR());

    IEnumerator QuickRestartLevelCR()
    {
        if (ReplayIsFree)
        {
            yield return Wait.Seconds(0.4f);
            yield return ReloadLevelCR(() => ReplayOr(null));
        }
        else if (Data.GetCurrentHearts() > 0)
        {
            yield return Wait.Seconds(0.4f);
            yield return ReloadLevelCR(() => UI?.QuickRestart());
            HandlePlayTap();
        }
        else
        {
            RestartLevel();
            yield return Wait.Seconds(1f);
            PopupTextController.Instance.CreatePopupText(NotEnoughLivesMessage, 1f, 0.35f);
        }
    }

    // The level is rebuilt behind the fader; the screens are set for it (prepareUI) while it is black.
    IEnumerator ReloadLevelCR(Action prepareUI)
    {
        SetPhase(PlayPhase.Swapping);
        UIFader.Instance.FadeOut(0.4f);
        yield return Wait.Seconds(0.4f);
        TearDownLevel();
        prepareUI();
        yield return Wait.Seconds(0.1f);
        UIFader.Instance.FadeIn(0.4f);
        yield return null;
    }

    // Shared by the swap routines: the old level goes at the end of this frame, the new one is built on a later one.
    void TearDownLevel()
    {
        SetPhase(PlayPhase.Swapping);
        var balls = BallsManager.Of(this);
        if (balls != null) balls.Clear();
        var level = CurrentLevel;
        if (level.IsAlive())
        {
            level.HandleDestroy();
            SceneObject.Destroy(level.SceneObject);
        }
        Invoke(nameof(StartLevel), 0f);
    }

    // ----- debug -----

    public void NextLevel()
    {
        Data.IncreaseCurrentLevel(1);
        RestartLevel();
    }

    // The index never goes below the first level.
    public void PreviousLevel()
    {
        Data.SetCurrentLevel(Math.Max(0, Data.GetCurrentLevel() - 1));
        RestartLevel();
    }

    public void SetLevel(int level)
    {
        Data.SetCurrentLevel(Math.Max(0, level));
        RestartLevel();
    }
}
