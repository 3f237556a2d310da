using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window at a fixed frame time. Every test drives the game through it:
/// build a scene, then Step / StepUntil / StepSeconds and assert.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    public float FrameTime { get; set; }

    // A host left on the player's data folder gets a throw-away one, so no test writes into a real save.
    readonly string _dataDirectory;
    readonly string _previousDataDirectory;

    public HeadlessHost(float frameTime = 1f / 60f, bool emptyScene = true)
    {
        EngineRuntime.Reset();
        Storage.KeyValueStore.Current = new Storage.MemoryKeyValueStore();
        _previousDataDirectory = App.DataDirectory;
        if (App.DataDirectory == App.DefaultDataDirectory())
        {
            _dataDirectory = Path.Combine(Path.GetTempPath(), "pebblix-host-" + Guid.NewGuid().ToString("N"));
            App.DataDirectory = _dataDirectory;
        }
        FrameTime = frameTime;
        OnCreated();
        if (emptyScene) SceneManager.CreateEmpty("Test");
    }

    partial void OnCreated();

    public Scene Scene => SceneManager.ActiveScene;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) FrameLoop.Tick(FrameTime);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            FrameLoop.Tick(FrameTime);
        }
        return condition();
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Round(seconds / FrameTime);
        Step(Math.Max(0, frames));
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        App.DataDirectory = _previousDataDirectory;
        if (_dataDirectory == null) return;
        try { if (Directory.Exists(_dataDirectory)) Directory.Delete(_dataDirectory, true); }
        catch (IOException) { } // a file still held open elsewhere; the temp folder is cleaned by the system
        catch (UnauthorizedAccessException) { }
    }
}
