/*
 * Drives GameManager through launch, start, win, loss, restart, level change and failed builds, in
 * the world that GameWorld builds in code. A test prepares the store, calls Launch to build the
 * level, then calls the manager or dispatches GameStartedSignal as a tap would. Stars set on the
 * level decide the outcome, and stepping the host lets fades and delays run. Results are read from
 * the stored data, the recorded analytics, the fader, the popup texts and the log.
 */
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.Economy;
using Pebblix.Game.Services;

namespace Pebblix.Game.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// Call this after making the world and before Launch. Without the flag, the launch starts play
    /// by itself and sends a Start event, which would upset tests that count events or wait for a
    /// tap.
    /// </summary>
    static void NotFirstBoot() => KeyValueStore.Current.SetInt(GameData.KeyFirstBoot, 1);

    [Fact]
    public void CreationWiresTheDataAndTheFirstFrameBuildsTheLevelBehindAFadeIn()
    {
        using var w = new GameWorld();
        NotFirstBoot();
        // The lives controller must work on the manager's own GameData, reached through a static
        // provider.
        Assert.Same(w.Manager.Data, LivesController.DataProvider());
        Assert.NotNull(w.Manager.BallsManager);
        // Creation only wires things up; the level is not built until the first frame.
        Assert.Null(w.Level);

        int spawned = 0;
        Signals.Get<LevelSpawned>().AddListener(() => spawned++);
        w.Launch();

        Assert.NotNull(w.Level);
        Assert.Equal("TestLevel", w.Level.Name);
        Assert.Equal(1, spawned);
        Assert.False(w.Manager.isProcessingLevelCompleted);
        Assert.False(w.Manager.GameStarted);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.True(w.Fader.IsCovering);
        Assert.True(w.Fader.raycastImage.RaycastTarget);
        // Long enough for the fade-in begun at launch to end.
        w.Host.StepSeconds(1.1f);
        Assert.False(w.Fader.IsCovering);
        // Not a first boot: nothing is sent until the player taps.
        Assert.Empty(w.Analytics.Progression);
    }

    [Fact]
    public void AFirstBootSendsOneStartEventAtLaunch_WithoutSpendingAHeart()
    {
        using var w = new GameWorld();
        w.Launch();
        // Runs on past the launch, so a start event sent again on a later frame would show in the
        // exact list below.
        w.Host.StepSeconds(1f);
        Assert.Equal(new[] { (ProgressionKind.Start, "Level 0", (int?)null) }, w.Analytics.Progression);
        Assert.Equal(5, w.Data.GetCurrentHearts());

        // The UI manager ends the immediate start by handing play over.
        w.Manager.FinishedForcePlay();
        Assert.True(w.Manager.GameStarted);
        Assert.Equal(5, w.Data.GetCurrentHearts());
        Assert.Single(w.Analytics.Progression);
    }

    /// <summary>
    /// The maximum is 5: a win at 4 gives 5 and a win at 5 adds nothing. A surplus of 6 is neither
    /// raised nor cut back to 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(4, 5)]
    [InlineData(1, 2)]
    [InlineData(0, 1)]
    [InlineData(6, 6)]
    public void AWinGivesAHeartBackOnlyBelowTheMaximum(int heartsBefore, int heartsAfter)
    {
        using var w = new GameWorld();
        w.Launch();
        w.Data.SetCurrentHearts(heartsBefore);
        w.Level.starsCollected = 2;

        w.Manager.ProcessLevelCompleted(0f);

        Assert.Equal(heartsAfter, w.Data.GetCurrentHearts());
        Assert.Contains((ProgressionKind.Complete, "Level 0", (int?)2), w.Analytics.Progression);
        // A win ends the first boot; the failure test below shows that a loss doesn't.
        Assert.False(w.Data.IsFirstBoot());
    }

    [Fact]
    public void AFailureSendsFail_AddsNoHeart_AndKeepsTheFirstBoot()
    {
        using var w = new GameWorld();
        w.Launch();
        w.Data.SetCurrentHearts(3);
        // Zero stars is what makes the report below a failure.
        w.Level.starsCollected = 0;

        w.Manager.ProcessLevelCompleted(0.1f);

        Assert.Equal(3, w.Data.GetCurrentHearts());
        Assert.True(w.Data.IsFirstBoot());
        // The last entry is checked because the launch of a first boot has already recorded a
        // Start.
        Assert.Equal(ProgressionKind.Fail, w.Analytics.Progression[^1].Kind);
        Assert.Equal("Level 0", w.Analytics.Progression[^1].Name);
        Assert.Null(w.Analytics.Progression[^1].Score);
        Assert.True(w.Manager.isProcessingLevelCompleted);
    }

    [Fact]
    public void OnlyTheFirstOutcomeReportOfALevelCounts()
    {
        using var w = new GameWorld();
        NotFirstBoot();
        w.Launch();
        w.Data.SetCurrentHearts(2);
        w.Level.starsCollected = 1;

        w.Manager.ProcessLevelCompleted(0.1f); // the auto-finish
        // Raised between reports to show that the later ones are ignored: hearts go from 2 to 3
        // once, and the recorded score stays 1, not 3.
        w.Level.starsCollected = 3;
        w.Manager.ProcessLevelCompleted(0f);   // then the continue button
        w.Manager.ProcessLevelCompleted(2f);

        Assert.Equal(3, w.Data.GetCurrentHearts());
        Assert.Equal(1, w.Analytics.Count(ProgressionKind.Complete));
        Assert.Equal(1, w.Analytics.Progression.Single(p => p.Kind == ProgressionKind.Complete).Score);
    }

    [Fact]
    public void ASixthHeartFromARewardStaysFull_AndAWinAddsNoSeventh()
    {
        using var w = new GameWorld();
        w.Launch();
        w.Host.Step();
        Assert.Equal(LivesController.FullText, w.Lives.TimerText);

        w.Data.IncreaseHearts(1); // the extra heart of a rewarded video
        // The lives controller needs a frame to take in the new count before its text and refill
        // state are read.
        w.Host.Step();
        Assert.Equal(6, w.Data.GetCurrentHearts());
        Assert.Equal(LivesController.FullText, w.Lives.TimerText);
        Assert.False(w.Lives.IsRefilling);

        w.Level.starsCollected = 3;
        w.Manager.ProcessLevelCompleted(0f);
        Assert.Equal(6, w.Data.GetCurrentHearts());
    }

    [Fact]
    public void ATapWithoutHeartsIsRefusedWithAMessage()
    {
        using var w = new GameWorld();
        NotFirstBoot();
        // Set before the launch, so the level is built as usual and only the tap is refused.
        w.Data.SetCurrentHearts(0);
        w.Launch();

        Signals.Get<GameStartedSignal>().Dispatch();
        w.Host.Step();

        Assert.Empty(w.Analytics.Progression);
        Assert.Equal(0, w.Data.GetCurrentHearts());
        Assert.False(w.Manager.GameStarted);
        Assert.Contains(GameManager.NotEnoughLivesMessage, w.PopupTexts);
    }

    [Fact]
    public void ATapWithHeartsSendsStartWithTheZeroBasedIndex()
    {
        using var w = new GameWorld();
        NotFirstBoot();
        // Index 2 is the last of the three levels that GameWorld lists by default, and it is
        // reported as "Level 2", not "Level 3".
        w.Data.SetCurrentLevel(2);
        w.Launch();
        Signals.Get<GameStartedSignal>().Dispatch();
        Assert.Equal(new[] { (ProgressionKind.Start, "Level 2", (int?)null) }, w.Analytics.Progression);

        w.Manager.FinishedPlayTapAnim();
        Assert.True(w.Manager.GameStarted);
    }

    [Fact]
    public void RestartFadesOut_RebuildsTheSameLevelOnALaterFrame_AndFadesIn()
    {
        using var w = new GameWorld();
        NotFirstBoot();
        w.Launch();
        w.Host.StepSeconds(1.1f);
        var first = w.Level;
        w.Manager.GameStarted = true;

        w.Manager.RestartClicked();
        Assert.False(w.Manager.GameStarted);
        Assert.True(w.Fader.IsCovering);
        // Unlike the fade-in at launch, the fade-out of a restart leaves the cover's raycast
        // target off.
        Assert.False(w.Fader.raycastImage.RaycastTarget);

        w.Host.StepSeconds(0.35f);
        // The old level has to stay alive while the screen is still fading out, or the player
        // would see it vanish.
        Assert.Same(first, w.Level);
        Assert.True(first.IsAlive());
        Assert.True(w.Host.StepUntil(() => first.IsDestroyed, 10));
        // The old level goes first and the new one follows within three frames. In between, the
        // manager may hold no living level, so IsAlive is asked before the comparison.
        Assert.True(w.Host.StepUntil(() => w.Level.IsAlive() && w.Level != first, 3));
        Assert.Equal(0, w.Data.GetCurrentLevel());
        // Counts the levels in the scene, since a leftover old level would not show through the
        // manager.
        Assert.Single(w.Host.Scene.FindComponentsOfType<Level>());

        w.Host.StepSeconds(0.6f);
        Assert.False(w.Fader.IsCovering);
    }

    [Fact]
    public void ThePhaseWalksALevelFromBuildingToTheNextAndEachChangeIsLoggedOnce()
    {
        using var w = new GameWorld();
        NotFirstBoot();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var seen = new List<PlayPhase>();
            // Added before the launch, yet the first phase recorded is Ready: the change to
            // Building is announced only for later levels, after Swapping.
            w.Manager.PhaseChanged += (_, now) => seen.Add(now);
            w.Launch();
            Assert.Equal(PlayPhase.Ready, w.Manager.Phase);

            Signals.Get<GameStartedSignal>().Dispatch();
            Assert.Equal(PlayPhase.Starting, w.Manager.Phase);
            Assert.False(w.Manager.GameStarted);
            w.Manager.FinishedPlayTapAnim();
            Assert.True(w.Manager.GameStarted);

            // A win booked with a pause: its screen comes after the pause; a second report changes nothing.
            w.Level.starsCollected = 1;
            w.Manager.ProcessLevelCompleted(0.5f);
            w.Manager.ProcessLevelCompleted(0f);
            Assert.Equal(PlayPhase.Ending, w.Manager.Phase);
            // GameStarted stays true during Ending, so it can't be used alone to tell that a level
            // is still undecided.
            Assert.True(w.Manager.isProcessingLevelCompleted && w.Manager.GameStarted);
            // Outlasts the 0.5 seconds given with the win; the second report's 0 must not have
            // shortened that pause.
            w.Host.StepSeconds(0.6f);
            Assert.Equal(PlayPhase.Won, w.Manager.Phase);

            var first = w.Level;
            w.Manager.ContinueToNextLevel();
            Assert.True(w.Host.StepUntil(() => w.Level.IsAlive() && w.Level != first, 60));
            Assert.Equal(new[]
            {
                PlayPhase.Ready, PlayPhase.Starting, PlayPhase.Playing, PlayPhase.Ending, PlayPhase.Won,
                PlayPhase.Swapping, PlayPhase.Building, PlayPhase.Ready,
            }, seen);
            // One log line per change, so eight phases seen means eight lines; the ignored second
            // report adds none.
            Assert.Equal(seen.Count, log.Messages.Count(m => m.StartsWith("Play phase: ")));
            Assert.Contains("Play phase: Ending -> Won", log.Messages);

            // A loss goes straight to its panel.
            w.Manager.FinishedForcePlay();
            w.Level.starsCollected = 0;
            // The 2 second pause has no effect on a loss: the phase is Lost as soon as the call
            // returns.
            w.Manager.ProcessLevelCompleted(2f);
            Assert.Equal(PlayPhase.Lost, w.Manager.Phase);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void ContinueRaisesTheIndexAndBuildsTheNextLevel()
    {
        using var w = new GameWorld();
        w.Launch();
        w.Level.starsCollected = 2;
        w.Manager.ProcessLevelCompleted(0f);
        var first = w.Level;

        w.Manager.ContinueToNextLevel();
        w.Host.StepSeconds(0.5f);
        Assert.True(first.IsDestroyed);
        // The index went from 0 to 1 by the time the old level was destroyed, so the build that
        // follows uses the new one.
        Assert.Equal(1, w.Data.GetCurrentLevel());
        Assert.True(w.Host.StepUntil(() => w.Level.IsAlive() && w.Level != first, 3));
        Assert.False(w.Manager.isProcessingLevelCompleted);
        Assert.False(w.Manager.GameStarted);
        w.Host.StepSeconds(0.8f);
        Assert.False(w.Fader.IsCovering);
    }

    [Fact]
    public void QuickRestartWithAHeartReplaysAtOnce_WithoutOneGoesBackAndSaysSo()
    {
        using var w = new GameWorld();
        NotFirstBoot();
        w.Launch();
        w.Manager.GameStarted = true;
        w.Data.SetCurrentHearts(2);
        var first = w.Level;

        w.Manager.QuickRestartLevel();
        w.Host.StepSeconds(1.2f);
        Assert.True(first.IsDestroyed);
        Assert.True(w.Level.IsAlive());
        Assert.Equal(1, w.Analytics.Count(ProgressionKind.Start)); // the replay's tap

        // With no hearts the level is still rebuilt, but the replay's tap is refused, so the count
        // of Start events stays at 1.
        w.Data.SetCurrentHearts(0);
        var second = w.Level;
        w.Manager.QuickRestartLevel();
        w.Host.StepSeconds(0.6f);
        Assert.True(second.IsDestroyed);
        // The message must wait for the new level: it is absent after 0.6 seconds, when the old
        // level is already gone, and present half a second later.
        Assert.DoesNotContain(GameManager.NotEnoughLivesMessage, w.PopupTexts);
        w.Host.StepSeconds(0.5f);
        Assert.Contains(GameManager.NotEnoughLivesMessage, w.PopupTexts);
        Assert.Equal(1, w.Analytics.Count(ProgressionKind.Start));
    }

    /// <summary>
    /// The index stops at 0: going back from 0 stays there, and setting -4 gives 0. The set cases
    /// use a fixed target, whatever the starting index.
    /// </summary>
    [Theory]
    [InlineData("next", 3, 4)]
    [InlineData("previous", 3, 2)]
    [InlineData("previous", 0, 0)]
    [InlineData("set", 3, 7)]
    [InlineData("set-negative", 3, 0)]
    public void DebugLevelChangesMoveTheIndexAndRestart(string op, int from, int to)
    {
        // Eight levels, so that index 7, the highest one set below, is in the list.
        using var w = new GameWorld("TestLevel", "TestLevel", "TestLevel", "TestLevel", "TestLevel", "TestLevel", "TestLevel", "TestLevel");
        NotFirstBoot();
        w.Data.SetCurrentLevel(from);
        w.Launch();
        var first = w.Level;
        switch (op)
        {
            case "next": w.Manager.NextLevel(); break;
            case "previous": w.Manager.PreviousLevel(); break;
            case "set": w.Manager.SetLevel(7); break;
            case "set-negative": w.Manager.SetLevel(-4); break;
        }
        // The index moves within the call itself, while the level is swapped only after the fade,
        // hence the wait below.
        Assert.Equal(to, w.Data.GetCurrentLevel());
        w.Host.StepSeconds(0.6f);
        Assert.True(first.IsDestroyed);
        Assert.True(w.Level.IsAlive());
    }

    [Fact]
    public void ALevelTheLoaderCannotBuildShowsAMessage_AndATapSkipsToTheNext()
    {
        // No template is written for "Missing", so index 1 fails to load while its neighbours can
        // be built.
        using var w = new GameWorld("TestLevel", "Missing", "TestLevel");
        NotFirstBoot();
        w.Data.SetCurrentLevel(1);
        w.Launch();

        Assert.Null(w.Level);
        Assert.True(w.Manager.CurrentLevelFailed);
        Assert.Contains(GameManager.LevelNotLoadedMessage, w.PopupTexts);
        Assert.Contains(w.Log.Entries, e => e.Message == "Level 1 couldn't be built; the start screen offers to skip it");
        w.Host.StepSeconds(1.2f);

        // Outcome reports and play hand-overs find no level and do nothing.
        w.Manager.ProcessLevelCompleted(0f);
        w.Manager.FinishedPlayTapAnim();
        Assert.Empty(w.Analytics.Progression);

        Signals.Get<GameStartedSignal>().Dispatch();
        Signals.Get<GameStartedSignal>().Dispatch(); // a second tap while skipping changes nothing
        // The first tap raises the index from 1 to 2 at once; if the second counted, it would be
        // 3. Skipping costs no heart and sends no Start event.
        Assert.Equal(2, w.Data.GetCurrentLevel());
        Assert.Equal(5, w.Data.GetCurrentHearts());
        Assert.True(w.Host.StepUntil(() => w.Level.IsAlive(), 60));
        Assert.Equal(2, w.Data.GetCurrentLevel());
        Assert.False(w.Manager.CurrentLevelFailed);
        Assert.Empty(w.Analytics.Progression);
    }

    [Fact]
    public void ALevelThatThrowsWhileBuildingIsDiscarded()
    {
        using var w = new GameWorld("Throwing");
        // Written before the launch because the level is built on the first frame. Its root
        // component is ThrowingLevel, whose set-up throws.
        w.Content.Write("levels/Throwing", GameWorld.LevelJson("Throwing", "ThrowingLevel"));
        w.Launch();
        Assert.Null(w.Level);
        Assert.True(w.Manager.CurrentLevelFailed);
        // Gives the discarded level a frame to leave the scene before the scene is searched for
        // it.
        w.Host.Step();
        Assert.Empty(w.Host.Scene.FindComponentsOfType<Level>());
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Level 0 failed while it was being built"));
    }
}

/// <summary>A level whose set-up fails, as a broken authored level might.</summary>
public class ThrowingLevel : Level
{
    /// <summary>
    /// The exception must not escape Launch: the manager logs an error, marks the level as failed
    /// and keeps no reference to it.
    /// </summary>
    public override void OnInitialized() => throw new InvalidOperationException("broken level");
}
