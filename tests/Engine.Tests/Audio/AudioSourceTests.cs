/*
 * These tests pin down how AudioSource and AudioSystem keep time, mix volume and survive a failing
 * device. A HeadlessHost steps game time frame by frame, so clip ends can be checked to the frame
 * without real audio. Where device calls matter, a RecordingDevice is put into the static
 * AudioSystem.Device, and a finally block sets it back to null so that it does not leak into other
 * tests.
 */
using Pebblix.Engine.Audio;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>Records what the engine tells the device.</summary>
    sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// Keyed by voice, so overlapping sounds are separate entries; an entry leaves only through
        /// Stop or StopAll, which shows whether the engine ended the voice.
        /// </summary>
        public readonly Dictionary<int, (string clip, float volume, bool loop)> Playing = new();
        public int Plays;
        public bool Throw;
        public bool IsReady => true;
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
        {
            // Throws before anything is recorded, so a failed play leaves no entry.
            if (Throw) throw new InvalidOperationException("device gone");
            Plays++;
            Playing[voice] = (clip.Name, volume, loop);
        }
        public void Stop(int voice) => Playing.Remove(voice);
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        /// <summary>
        /// The tuple is a value, so the changed copy has to be stored back; a voice that is not
        /// playing is ignored.
        /// </summary>
        public void SetVolume(int voice, float volume) { if (Playing.TryGetValue(voice, out var p)) Playing[voice] = p with { volume = volume }; }
        public void SetPitch(int voice, float pitch) { }
        public void Update() { }
        public void StopAll() => Playing.Clear();
    }

    // 0.1 s at 60 frames a second: six frames of sound.
    static AudioClip Clip(string name = "beep", float seconds = 0.1f) => AudioClip.Create(name, new float[(int)(seconds * 44100)], 44100);

    static AudioSource Source()
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        return s;
    }

    [Fact]
    public void ClipPlaysForItsLengthInGameTimeWithoutADevice()
    {
        using var host = new HeadlessHost();
        AudioSystem.Device = null;
        var s = Source();
        s.Clip = Clip();
        s.Play();
        Assert.True(s.IsPlaying);
        // Five of the clip's six frames: 5/60 = 0.083 s of 0.1 s, so the sixth step below is the
        // one that ends it.
        host.Step(5);
        Assert.True(s.IsPlaying);
        Assert.Equal(5f / 60f, s.Time, 3); // started between frames: every step so far played
        host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void LoopPauseAndStop()
    {
        using var host = new HeadlessHost();
        var s = Source();
        s.Clip = Clip();
        s.Loop = true;
        s.Play();
        // One second is ten lengths of the clip, so Time has to wrap to stay within 0 to 0.1.
        host.StepSeconds(1f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.1f);

        s.Pause();
        // Read after Pause, so the ten steps that follow must leave it unchanged; Stop, unlike
        // Pause, sets it back to 0.
        float t = s.Time;
        host.Step(10);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(t, s.Time);
        s.UnPause();
        Assert.True(s.IsPlaying);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void OneShotsOverlapAndCountAsPlaying()
    {
        using var host = new HeadlessHost();
        var device = new RecordingDevice();
        AudioSystem.Device = device;
        try
        {
            var s = Source();
            // "a" spans frames 0 to 6 and "b" frames 3 to 9: both sound at frame 3, only "b" at 6,
            // none at 9. No Clip is set, so IsPlaying here comes from the one-shots alone.
            s.PlayOneShot(Clip("a", 0.1f));
            host.Step(3);
            s.PlayOneShot(Clip("b", 0.1f));
            Assert.Equal(2, device.Playing.Count);
            Assert.True(s.IsPlaying);
            host.Step(3); // "a" has run out
            Assert.Single(device.Playing);
            Assert.True(s.IsPlaying);
            host.Step(3);
            Assert.False(s.IsPlaying);
            Assert.Empty(device.Playing);
        }
        finally { AudioSystem.Device = null; }
    }

    [Fact]
    public void VolumeCombinesSourceScaleMasterAndMute()
    {
        using var host = new HeadlessHost();
        var device = new RecordingDevice();
        AudioSystem.Device = device;
        try
        {
            var s = Source();
            s.Volume = 0.5f;
            AudioSystem.MasterVolume = 0.5f;
            s.PlayOneShot(Clip(seconds: 1f), 0.8f);
            // Source 0.5 * one-shot scale 0.8 * master 0.5 = 0.2. The later changes must reach
            // this same voice while it sounds.
            Assert.Equal(0.2f, device.Playing.Values.Single().volume, 4);
            AudioSystem.Muted = true;
            Assert.Equal(0f, device.Playing.Values.Single().volume);
            AudioSystem.Muted = false;
            s.Volume = 2f; // clamped to 1
            // The source counts as 1, not 2: 1 * 0.8 * 0.5 = 0.4.
            Assert.Equal(0.4f, device.Playing.Values.Single().volume, 4);
        }
        finally { AudioSystem.Device = null; }
    }

    [Fact]
    public void DisablingTheObjectStopsItsSounds()
    {
        using var host = new HeadlessHost();
        var s = Source();
        s.Clip = Clip(seconds: 2f);
        s.Play();
        s.PlayOneShot(Clip(seconds: 2f));
        // No step is taken, so the 2 s clips cannot have run out: silence here comes from the
        // deactivation, for the main clip and the one-shot alike.
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Play(); // an inactive source plays nothing
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void FailingDeviceFallsSilentAndTheGameGoesOn()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        using var host = new HeadlessHost();
        try
        {
            // Play throws on first use; the engine has to catch it, log it and swap in a
            // NullAudioDevice.
            AudioSystem.Device = new RecordingDevice { Throw = true };
            var s = Source();
            s.Clip = Clip();
            s.Play();
            Assert.True(s.IsPlaying); // the clock still runs
            Assert.IsType<NullAudioDevice>(AudioSystem.Device);
            Assert.Contains(log.Messages, m => m.StartsWith("Sound device failed"));
            // Seven steps pass the clip's six frames, so the sound also ends on time without a
            // working device.
            host.Step(7);
            Assert.False(s.IsPlaying);
        }
        finally { Log.RemoveSink(log); AudioSystem.Device = null; }
    }
}
