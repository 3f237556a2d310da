/*
 * Tests the sound manager's playback and mute key, and the quality of the registered clips. Build
 * creates a manager with one audio source per sound, and the tests then count the voices in
 * AudioSystem to see whether sounds overlap or restart. The mute test resets the engine but
 * carries the store over, imitating a second run of the game. The clip test needs no host and
 * examines the samples directly.
 */
using Pebblix.Engine.Audio;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Services;

namespace Pebblix.Game.Tests.Core;

public class SoundManagerTests
{
    static SoundManager Build()
    {
        // Registration comes first because the sources below fetch their clips from SoundLibrary
        // by name.
        GameSounds.Register();
        var root = new SceneObject("SoundManager");
        // The object stays inactive until all sources are assigned, so the manager first becomes
        // active fully wired.
        root.SetActive(false);
        var manager = root.AddComponent<SoundManager>();
        AudioSource Source(string name, string clip)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, false);
            var s = o.AddComponent<AudioSource>();
            if (clip != null) s.Clip = SoundLibrary.Get(clip);
            return s;
        }
        manager.ButtonClickSound = Source("ButtonClick", GameSounds.ButtonClick);
        manager.BallActivatedSound = Source("BallActivated", GameSounds.BallActivated);
        manager.BallVirusDestroySound = Source("BallVirusDestroy", GameSounds.BallVirusDestroy);
        // This source has no clip of its own; the null name skips the library lookup.
        manager.GeneralAudioSource = Source("General", null);
        manager.RewardAudioSource = Source("Reward", GameSounds.Reward);
        manager.PowerupBuySound = Source("PowerupBuy", GameSounds.PowerupBuy);
        manager.showMuteMessage = false;
        root.SetActive(true);
        return manager;
    }

    [Fact]
    public void BallActivationRestartsItsSound_OneShotsOverlap()
    {
        using var host = new HeadlessHost();
        var sounds = Build();
        var audio = AudioSystem.Instance;

        sounds.PlayBallActivated();
        host.Step(3);
        Assert.True(sounds.BallActivatedSound.IsPlaying);
        // Must be above zero before the second call, or the later check for 0 could not show a
        // restart.
        float into = sounds.BallActivatedSound.Time;
        Assert.True(into > 0f);
        sounds.PlayBallActivated();
        Assert.Equal(1, audio.VoiceCount);
        Assert.Equal(0f, sounds.BallActivatedSound.Time);

        sounds.PlayButtonClickSound();
        sounds.PlayButtonClickSound();
        sounds.PlayRewardSound();
        sounds.PlayPowerupBuySound();
        sounds.PlayBallVirusDestroySound();
        // One restarted activation sound, two overlapping clicks, and one each of reward, purchase
        // and virus sounds make 6.
        Assert.Equal(6, audio.VoiceCount);

        // All of them are short: two seconds later nothing sounds.
        host.StepSeconds(2.5f);
        // The 2.5 s step is longer than the 2.2 s that the clip test allows for the longest sound.
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void AManagerMadeOnDemandPlaysNothing_AndDoesNotFail()
    {
        using var host = new HeadlessHost();
        // No manager was built in this test, so Instance has to supply one, and its play calls
        // must cope without the sources that Build would assign.
        var sounds = SoundManager.Instance;
        Assert.Equal("SoundManager", sounds.Name);
        sounds.PlayButtonClickSound();
        sounds.PlayBallActivated();
        sounds.PlayBallVirusDestroySound();
        sounds.PlayRewardSound();
        sounds.PlayPowerupBuySound();
        Assert.Equal(0, AudioSystem.Instance.VoiceCount);
    }

    [Fact]
    public void TheMuteKeySilencesEverything_AndTheChoiceIsKept()
    {
        using var host = new HeadlessHost();
        var store = KeyValueStore.Current;
        Build();
        host.Step();
        Assert.False(AudioSystem.Muted);

        host.PressKey(Key.M);
        Assert.True(AudioSystem.Muted);
        Assert.Equal(1, store.GetInt(SoundManager.KeySoundMuted));

        // The next run starts muted.
        EngineRuntime.Reset();
        // The reset would otherwise leave the test without the saved choice, so the same store is
        // put back before a new manager is built.
        KeyValueStore.Current = store;
        SceneManager.CreateEmpty("Again");
        // Still unmuted at this point, which shows that building the manager is what applies the
        // stored 1.
        Assert.False(AudioSystem.Muted);
        Build();
        Assert.True(AudioSystem.Muted);

        host.PressKey(Key.M);
        Assert.False(AudioSystem.Muted);
        Assert.Equal(0, store.GetInt(SoundManager.KeySoundMuted));
    }

    [Theory]
    [InlineData(GameSounds.ButtonClick, 0.05f, 0.3f)]
    [InlineData(GameSounds.BallActivated, 0.08f, 0.6f)]
    [InlineData(GameSounds.BallVirusDestroy, 0.15f, 0.8f)]
    [InlineData(GameSounds.Reward, 0.4f, 2.2f)]
    [InlineData(GameSounds.PowerupBuy, 0.3f, 1.8f)]
    public void EverySoundIsAShortCleanClip(string name, float minSeconds, float maxSeconds)
    {
        GameSounds.Register();
        var clip = SoundLibrary.Get(name);
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        float peak = 0f;
        double energy = 0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        // The lower limit rejects a clip that is too faint, the upper one keeps the peak below
        // full scale at 1.
        Assert.InRange(peak, 0.3f, 0.95f);
        // This is the mean of the squared samples; 1e-4 corresponds to an RMS level of 0.01, so a
        // single loud spike in a silent clip is not enough.
        Assert.True(energy / clip.SampleCount > 1e-4, "not silent");
        // No click at the end: the last millisecond is close to silence.
        int tail = SoundSynth.SampleRate / 1000;
        // The start index cannot go negative, because the length check above already demands at
        // least 0.05 s of sound.
        for (int i = clip.SampleCount - tail; i < clip.SampleCount; i++) Assert.True(MathF.Abs(clip.Samples[i]) < 0.05f);
    }
}
