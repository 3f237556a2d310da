using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Economy;
using Pebblix.Game.Finish;
using Pebblix.Game.Levels;
using Pebblix.Game.Services;
using Pebblix.Game.UI;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Tests.Core;

/// <summary>
/// A main scene built in code around the game manager: fader, lives, balls registry and a loader whose
/// levels are "levels/TestLevel" (a level with only the parts every level has) and one that does not exist, and a bare bucket. No UI manager: the
/// tests drive the game manager's own calls.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly TempContent Content;
    public readonly MemoryLogSink Log = new();
    public readonly RecordingAnalytics Analytics = new();
    public GameManager Manager;
    public LivesController Lives;
    public LevelLoader Loader;
    public UIFader Fader;
    public PopupTextController Popups;

    /// <summary>The floating messages on screen now.</summary>
    public IEnumerable<string> PopupTexts => Popups.Showing.Select(p => p.Text);

    public GameWorld(params string[] levels)
    {
        Content = new TempContent()
            .Write("levels/TestLevel", LevelJson("TestLevel", "Level"))
            .Write("finish/TestChoco", "{ 'name': 'Choco' }")
            .Write("finish/TestBucket", "{ 'name': 'Bucket', 'components': [ { 'type': 'BallsCounter', 'endLevelMachine': { 'ref': './Machine', 'component': 'EndLevelMachine' } } ], " +
                   "'children': [ { 'name': 'Machine', 'components': [ { 'type': 'SquashAnimation' }, { 'type': 'EndLevelMachine', 'chocoBallTemplate': { 'template': 'finish/TestChoco' }, " +
                   "'dropPos': { 'ref': 'Bucket/Machine' }, 'dropAnim': { 'ref': 'Bucket/Machine', 'component': 'SquashAnimation' } } ] } ] }")
            .Write("ui/PopupText", "{ 'name': 'PopupText', 'components': [ { 'type': 'UIRect', 'SizeDelta': [900, 120] }, " +
                                   "{ 'type': 'PopupText', 'textComp': { 'ref': 'PopupText/Label', 'component': 'Text' } } ], " +
                                   "'children': [ { 'name': 'Label', 'components': [ { 'type': 'UIRect' }, { 'type': 'Text' } ] } ] }");
        Engine.Logging.Log.AddSink(Log);
        AnalyticsManager.Service = Analytics;

        Fader = FaderRig.Build();
        var popupCanvas = new SceneObject("Popup Canvas");
        popupCanvas.AddComponent<Canvas>();
        var popupsObject = new SceneObject("PopupTextController");
        popupsObject.SetActive(false);
        Popups = popupsObject.AddComponent<PopupTextController>();
        Popups.canvas = popupCanvas.GetComponent<Canvas>().RectTransform;
        popupsObject.SetActive(true);
        new SceneObject("BallsManager").AddComponent<BallsManager>();
        var livesObject = new SceneObject("Lives");
        Lives = livesObject.AddComponent<LivesController>();
        Lives.refillText = new SceneObject("Refill").AddComponent<Text>();
        var loaderObject = new SceneObject("LevelLoader");
        Loader = loaderObject.AddComponent<LevelLoader>();
        Loader.Config = new LevelConfig { levels = levels.Length > 0 ? levels : new[] { "TestLevel", "TestLevel", "TestLevel" } };

        var gmObject = new SceneObject("GameManager");
        gmObject.SetActive(false);
        Manager = gmObject.AddComponent<GameManager>();
        Manager.LivesController = Lives;
        Manager.finishTemplate = Templates.Load<BallsCounter>("finish/TestBucket");
        gmObject.SetActive(true);
    }

    /// <summary>A level of <paramref name="type"/> with the parts every level has: ground, start point, bucket place, text and start machine.</summary>
    public static string LevelJson(string name, string type) =>
        "{ 'name': '" + name + "', 'components': [ { 'type': '" + type + "', " +
        "'GroundController': { 'ref': './Ground', 'component': 'GroundController' }, 'startPoint': { 'ref': './Top' }, " +
        "'FinishPlace': { 'ref': './Top/Finish', 'component': 'FinishPlace' }, 'levelText': { 'ref': './Top/Text', 'component': 'WorldText' }, " +
        "'StartMachine': { 'ref': './Top/Machine', 'component': 'CandyMachineController' } } ], " +
        "'children': [ { 'name': 'Ground', 'components': [ { 'type': 'GroundController' } ] }, " +
        "{ 'name': 'Top', 'children': [ { 'name': 'Finish', 'components': [ { 'type': 'FinishPlace' } ] }, { 'name': 'Text', 'components': [ { 'type': 'WorldText' } ] }, " +
        StartMachineJson + " ] } ] }";

    /// <summary>A start machine named "Machine" with the parts it needs: lid, ball stopper, lever and squash.</summary>
    public const string StartMachineJson =
        "{ 'name': 'Machine', 'components': [ { 'type': 'CandyMachineController', 'ballsLid': { 'ref': './Lid', 'component': 'EdgeCollider2D' }, " +
        "'ballStopper': { 'ref': './Stopper', 'component': 'CandyMachineBallStopper' }, 'activador': { 'ref': './Lever' }, 'squashAnim': { 'ref': './Lever', 'component': 'SquashAnimation' } } ], " +
        "'children': [ { 'name': 'Lid', 'components': [ { 'type': 'EdgeCollider2D' } ] }, { 'name': 'Stopper', 'components': [ { 'type': 'CandyMachineBallStopper' } ] }, " +
        "{ 'name': 'Lever', 'components': [ { 'type': 'SquashAnimation' } ] } ] }";

    public GameData Data => Manager.Data;
    public Level Level => Manager.CurrentLevel;

    /// <summary>The first frame (and a little more): the level is built and the fade-in has begun.</summary>
    public void Launch() => Host.Step();

    public void Dispose()
    {
        Engine.Logging.Log.RemoveSink(Log);
        Host.Dispose();
        Content.Dispose();
    }
}
