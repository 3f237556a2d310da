using Pebblix.Engine.Audio;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.UI;

/// <summary>Plays a screen's sound sources; a missing source or clip is silence, never an error.</summary>
public static class UISound
{
    /// <summary>Plays the source's clip once over whatever it is playing.</summary>
    public static void PlayOnce(AudioSource source)
    {
        if (!source.IsAlive() || source.Clip == null) return;
        source.PlayOneShot(source.Clip);
    }

    /// <summary>Plays the source's clip once on <paramref name="on"/> (a shared source), at <paramref name="source"/>'s volume.</summary>
    public static void PlayOnceOn(AudioSource on, AudioSource source)
    {
        if (!source.IsAlive() || source.Clip == null) return;
        if (!on.IsAlive()) { PlayOnce(source); return; }
        on.PlayOneShot(source.Clip, source.Volume);
    }
}
