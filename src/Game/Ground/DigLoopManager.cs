using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Ground;

/// <summary>
/// The scraping sound of digging. It loops all the time; only its volume follows the drag speed
/// that the dig input writes every frame, fading in above 0.2 and out below it.
/// </summary>
public class DigLoopManager : Component
{
    public const string DigLoopClipName = "ground/dig_loop";
    public const float DELTA_DRAG_TO_PLAY = 0.2f;

    static DigLoopManager _instance;
    public static DigLoopManager Instance => SceneSingleton.Resolve(ref _instance);

    static DigLoopManager()
    {
        SoundLibrary.Register(DigLoopClipName, MakeDigLoop);
    }

    public AudioSource digLoopSound;
    public float DeltaDrag;
    public bool playingSound;
    [NonNegative] public float fadeInSpeed = 5f;
    [NonNegative] public float fadeOutSpeed = 4f;
    public float soundVolume;
    [Range(0, 1)] public float maxSoundVolume = 0.7f;
    [Range(0, 1)] public float minSoundVolume;

    protected override void Awake()
    {
        // A manager made on demand has no authored source: give it the generated loop.
        if (digLoopSound == null)
        {
            digLoopSound = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            digLoopSound.Clip ??= SoundLibrary.Get(DigLoopClipName);
            digLoopSound.Loop = true;
            digLoopSound.Volume = soundVolume;
            digLoopSound.Play();
        }
    }

    protected override void Update()
    {
        if (DeltaDrag > DELTA_DRAG_TO_PLAY) playingSound = true;
        else if (DeltaDrag < DELTA_DRAG_TO_PLAY) playingSound = false;

        float dt = Time.DeltaTime;
        if (playingSound)
        {
            if (soundVolume < maxSoundVolume) soundVolume = Mathf.Clamp(soundVolume + fadeInSpeed * dt, minSoundVolume, maxSoundVolume);
        }
        else if (soundVolume > minSoundVolume)
        {
            soundVolume = Mathf.Clamp(soundVolume - fadeOutSpeed * dt, minSoundVolume, maxSoundVolume);
        }

        if (digLoopSound.IsAlive() && digLoopSound.Volume != soundVolume) digLoopSound.Volume = soundVolume;
    }

    /// <summary>Gritty, low scraping: dark noise with a slow, uneven grain. Seamless as a loop.</summary>
    static AudioClip MakeDigLoop()
    {
        const float seconds = 1.6f;
        var rumble = SoundSynth.LowPass(SoundSynth.Noise(seconds, 0.9f, 0.2f, seed: 11), 700f);
        var grit = SoundSynth.HighPass(SoundSynth.Noise(seconds, 0.35f, 1f, seed: 12), 2500f);
        var s = SoundSynth.Mix(rumble, grit);
        int n = s.Length;
        var rnd = new System.Random(5);
        // Bursts of scraping at irregular points, wrapped so the loop point is not heard.
        var grain = new float[n];
        for (int b = 0; b < 14; b++)
        {
            int at = rnd.Next(n);
            int len = (int)(SoundSynth.SampleRate * (0.04 + rnd.NextDouble() * 0.09));
            float gain = 0.5f + (float)rnd.NextDouble() * 0.5f;
            for (int i = 0; i < len; i++)
            {
                float env = MathF.Sin(MathF.PI * i / len);
                grain[(at + i) % n] += env * gain;
            }
        }
        for (int i = 0; i < n; i++) s[i] *= 0.35f + 0.65f * MathF.Min(1f, grain[i]);
        // Cross-fade the ends into each other.
        int fade = SoundSynth.SampleRate / 20;
        for (int i = 0; i < fade; i++)
        {
            float t = (float)i / fade;
            s[i] = s[i] * t + s[n - fade + i] * (1f - t);
        }
        Array.Resize(ref s, n - fade);
        return SoundSynth.ToClip(DigLoopClipName, SoundSynth.Normalize(s, 0.8f));
    }
}
