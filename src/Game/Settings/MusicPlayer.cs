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
        var clip = SoundLibrary.Get(MusicTrack.Name);
        if (clip == null) return;
        Source = SceneObject.AddComponent<AudioSource>();
        Source.Clip = clip;
        Source.Loop = true;
        Source.Music = true;
        Source.Volume = 0.5f;
        Source.Play();
    }
}
