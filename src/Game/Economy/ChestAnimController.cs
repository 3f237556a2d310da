/*
 * Grows and fades the light burst in over 0.3 s while restarting its particles, and plays the
 * landing and opening sounds on the sound manager's general source.
 */
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Services;
using Pebblix.Game.UI;

namespace Pebblix.Game.Economy;

/// <summary>Receives the events of the chest's clips: the burst of light as it opens, its landing and opening sounds.</summary>
public class ChestAnimController : Component
{
    public UIParticles _particleSystem;
    public AudioSource chestLandSound, chestOpenSound;

    /// <summary>
    /// Runs once, before the first instance exists, so registration comes ahead of any clip event.
    /// </summary>
    static ChestAnimController() => UISounds.Register();

    public void PlayParticleSystem()
    {
        if (!_particleSystem.IsAlive()) return;
        var t = _particleSystem.Transform;
        // Read before the scale is zeroed, because it is the size the tween grows back to.
        var scale = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        t.TweenScale(scale, 0.3f);
        var group = _particleSystem.GetComponent<CanvasGroup>();
        // The fade is optional: without a canvas group the burst only grows.
        if (group != null)
        {
            group.Alpha = 0f;
            group.TweenAlpha(1f, 0.3f);
        }
        _particleSystem.Stop(true);
        _particleSystem.Play();
    }

    public void PlayAppearSound() { }

    public void PlayChestLandSound() => chestLandSound.PlayClipOnceOn(SoundManager.Instance.GeneralAudioSource);

    public void PlayChestOpenSound() => chestOpenSound.PlayClipOnceOn(SoundManager.Instance.GeneralAudioSource);
}
