using Pebblix.Engine.Scenes;
using Pebblix.Game.Finish;
using Pebblix.Game.Levels;
using Pebblix.Game.Balls;
using Pebblix.Game.UI;
using Pebblix.Game.Economy;

namespace Pebblix.Game.Core;

/// <summary>The main scene's coordinator: builds levels, starts play, books outcomes, swaps levels.</summary>
public class GameManager : Component
{
    static GameManager _instance;
    public static GameManager Instance => SceneSingleton.Resolve(ref _instance);
    public static bool DebugMode;

    public BallsManager BallsManager;
    public float RatioToWin = 0.5f;
    public float RatioTo1Star = 0.5f;
    public float RatioTo2Stars = 0.65f;
    public float RatioTo3Stars = 0.8f;
    public bool GameStarted;
    public UIManager uiManager;
    public BallsCounter finishTemplate;
    public ChestRewardManager ChestRewardManager;
    public bool isProcessingLevelCompleted;
    LevelLoader _levelLoader;

    public Level CurrentLevel { get; set; }

    public void StartLevel() { }
    public void HandlePlayTap() { }
    public void FinishedPlayTapAnim() { }
    public void FinishedForcePlay() { }
    public void ProcessLevelCompleted(float delay) { }
    public void ContinueToNextLevel() { }
    public void ContinueToNextLeve() { }
    public void RestartLevel() { }
    public void RestartClicked() { }
    public void QuickRestartLevel() { }
    public void NextLevel() { }
    public void PreviousLevel() { }
    public void SetLevel(int level) { }
}
