using Pebblix.Engine.Audio;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Settings;

/// <summary>Plays the music loop in the main scene, quiet under the sounds; its loudness is the music setting's.</summary>
public class MusicPlayer : Component
{
    public AudioSource Source { get; private set; }

    /// <summary>Starts the music in the active scene unless it plays already.</summary>
    public static MusicPlayer Ensure()
    {
        var playing = FindAnyOfType<MusicPlayer>();
        return playing.IsAlive() ? playing : new SceneObject("Music").AddComponent<MusicPlayer>();
    }

    protected override void Awake()
    {
        MusicTrack.Register();
        TryStart();
    }

    // While the music is made in the background it starts a few frames late rather than making it in this frame.
    protected override void Update()
    {
        if (!_settled) TryStart();
    }

    bool _settled;

    void TryStart()
    {
        if (!SoundLibrary.TryGetMade(MusicTrack.Name, out var clip))
        {
            if (SoundLibrary.MakingInBackground) return;
            clip = SoundLibrary.Get(MusicTrack.Name);
        }
        _settled = true;
        if (clip == null) return;
        Source = SceneObject.AddComponent<AudioSource>();
        Source.Clip = clip;
        Source.Loop = true;
        Source.Music = true;
        Source.Volume = 0.5f;
        Source.Play();
    }
}
