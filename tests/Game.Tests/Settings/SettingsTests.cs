/*
 * Checks that settings reach both the key-value store and the systems they control, whether they
 * come from the panel's controls, a stored save or a property. The panel test works through real
 * taps and drags in a ScreensWorld, with a recording audio device in place to reveal the volume
 * the music is played at. The launch test fills a store before the world is built, and the motion
 * test needs only a bare host. Audio, full-screen and motion settings are static state, so what
 * one step sets stays in force for the next.
 */
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Balls;
using Pebblix.Game.Settings;
using Pebblix.Game.Tests.UI;

namespace Pebblix.Game.Tests.Settings;

/// <summary>The settings panel reached from the start screen, its values kept in the store and put into effect.</summary>
public class SettingsTests
{
    /// <summary>
    /// Plays nothing and only remembers the clip and latest volume of each voice, so a test can ask
    /// how loud a track would be.
    /// </summary>
    sealed class VolumeDevice : IAudioDevice
    {
        public readonly Dictionary<int, (string clip, float volume)> Voices = new();
        public bool IsReady => true;
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => Voices[voice] = (clip.Name, volume);
        public void Stop(int voice) => Voices.Remove(voice);
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        /// <summary>
        /// A voice that is not playing is ignored, because there would be no clip name to store
        /// with the volume.
        /// </summary>
        public void SetVolume(int voice, float volume) { if (Voices.TryGetValue(voice, out var v)) Voices[voice] = (v.clip, volume); }
        public void SetPitch(int voice, float pitch) { }
        public void Update() { }
        public void StopAll() => Voices.Clear();
        /// <summary>
        /// Gives -1 when no voice plays the clip. That lies outside the volumes expected here, so a
        /// silent device cannot pass for one playing at volume 0.
        /// </summary>
        public float VolumeOf(string clip) => Voices.Values.Where(v => v.clip == clip).Select(v => v.volume).DefaultIfEmpty(-1f).First();
    }

    [Fact]
    public void TheGearOpensThePanelItsControlsAreStoredAndAppliedAndEscapeClosesIt()
    {
        var device = new VolumeDevice();
        // Set before the world is built, so that the music started with the scene is played on
        // this device.
        AudioSystem.Device = device;
        using var w = new ScreensWorld();
        try
        {
            // Also proves that the track has started, since VolumeOf would otherwise return -1.
            Assert.Equal(GameSettings.DefaultMusicVolume / 100f * 0.5f, device.VolumeOf(MusicTrack.Name), 3);
            w.Host.StepSeconds(1.2f);
            w.Tap(Component.FindAnyOfType<SettingsButton>());
            w.Host.StepSeconds(0.6f);
            var panel = SettingsPanel.Current;
            Assert.NotNull(panel);
            foreach (var slider in new[] { panel.Sound, panel.Music })
            {
                // Measured on screen, after layout, where a knob stretched by its anchors would
                // show unequal sides.
                var knob = slider.HandleRect.GetScreenRect();
                Assert.True(MathF.Abs(knob.Width - knob.Height) < 1f, $"the knob is round, not {knob.Width:0}x{knob.Height:0}");
            }

            // The sound slider dragged to a quarter, the music one tapped at its left end.
            var sound = panel.Sound.GetComponent<UIRect>().GetScreenRect();
            // The drag ends at a quarter of the slider's width, so the stored percentage should be
            // near 25; the check below allows 5 either way.
            w.Host.Drag(new Vector2(sound.X + sound.Width * 0.9f, sound.Y + sound.Height * 0.5f), new Vector2(sound.X + sound.Width * 0.25f, sound.Y + sound.Height * 0.5f), 10);
            var music = panel.Music.GetComponent<UIRect>().GetScreenRect();
            // One unit inside the left edge, so the tap still lands on the slider but gives a
            // value close to 0.
            w.Host.Tap(new Vector2(music.X + 1f, music.Y + music.Height * 0.5f));
            w.Tap(panel.ColourBlind);
            w.Tap(panel.ReducedMotion);
            w.Tap(panel.Fullscreen);

            var store = KeyValueStore.Current;
            // The fallback of -1 is outside the range, so a key that was never written fails the
            // check.
            Assert.InRange(store.GetInt(GameSettings.KeySoundVolume, -1), 20, 30);
            Assert.InRange(store.GetInt(GameSettings.KeyMusicVolume, -1), 0, 2);
            Assert.Equal(1, store.GetInt(GameSettings.KeyColourBlindBalls));
            Assert.Equal(1, store.GetInt(GameSettings.KeyReducedMotion));
            Assert.Equal(1, store.GetInt(GameSettings.KeyFullscreen));

            // In effect: the audio model's volumes (music on its own), the host's full-screen wish, motion, the ball markings.
            Assert.InRange(AudioSystem.MasterVolume, 0.2f, 0.3f);
            // Volumes are stored as percentages and applied as fractions: a stored 2 becomes 0.02.
            Assert.InRange(AudioSystem.MusicVolume, 0f, 0.02f);
            Assert.InRange(device.VolumeOf(MusicTrack.Name), 0f, 0.02f);
            Assert.True(App.Fullscreen);
            Assert.True(Motion.Reduced);
            var patterns = BallsMaterialManager.Instance.ballsMaterials.Select(m => m.Pattern).ToArray();
            // Each ball material needs a marking of its own, and none may be 0, the value they all
            // have when the option is off.
            Assert.Equal(patterns.Length, patterns.Distinct().Count());
            Assert.DoesNotContain(0, patterns);

            // F11 (the host flipping the wish) moves the stored setting and the switch with it.
            App.Fullscreen = false;
            // With -1 as the fallback, a 0 here must really have been stored.
            Assert.Equal(0, store.GetInt(GameSettings.KeyFullscreen, -1));
            Assert.False(panel.Fullscreen.IsOn);

            w.Host.PressKey(Key.Escape);
            w.Host.StepSeconds(1f);
            Assert.Null(SettingsPanel.Current);
            // The one key press closes the panel and must not also raise a notice in the interface
            // behind it.
            Assert.Null(w.UI.Notice);
        }
        finally
        {
            // Both are static and outlive this world, so they are put back even when an assertion
            // fails.
            AudioSystem.Device = null;
            App.Fullscreen = false;
        }
    }

