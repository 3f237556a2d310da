using System.Diagnostics;
using System.Numerics;
using Pebblix.Engine.Clock;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.UI;

namespace Pebblix.Game.Sim;

/// <summary>
/// Plays levels FROM..TO in turn in one process, as a player with the built-in digger would: through
/// the boot and main scenes, the start tap, the win screen's continue, the game-over panel's retry, and
/// hearts refilled by the lives controller's own timer while the game's clock is moved on. Prints a
/// <see cref="SoakReport"/> every <see cref="ReportEvery"/> levels and at the end.
/// </summary>
public sealed class SoakRunner
{
    public int From, To;
    public int ReportEvery = 100;
    /// <summary>Frames an attempt may play before the soak leaves it through the quit panel.</summary>
    public int MaxFramesPerAttempt = 60 * 150;
    /// <summary>Attempts after which a level the digger cannot win is passed over with the debug jump.</summary>
    public int MaxAttemptsPerLevel = 3;
    /// <summary>Frames the game may sit on one screen with nothing for the soak to tap before the run gives up.</summary>
    public int MaxIdleFrames = 60 * 60;
    /// <summary>Seconds without a new ball in the bucket, once the level has stopped waiting for balls to sleep, before the in-level continue is tapped.</summary>
    public float ContinueAfterSeconds = 7f;
    public Action<string> Print = Console.WriteLine;

    HeadlessHost _host;
    ManualClock _clock;
    readonly FrameHistogram _window = new(), _whole = new();
    readonly SoakReport _totals = new();
    readonly ExceptionCounter _exceptions = new();
    int _startStars;
    Level _lastLevel;
    bool _stuck;

    /// <summary>What the run came to; its last line.</summary>
    public SoakReport Totals => _totals;

    /// <summary>Runs in <paramref name="host"/>, whose store is the save to play on.</summary>
    public SoakReport Run(HeadlessHost host)
    {
        _host = host;
        if (Screen.Width <= 0 || Screen.Height <= 0) Screen.Set(540, 960);
        Log.AddSink(_exceptions);
        // The game's calendar moves with its frames, and leaps when the hearts run out.
        _clock = new ManualClock(DateTime.UtcNow);
        try
        {
            var seed = new GameData();
            seed.SetCurrentLevel(Math.Max(0, From));
            _startStars = seed.GetCurrentStars();
            Log.Info($"Soak: levels {From} to {To} on {App.DataDirectory}");

            SceneManager.LoadScene("Boot");
            if (!StepUntil(() => SceneManager.ActiveScene?.Name == AutoplayRunner.MainSceneName, 600))
            {
                Log.Error("Soak: the boot scene did not hand over to the main scene");
                _stuck = true;
            }
            else
            {
                new SceneObject("AutoDigger").AddComponent<AutoDigger>();
                while (!_stuck && GameManager.Instance.Data.GetCurrentLevel() <= To) PlayOneLevel();
            }
            Report(final: true);
            return _totals;
        }
        finally
        {
            Log.RemoveSink(_exceptions);
            _clock.Dispose();
        }
    }

    // ----- one level, attempt after attempt -----

    void PlayOneLevel()
    {
        var gm = GameManager.Instance;
        int index = gm.Data.GetCurrentLevel();
        _index = index;
        for (int attempt = 1; !_stuck; attempt++)
        {
            _totals.Attempts++;
            var outcome = PlayAttempt(index);
            if (outcome == Outcome.Won || outcome == Outcome.Broken)
            {
                if (outcome == Outcome.Broken) _totals.Broken++;
                break;
            }
            if (outcome == Outcome.Lost) _totals.Losses++;
            if (outcome == Outcome.TimedOut) _totals.Timeouts++;
            if (attempt >= MaxAttemptsPerLevel)
            {
                // As a tester would with the debug panel's level jump: the digger cannot win this one.
                Log.Warning($"Soak: level {index} not won in {attempt} attempts; jumping to the next");
                _totals.Skipped++;
                if (!WaitForStartScreen()) return;
                _lastLevel = gm.CurrentLevel;
                gm.NextLevel();
                break;
            }
        }
        _totals.Levels++;
        if (_totals.Levels % ReportEvery == 0 && gm.Data.GetCurrentLevel() <= To) Report(final: false);
    }

    enum Outcome { Won, Lost, TimedOut, Broken }

