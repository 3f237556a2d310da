using System.Diagnostics;
using System.Numerics;
using Pebblix.Desktop.Audio;
using Pebblix.Desktop.Input;
using Pebblix.Desktop.Rendering;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Engine.UI;
using Raylib_cs;

namespace Pebblix.Desktop.Hosting;

/// <summary>
/// Starts the engine for the desktop: data directory, log file, save store, scenes; then runs the frame
/// loop, either in a window (drawing, sound, input) or headless (the loop alone, as fast as it goes).
/// </summary>
internal sealed class DesktopHost
{
    const float FixedFrame = 1f / 60f;
    /// <summary>The game is portrait 9:16 whatever the window; the rest of the window is bars.</summary>
    const float ViewAspect = 540f / 960f;
    readonly DesktopOptions _o;
    FileLogSink _fileLog;
    SqliteKeyValueStore _store;
    DataFolderLock _folderLock;
    readonly RecentLogSink _recent = new();
    bool _windowOpen;
    int _seed;
    Pebblix.Game.Replays.ReplayFile _replay;
    Pebblix.Engine.Input.ReplayInputSource _replayInput;
    Pebblix.Game.Replays.ReplayRecorder _recorder;
    bool _replayReported;

    public DesktopHost(DesktopOptions options) { _o = options; }

    public int Run()
    {
        if (_o.Replay != null)
        {
            _replay = Pebblix.Game.Replays.ReplayFile.Load(_o.Replay, out var error);
            if (_replay == null) { Console.Error.WriteLine(error); return 65; }
        }
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        Log.AddSink(_recent);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        try
        {
            Start();
            if (_o.Scene == null || !SceneManager.IsRegistered(_o.Scene))
            {
                // Without its content the game can only show an empty window: say so instead.
                var root = ContentSystem.Root;
                if (string.IsNullOrEmpty(root) || !Directory.Exists(Path.Combine(root, "scenes")))
                {
                    Log.Error($"The game's content folder is missing (looked for {Path.Combine(root ?? "content", "scenes")}); the game cannot run. Reinstall it or run it from its folder.");
                    return 66;
                }
            }
            if (!SceneIsKnown(out var known))
            {
                Log.Error($"There is no scene named '{_o.Scene}'; the scenes are: {known}");
                return 64;
            }
            return _o.Headless ? RunHeadless() : RunWindowed();
        }
        catch (Exception e)
        {
            return Crashed(e);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            Log.RemoveSink(_recent);
            CloseSaveFolder();
            Log.RemoveSink(console);
        }
    }

    // ----- crashes -----

    /// <summary>An error nothing caught: a report in the logs, a plain message on stderr and in the window; the save stays as written.</summary>
    int Crashed(Exception e)
    {
        Log.Error("The game stopped: " + e);
        var path = CrashReport.Write(e, _recent.Lines(), out var failure);
        var message = CrashReport.PlayerMessage(path, failure);
        if (path != null) Log.Info($"Crash report written to {path}");
        Console.Error.WriteLine(message);
        if (_windowOpen) CrashScreen.Show(message, _o.Frames > 0 || _o.Screenshot != null, _o.Screenshot);
        _windowOpen = false;
        return 70;
    }