    [Fact]
    public void StoredSettingsAreInEffectFromTheNextLaunchAndBadValuesAreClamped()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(GameSettings.KeySoundVolume, 40);
        store.SetInt(GameSettings.KeyMusicVolume, 250); // an edited save
        store.SetInt(GameSettings.KeyColourBlindBalls, 1);
        store.SetInt(GameSettings.KeyReducedMotion, 1);
        // The store is filled before the world exists, so the values can only take effect by being
        // read at start-up.
        using var w = new ScreensWorld(store: store);
        Assert.Equal(0.4f, AudioSystem.MasterVolume, 3);
        // The stored 250 is limited to 100 per cent, which gives 1, while the 40 above simply
        // becomes 0.4.
        Assert.Equal(1f, AudioSystem.MusicVolume, 3);
        Assert.True(Motion.Reduced);
        Assert.All(BallsMaterialManager.Instance.ballsMaterials, m => Assert.NotEqual(0, m.Pattern));

        // Checked without stepping a frame: assigning the property changes the materials at once.
        GameSettings.ColourBlindBalls = false;
        Assert.All(BallsMaterialManager.Instance.ballsMaterials, m => Assert.Equal(0, m.Pattern));
    }

    [Fact]
    public void ReducedMotionShortensInterfaceTweensAndThinsParticlesButNotGameplay()
    {
        using var host = new HeadlessHost();
        var group = new SceneObject("Panel").AddComponent<CanvasGroup>();
        var burst = new SceneObject("Burst").AddComponent<ParticleBurst>();
        var body = new SceneObject("Obstacle").Transform;

        // Starts the same fade, burst and movement under either motion setting, so the two calls
        // differ only in the flag. Durations are read straight from the new tweens and no time has
        // to pass.
        float Lengths(bool reduced, out int particles, out float gameplay)
        {
            Motion.Reduced = reduced;
            // Clears the particles of the previous call, which would otherwise be counted with the
            // new ones.
            burst.Stop(clear: true);
            burst.Emit(30);
            particles = burst.ParticleCount;
            gameplay = body.TweenLocalPositionX(3f, 2f).Duration;
            return group.TweenAlpha(1f, 0.5f).Duration;
        }

        Assert.Equal(0.5f, Lengths(false, out int all, out float full), 4);
        Assert.Equal(0.5f * Motion.ReducedDurationScale, Lengths(true, out int few, out float still), 4);
        Assert.Equal(30, all);
        // A third of the 30 requested particles is left under reduced motion.
        Assert.Equal(10, few);
        Assert.Equal(full, still);
        // Motion is still reduced at this point, because the second call to Lengths left the flag
        // set.
        Assert.Equal(1, Motion.Particles(1)); // an effect of one particle still shows
    }
}