    Outcome PlayAttempt(int index)
    {
        var gm = GameManager.Instance;
        if (!WaitForStartScreen()) return Outcome.Broken;
        if (gm.CurrentLevelFailed)
        {
            // The start screen offers to skip a level that could not be built; its tap does.
            TapStartArea();
            if (!StepUntil(() => gm.Data.GetCurrentLevel() != index, MaxIdleFrames)) Stuck($"level {index} could not be built and the tap did not skip it");
            return Outcome.Broken;
        }
        if (!gm.GameStarted)
        {
            RefillHeartsIfEmpty();
            TapStartArea();
            if (!StepUntil(() => gm.GameStarted, MaxIdleFrames)) { Stuck($"the start tap did not start level {index}"); return Outcome.Broken; }
        }

        // Playing: the digger digs; the soak watches for the outcome.
        var level = gm.CurrentLevel;
        _lastLevel = level;
        int inBucket = -1, frames = 0;
        float sinceArrival = 0f;
        bool tappedContinue = false;
        while (!gm.isProcessingLevelCompleted)
        {
            if (!level.IsAlive() || gm.CurrentLevel != level) { Stuck($"level {index} went away during play"); return Outcome.Broken; }
            int now = level.FinishBucket.IsAlive() ? level.FinishBucket.BallsCount : 0;
            if (now != inBucket) { inBucket = now; sinceArrival = 0f; } else sinceArrival += _host.FrameTime;
            if (!tappedContinue && AutoplayDirector.OnlyContinueEnds(level, sinceArrival, ContinueAfterSeconds) && TapIfShown(ContinueButton()))
                tappedContinue = true;
            if (++frames > MaxFramesPerAttempt) return LeaveThroughQuitPanel(index);
            Step();
        }

        int stars = level.starsCollected;
        if (stars > 0)
        {
            _totals.Wins++;
            _totals.Stars += stars;
            var win = () => gm.uiManager.winUIController;
            if (!StepUntil(() => win().IsAlive() && win().ContinueOffered, MaxIdleFrames)) { Stuck($"level {index} was won but no continue was offered"); return Outcome.Won; }
            if (!TapUntil(win().continueButton, () => gm.Data.GetCurrentLevel() != index)) Stuck($"the win screen's continue did not leave level {index}");
            return Outcome.Won;
        }

        // Lost: the game-over panel's retry (a heart), or its way home when there are none.
        var game = gm.uiManager.gameUIController;
        if (!StepUntil(() => game.IsGameOverPanelOpen, MaxIdleFrames)) { Stuck($"level {index} was lost but no game-over panel showed"); return Outcome.Lost; }
        var panel = game._gameOverPanel;
        var button = gm.Data.GetCurrentHearts() > 0 || gm.ReplayIsFree ? panel.continueButton : panel.quitButton;
        if (!TapUntil(button, () => !game.IsGameOverPanelOpen)) Stuck($"the game-over panel of level {index} did not close");
        return Outcome.Lost;
    }

    Button ContinueButton()
    {
        var game = GameManager.Instance.uiManager.gameUIController;
        return game.IsAlive() ? game.continueButton.GetComponent<Button>() : null;
    }

    // The back key opens the quit panel; its quit goes home, as a player giving up would.
    Outcome LeaveThroughQuitPanel(int index)
    {
        Log.Warning($"Soak: level {index} still playing after {MaxFramesPerAttempt} frames; quitting it");
        var gm = GameManager.Instance;
        var game = gm.uiManager.gameUIController;
        _host.PressKey(Key.Escape);
        Tick(2);
        if (!StepUntil(() => game.IsQuitPanelOpen || gm.isProcessingLevelCompleted, 120)) { Stuck("the back key opened no quit panel"); return Outcome.TimedOut; }
        if (game.IsQuitPanelOpen && !TapUntil(game._quitPanel.quitButton, () => !game.IsQuitPanelOpen)) Stuck("the quit panel did not close");
        return Outcome.TimedOut;
    }

    // ----- the start screen -----

    bool WaitForStartScreen()
    {
        var gm = GameManager.Instance;
        // A level built since the last attempt, waiting for its tap or already started (a free replay).
        bool Fresh() => gm.CurrentLevelFailed ? gm.Phase == PlayPhase.Ready
            : gm.CurrentLevel.IsAlive() && gm.CurrentLevel != _lastLevel && gm.Phase is PlayPhase.Ready or PlayPhase.Starting or PlayPhase.Playing;
        if (!StepUntil(Fresh, MaxIdleFrames))
        {
            Stuck($"no start screen (phase {gm.Phase})");
            return false;
        }
        // Notices (a save that will not be kept, a level that failed) are answered as a player would.
        var notice = gm.uiManager.Notice;
        if (notice != null) TapUntil(notice.continueButton, () => gm.uiManager.Notice == null);
        // The start screen takes taps once it has faded in.
        if (!gm.GameStarted) Tick(72);
        return true;
    }

