using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Tests.Core;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.UI;

/// <summary>
/// The real main scene in the headless host, on a fresh in-memory save that is past its first boot
/// (unless asked otherwise): the start screen waits for a tap.
/// </summary>
internal sealed class ScreensWorld : IDisposable
{
    public readonly HeadlessHost Host;
    readonly TempDataDir _data = new();

    /// <param name="store">The save to play on (a fresh memory store by default); <paramref name="seedMore"/> writes more into it before the scene loads.</param>
    public ScreensWorld(bool firstBoot = false, int hearts = 5, int stars = 0, int gold = 0, IKeyValueStore store = null, Action seedMore = null)
    {
        Screen.Set(540, 960);
        Host = new HeadlessHost();
        KeyValueStore.Current = store ?? new MemoryKeyValueStore();
        // A fresh save is seeded; one a run already played on (a restart) stays as it was.
        if (!KeyValueStore.Current.HasKey(GameData.KeyFirstBoot))
        {
            var seed = new GameData();
            if (!firstBoot) seed.DirtyFirstBoot();
            seed.SetCurrentHearts(hearts);
            seed.SetCurrentStars(stars);
            seed.SetCurrentGold(gold);
        }
        seedMore?.Invoke();
        SceneManager.LoadScene("MainScene");
        Host.Step();
    }

    public GameManager GM => GameManager.Instance;
    public UIManager UI => GM.uiManager;
    public GameData Data => GM.Data;
    public float Now => Time.GameTime;

    /// <summary>The centre of a UI element on screen, in pixels.</summary>
    public static Vector2 ScreenCentre(Component c)
    {
        var r = c.GetComponent<UIRect>();
        var rect = r.GetScreenRect();
        return new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
    }

    public void Tap(Component c) => Host.Tap(ScreenCentre(c));

    /// <summary>Taps the start screen and steps until play has begun.</summary>
    public void StartPlaying()
    {
        Host.StepSeconds(1.2f);
        Host.Tap(new Vector2(270, 560));
        Assert.True(Host.StepUntil(() => GM.GameStarted, 300), "the tap starts play");
    }

    /// <summary>Ends the level now as if it had earned <paramref name="stars"/>.</summary>
    public void Finish(int stars)
    {
        GM.CurrentLevel.starsCollected = stars;
        GM.ProcessLevelCompleted(0f);
    }

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}
