using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Audio;

/// <summary>Plays authored sources that may be unset: a missing source or clip is silence, never an error.</summary>
public static class AudioSourceExtensions
{
    /// <summary>Plays the source's own clip once over whatever it is playing.</summary>
    public static void PlayClipOnce(this AudioSource source)
    {
        if (source.IsAlive() && source.Clip != null) source.PlayOneShot(source.Clip);
    }

    /// <summary>
    /// Plays the source's clip once on <paramref name="on"/> (a shared source) at the source's volume;
    /// on the source itself when there is no shared one.
    /// </summary>
    public static void PlayClipOnceOn(this AudioSource source, AudioSource on)
    {
        if (!source.IsAlive() || source.Clip == null) return;
        if (!on.IsAlive()) { source.PlayOneShot(source.Clip); return; }
        on.PlayOneShot(source.Clip, source.Volume);
    }
}
