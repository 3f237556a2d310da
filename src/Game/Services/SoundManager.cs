using Pebblix.Engine.Audio;
using Pebblix.Engine.Input;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;
using Pebblix.Game.UI;

namespace Pebblix.Game.Services;

/// <summary>
/// The shared sounds: button click, ball activation and destruction, rewards and purchases, and a
/// general source other components play their own clips on. Also owns the sound switch: M mutes and
/// unmutes everything, and the choice is kept between runs.
/// </summary>
public class SoundManager : Component
{
    public const string KeySoundMuted = "SoundMuted";
    public const Key MuteKey = Key.M;

    static SoundManager _instance;
    public static SoundManager Instance => SceneSingleton.Resolve(ref _instance);

    public AudioSource ButtonClickSound;
    public AudioSource BallActivatedSound;
    public AudioSource BallVirusDestroySound;
    public AudioSource GeneralAudioSource;
    public AudioSource RewardAudioSource;
    public AudioSource PowerupBuySound;

    /// <summary>Show "Sound off" / "Sound on" when the key switches it.</summary>
    public bool showMuteMessage = true;

    static readonly StoredBoolValue _muted = new(KeySoundMuted, false);

    /// <summary>The stored sound switch (false unless the player muted the game).</summary>
    public static bool IsMuted => _muted.GetValue();

    protected override void Awake()
    {
        AudioSystem.Muted = IsMuted;
        Settings.GameSettings.Apply();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(MuteKey)) ToggleMute();
    }

    public void PlayButtonClickSound() => ButtonClickSound.PlayClipOnce();
    public void PlayPowerupBuySound() => PowerupBuySound.PlayClipOnce();
    public void PlayBallVirusDestroySound() => BallVirusDestroySound.PlayClipOnce();
    public void PlayRewardSound() => RewardAudioSource.PlayClipOnce();

    /// <summary>Restarts the activation sound, so a burst of activations never piles up.</summary>
    public void PlayBallActivated()
    {
        if (!BallActivatedSound.IsAlive()) return;
        if (BallActivatedSound.IsPlaying) BallActivatedSound.Stop();
        BallActivatedSound.Play();
    }

    /// <summary>Mutes or unmutes every sound and keeps the choice.</summary>
    public static void SetMuted(bool muted)
    {
        _muted.SetValue(muted);
        AudioSystem.Muted = muted;
        Log.Info(muted ? "Sound muted" : "Sound unmuted");
    }

    public void ToggleMute()
    {
        bool muted = !IsMuted;
        SetMuted(muted);
        if (showMuteMessage) PopupTextController.Instance.CreatePopupText(muted ? "Sound off" : "Sound on", 1f, 0.3f);
    }
}
