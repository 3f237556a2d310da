using Pebblix.Engine.Audio;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Balls;

/// <summary>Plays a source's clip on a short-lived object of its own, so switching the owner off does not cut it.</summary>
public static class DetachedSound
{
    public static AudioSource Play(AudioSource like)
    {
        if (!like.IsAlive() || like.Clip == null) return null;
        var obj = new SceneObject(like.Name + " (playing)");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = like.Clip;
        source.Volume = like.Volume;
        source.Pitch = like.Pitch;
        source.Play();
        SceneObject.Destroy(obj, like.Clip.Length / Math.Max(0.05f, like.Pitch) + 0.1f);
        return source;
    }
}