    // Out of hearts: time passes until the lives controller's timer gives one back.
    void RefillHeartsIfEmpty()
    {
        var gm = GameManager.Instance;
        if (gm.ReplayIsFree || gm.Data.GetCurrentHearts() > 0) return;
        var lives = gm.LivesController;
        float period = lives.IsAlive() ? lives.liveReloadTime : 600f;
        _totals.Refills++;
        for (int i = 0; i < 4 && gm.Data.GetCurrentHearts() <= 0; i++)
        {
            _clock.AdvanceSeconds(period + 1);
            Tick(2);
        }
        if (gm.Data.GetCurrentHearts() <= 0) Stuck($"no heart came back {4 * (period + 1):0} s after they ran out");
    }

    void TapStartArea() => Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.58f));

    // ----- touches and frames -----

    bool TapIfShown(Button button)
    {
        if (!button.IsAlive() || !button.IsInteractable() || !button.SceneObject.ActiveInHierarchy) return false;
        Tap(ScreenCentre(button));
        return true;
    }

    // Taps the button once it takes taps, again if the first did not do it, until done holds.
    bool TapUntil(Button button, Func<bool> done)
    {
        for (int tries = 0; tries < 5; tries++)
        {
            if (done()) return true;
            if (!StepUntil(() => done() || button.IsAlive() && button.IsInteractable() && button.SceneObject.ActiveInHierarchy, MaxIdleFrames / 5)) continue;
            if (done()) return true;
            Tap(ScreenCentre(button));
            if (StepUntil(done, 120)) return true;
        }
        return done();
    }

    static Vector2 ScreenCentre(Component c)
    {
        var rect = c.GetComponent<UIRect>()?.GetScreenRect() ?? default;
        return new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
    }

    void Tap(Vector2 at)
    {
        _host.Input.Down(0, at);
        Step();
        _host.Input.Up(0);
        Step();
    }

    void Tick(int frames) { for (int i = 0; i < frames; i++) Step(); }

    bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    readonly Stopwatch _sw = new();
    int _index, _peakContacts, _peakBodies, _peakLevel = -1;

    void Step()
    {
        _clock.AdvanceSeconds(_host.FrameTime);
        _sw.Restart();
        try { _host.Step(); }
        catch (Exception e)
        {
            // The frame loop guards every component; anything reaching here escaped the engine itself.
            Log.Error($"Soak: a frame failed: {e}");
        }
        _sw.Stop();
        double ms = _sw.Elapsed.TotalMilliseconds;
        _window.Add(ms);
        _whole.Add(ms);
        _totals.Frames++;
        int contacts = Physics2D.ContactCount;
        if (contacts > _peakContacts)
        {
            _peakContacts = contacts;
            _peakBodies = Physics2D.BodyCount;
            _peakLevel = _index;
        }
    }

    void Stuck(string what)
    {
        Log.Error("Soak: stuck: " + what);
        _totals.Stuck = what;
        _stuck = true;
    }

    // ----- reports -----

    void Report(bool final)
    {
        var gm = GameManager.Instance;
        var r = _totals;
        r.Final = final;
        r.Exceptions = _exceptions.Count;
        r.FirstException = _exceptions.First;
        var h = final ? _whole : _window;
        r.P50Ms = h.Percentile(0.5);
        r.P99Ms = h.Percentile(0.99);
        r.Level = gm.IsAlive() ? gm.Data.GetCurrentLevel() : -1;
        r.ManagedMB = Math.Round(GC.GetTotalMemory(forceFullCollection: true) / 1048576.0, 1);
        using (var self = Process.GetCurrentProcess()) r.ResidentMB = Math.Round(self.WorkingSet64 / 1048576.0, 1);
        if (gm.IsAlive())
        {
            r.SaveLevel = gm.Data.GetCurrentLevel();
            r.SaveStars = gm.Data.GetCurrentStars();
            r.SaveHearts = gm.Data.GetCurrentHearts();
            r.StarsInSave = r.SaveStars - _startStars;
        }
        r.PeakContacts = _peakContacts;
        r.PeakBodies = _peakBodies;
        r.PeakLevel = _peakLevel;
        Print?.Invoke(r.ToJson());
        _window.Clear();
        _peakContacts = _peakBodies = 0;
        _peakLevel = -1;
    }

    /// <summary>Counts the exceptions the game's guards caught and logged.</summary>
    sealed class ExceptionCounter : ILogSink
    {
        public int Count;
        public string First;
        public void Write(in LogEntry entry)
        {
            if (entry.Level != LogLevel.Error || !entry.Message.Contains("Exception", StringComparison.Ordinal)) return;
            Count++;
            First ??= entry.Message.Length > 400 ? entry.Message[..400] : entry.Message;
        }
    }
}
