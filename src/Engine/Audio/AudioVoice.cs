namespace Pebblix.Engine.Audio;

/// <summary>One sounding instance of a clip, clocked in game time.</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioSource Owner;
    public AudioClip Clip;
    /// <summary>Volume before the source's volume and the master volume (a one-shot's scale).</summary>
    public float Scale = 1f;
    public float Position;
    public bool Loop;
    public bool Paused;
    public bool Ended;
    public int StartFrame;
}