    // Another thread's error ends the process whatever we do; leave the report first.
    void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is not Exception e) return;
        Log.Error("The game stopped: " + e);
        var path = CrashReport.Write(e, _recent.Lines(), out var failure);
        Console.Error.WriteLine(CrashReport.PlayerMessage(path, failure));
        try { _store?.Dispose(); } catch { }
    }

    void CrashTestAfter(long frames)
    {
        if (_o.CrashTest >= 0 && frames >= _o.CrashTest)
            throw new InvalidOperationException($"Crash test: an error thrown on purpose after frame {frames}");
    }

    void Start()
    {
        EngineRuntime.Reset();
        // The reset seeds the random stream for replayable tests; a player gets a fresh one every run.
        _seed = _o.Seed ?? Pebblix.Engine.Random.RandomGenerator.ClockSeed();
        Pebblix.Engine.Random.GameRandom.InitState(_seed);
        if (!string.IsNullOrWhiteSpace(_o.DataDir)) App.DataDirectory = Path.GetFullPath(_o.DataDir);
        // The benchmark plays level 7 on a save of its own: the player's is left alone, and a copy of the
        // game running beside it cannot put its notice over the measured frames.
        else if (_o.BenchDraw) App.DataDirectory = _benchDataDir = Path.Combine(Path.GetTempPath(), $"pebblix-bench-{Environment.ProcessId}");
        try { Directory.CreateDirectory(App.DataDirectory); }
        catch (Exception e) { Log.Warning($"Data directory '{App.DataDirectory}' could not be made: {e.Message}"); }
        _fileLog = new FileLogSink(DataPaths.LogFile);
        Log.AddSink(_fileLog);
        Log.Info($"{App.ProductName} {App.Version} starting; data in {App.DataDirectory}; content in {ContentSystem.Root}");
        _folderLock = DataFolderLock.TryTake(App.DataDirectory, out bool busy);
        if (busy)
        {
            Log.Warning($"Another copy of {App.ProductName} is using {App.DataDirectory}; this one shows the save but does not write it");
            Pebblix.Game.Services.SaveNotice.Reason = Pebblix.Game.Services.SaveNotice.AnotherCopyMessage;
        }
        _store = new SqliteKeyValueStore(DataPaths.StoreFile, readOnly: busy);
        KeyValueStore.Current = _store;

        App.LinkOpener = new XdgLinkOpener();
        if (_o.Debug) App.IsDevelopmentBuild = true;
        Pebblix.Game.GameBootstrap.Register();
        Pebblix.Game.GameBootstrap.MakeSoundsInBackground();
        ApplyServiceModes();
        if (_o.ShotState != null)
        {
            // Straight into the main scene, so the screenshot frame counts from its first frame.
            Pebblix.Game.UI.ScreenShotDirector.Requested = _o.ShotState;
            _o.Scene ??= "MainScene";
            // A screenshot of a state is taken at the state's own frame unless --frames says otherwise.
            if (_o.Screenshot != null && _o.Frames <= 0) _o.Frames = Pebblix.Game.UI.ScreenShotDirector.SuggestedFrames(_o.ShotState);
        }
        Sandbox.SandboxScene.Register(_o.Balls);
        if (_o.Preview != null) Tools.LevelPreview.Prepare(_o.Preview, Pebblix.Game.Core.GameData.SessionLevel);
    }

    void ApplyServiceModes()
    {
        if (_o.Ads != null && Pebblix.Game.Services.Ads.AdsSettings.TryParseAdMode(_o.Ads, out var ads))
            Pebblix.Game.Services.Ads.AdsSettings.AdModeOverride = ads;
        if (_o.Consent != null && Pebblix.Game.Services.Ads.AdsSettings.TryParseConsentMode(_o.Consent, out var consent))
            Pebblix.Game.Services.Ads.AdsSettings.ConsentModeOverride = consent;
    }

    /// <summary>A scene asked for on the command line must exist before a window opens for it.</summary>
    bool SceneIsKnown(out string known)
    {
        known = null;
        var name = _o.Scene;
        if (name == null || string.Equals(name, Sandbox.SandboxScene.Name, StringComparison.OrdinalIgnoreCase)) return true;
        if (SceneManager.IsRegistered(name) || ContentSystem.Exists("scenes/" + name + ".json")) return true;
        var names = new SortedSet<string>(SceneManager.RegisteredNames, StringComparer.Ordinal);
        var scenes = Path.Combine(ContentSystem.Root, "scenes");
        if (Directory.Exists(scenes))
            foreach (var f in Directory.GetFiles(scenes, "*.json")) names.Add(Path.GetFileNameWithoutExtension(f));
        known = string.Join(", ", names);
        return false;
    }

    void LoadFirstScene()
    {
        var name = _o.Scene;
        if (name != null)
        {
            if (string.Equals(name, Sandbox.SandboxScene.Name, StringComparison.OrdinalIgnoreCase)) name = Sandbox.SandboxScene.Name;
            SceneManager.LoadScene(name);
            return;
        }
        // The game's boot scene (registered in code or a content file) when there is one; the sandbox otherwise.
        try { SceneManager.LoadScene("Boot"); return; }
        catch (Exception e) { Log.Info($"No boot scene ({e.Message}); starting the sandbox"); }
        SceneManager.LoadScene(Sandbox.SandboxScene.Name);
    }

    // ----- headless -----

    const int ExitSceneUnreadable = 65;

    // A boot or main scene that cannot be read leaves nothing to play: say so rather than show an empty window.
    static bool SceneCannotBeRead()
    {
        if (SceneManager.Unreadable is not { } failed) return false;
        Console.Error.WriteLine($"Pebblix cannot start: its scene '{failed.Name}' cannot be read ({failed.Reason}). Reinstalling the game should mend it.");
        return true;
    }

    int RunHeadless()
    {
        var headlessView = Viewport.Fit(_o.Width, _o.Height, ViewAspect);
        Screen.Set(headlessView.Width, headlessView.Height);
        // No fingers headless; installing the empty source also puts the input system in the loop
        // before the first frame rather than in the middle of one.
        Pebblix.Engine.Input.Input.SetSource(null);
        LoadFirstScene();
        var stats = new FrameStats();
        var sw = Stopwatch.StartNew();
        long frames = 0;
        while (!App.QuitRequested && (_o.Frames < 0 || frames < _o.Frames))
        {
            double t0 = sw.Elapsed.TotalMilliseconds;
            FrameLoop.Tick(FixedFrame);
            double t1 = sw.Elapsed.TotalMilliseconds;
            stats.NoteFirst(t1 - t0, 0);
            stats.Add(t1 - t0, t1 - t0, 0);
            frames++;
            CrashTestAfter(frames);
            if (SceneCannotBeRead()) return ExitSceneUnreadable;
        }
        Log.Info($"Ran {frames} frames headless in {sw.Elapsed.TotalSeconds:0.00} s; managed heap {GC.GetTotalMemory(true) / (1024 * 1024.0):0.0} MB");
        if (_o.Stats) Console.WriteLine(stats.Summary(windowed: false));
        return 0;
    }

    // ----- windowed -----

    int RunWindowed()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        bool opened = DisplayProbe.DisplayReachable();
        if (opened) Raylib.InitWindow(_o.Width, _o.Height, App.ProductName);
        if (!opened || !Raylib.IsWindowReady())
        {
            Log.Error("No window could be opened (is a display available? try --headless)");
            return 3;
        }
        _windowOpen = true;
        FitWindowToScreen();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back)
        Raylib.SetWindowMinSize(135, 240);
        if (_o.Fullscreen && _replay == null) App.Fullscreen = true;
        ApplyFullscreen();
        float aspect = ViewAspect;
        int fps = _o.TargetFps;
        bool fpsFromGame = !_o.TargetFpsGiven;
        if (fpsFromGame) fps = Time.TargetFrameRate;
        Raylib.SetTargetFPS(Math.Max(0, fps));

        var view = new GameView(ContentSystem.Root);

        RaylibAudioDevice audio = new();
        AudioSystem.Device = audio.IsReady ? audio : new NullAudioDevice();

        var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), aspect);
        // The game may cap its rendering width (large full screens): the view is drawn smaller and scaled up.
        (int W, int H) RenderSize()
        {
            // A replay draws at the recorded screen size (the touches are its pixels), scaled to the window.
            if (_replayInput != null && _replayInput.NextScreen.Width > 0) return _replayInput.NextScreen;
            int cap = Screen.MaxRenderWidth;
            if (cap <= 0 || viewport.Width <= cap) return (viewport.Width, viewport.Height);
            return (cap, Math.Max(1, (int)((long)viewport.Height * cap / viewport.Width)));
        }
        var input = new RaylibInputSource(() => viewport, () => (float)RenderSize().W / viewport.Width);
        Pebblix.Engine.Input.Input.SetSource(input);
        App.QuitHandler = () => App.QuitRequested = true;
        void Fit() { var (rw, rh) = RenderSize(); view.Fit(viewport, rw, rh); }
        Fit();
        if (_o.BenchDraw) return RunDrawBench(view, audio, input);
        if (_o.Preview != null)
        {
            int code = new Tools.LevelPreview(view, _o.Screenshot).Run();
            Close(view, audio, input);
            return code;
        }
        StartReplayOrRecording();
        Fit();
        LoadFirstScene();

        var stats = new FrameStats();
        var sw = Stopwatch.StartNew();
        double lastStart = 0;
        long frames = 0;
        int exit = 0;
        // Recorded and replayed attempts run on the fixed step, so the same touches make the same game.
        bool fixedStep = _o.Frames > 0 || _replay != null || _recorder != null;
        while (!Raylib.WindowShouldClose() && !App.QuitRequested)
        {
            double start = sw.Elapsed.TotalMilliseconds;
            double interval = frames == 0 ? 0 : start - lastStart;
            lastStart = start;

            // F11 and the settings' switch both change the one wish; the window follows it.
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) App.Fullscreen = !App.Fullscreen;
            ApplyFullscreen();
            if (fpsFromGame && Time.TargetFrameRate != fps) { fps = Time.TargetFrameRate; Raylib.SetTargetFPS(Math.Max(0, fps)); }
            viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), aspect);
            Fit();

            float real = Raylib.GetFrameTime();
            FrameLoop.Tick(fixedStep ? FixedFrame : real, fixedStep && (_replay != null || _recorder != null) ? FixedFrame : real);
            ReportReplay();
            double updated = sw.Elapsed.TotalMilliseconds;

            if (SceneCannotBeRead()) { exit = ExitSceneUnreadable; break; }
            view.Render();
            frames++;
            CrashTestAfter(frames);

            bool last = _o.Frames > 0 && frames >= _o.Frames;
            if (last && _o.Screenshot != null) exit = view.WriteScreenshot(_o.Screenshot);

            double drawn = sw.Elapsed.TotalMilliseconds;
            view.Swap();
            stats.NoteFirst(updated - start, drawn - updated);
            if (frames > 1) stats.Add(interval, updated - start, drawn - updated);
            if (last) break;
        }

        // Closed before the level ended: the attempt so far is written all the same.
        _recorder?.Finish();
        if (_o.Screenshot != null && _o.Frames <= 0) exit = view.WriteScreenshot(_o.Screenshot);
        if (_o.Stats) Console.WriteLine(stats.Summary(windowed: true));
        Close(view, audio, input);
        return exit;
    }

    // ----- replays -----

    void StartReplayOrRecording()
    {
        if (_replay != null)
        {
            // The attempt's own start; the player's save is not touched (the replay reads a copy in memory).
            _replayInput = Pebblix.Game.Replays.ReplayPlayer.Prepare(_replay);
            if (_replay.Driver == Pebblix.Game.Replays.ReplayFile.Drivers.Digger)
            {
                Pebblix.Game.Sim.AutoplayScenes.Register(_replay.Level, dig: false);
                _o.Scene = Pebblix.Game.Sim.AutoplayScenes.Name;
            }
            else _o.Scene = _replay.Scene;
            Log.Info($"Replaying {_o.Replay}: level {_replay.Level}, {_replay.FrameCount} frames");
            return;
        }
        if (_o.Record != null)
            _recorder = Pebblix.Game.Replays.ReplayRecorder.Begin(_o.Record, Pebblix.Game.Replays.ReplayFile.Drivers.Player, _o.Scene ?? "Boot", _seed,
                Pebblix.Game.Core.GameData.GetCurrentLevelStatic());
    }

    void ReportReplay()
    {
        if (_replay == null || _replayReported) return;
        var gm = Pebblix.Engine.Scenes.SceneManager.ActiveScene?.FindComponentOfType<Pebblix.Game.Core.GameManager>(includeInactive: true);
        bool known = gm.IsAlive() && Pebblix.Game.Replays.ReplayRecorder.OutcomeKnown(gm);
        if (!known && _replayInput.Position < _replay.FrameCount + Pebblix.Game.Replays.ReplayPlayer.GraceFrames) return;
        _replayReported = true;
        var played = Pebblix.Game.Replays.ReplayRecorder.Measure(gm, _replayInput.Position, known);
        var result = new Pebblix.Game.Replays.ReplayResult(_replay, played, gm.IsAlive() ? gm.LevelLoader?.GetCurrLvlString() : null);
        Console.WriteLine(result.ToJson());
        if (!result.Matches) Log.Warning("The replay did not come to the recorded outcome");
    }

    string _benchDataDir;

    int RunDrawBench(GameView view, RaylibAudioDevice audio, IDisposable input)
    {
        int exit = new DrawBench(view, FixedFrame, _o.Frames > 0 ? _o.Frames : 600).Run(_o.BenchDrawParts);
        Close(view, audio, input);
        if (_benchDataDir != null)
        {
            // The save, its lock and the log file live in the folder: close them before it goes,
            // or the store's last write finds its file gone.
            CloseSaveFolder();
            try { Directory.Delete(_benchDataDir, recursive: true); }
            catch (Exception e) { Log.Warning($"The benchmark's save folder '{_benchDataDir}' could not be removed: {e.Message}"); }
        }
        return exit;
    }

    // The save, the data folder's lock and the log file; safe to call twice.
    void CloseSaveFolder()
    {
        _store?.Dispose(); _store = null;
        _folderLock?.Dispose(); _folderLock = null;
        if (_fileLog != null) { Log.RemoveSink(_fileLog); _fileLog.Dispose(); _fileLog = null; }
    }

    void Close(GameView view, RaylibAudioDevice audio, IDisposable input)
    {
        _windowOpen = false;
        AudioSystem.Device = null;
        audio.Dispose();
        EngineRuntime.Reset();
        view.Dispose();
        input.Dispose();
        Raylib.CloseWindow();
    }

    // A window larger than the screen cannot be seen whole: shrink it to fit, keeping its shape.
    static void FitWindowToScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(monitor), sh = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0 || (w <= sw && h <= sh)) return;
        float k = Math.Min((float)sw / w, (float)sh / h);
        int fw = Math.Max(64, (int)(w * k)), fh = Math.Max(64, (int)(h * k));
        Log.Warning($"A {w} x {h} window does not fit the {sw} x {sh} screen; using {fw} x {fh}");
        Raylib.SetWindowSize(fw, fh);
    }

    // Borderless full-screen keeps the desktop resolution; the view letterboxes into it.
    static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    bool _fullscreenApplied;

    void ApplyFullscreen()
    {
        // A replay keeps its window: the recorded screen size is drawn into it either way.
        if (_replay != null || App.Fullscreen == _fullscreenApplied) return;
        _fullscreenApplied = App.Fullscreen;
        ToggleFullscreen();
    }
}
