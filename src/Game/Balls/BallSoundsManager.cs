using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Finish;

namespace Pebblix.Game.Balls;

/// <summary>
/// Collision sounds of balls by impact strength: at most one sound per impact class at a time, and
/// none for collisions far above or below the view.
/// </summary>
public class BallSoundsManager : Component
{
    static BallSoundsManager _instance;
    public static BallSoundsManager Instance => SceneSingleton.Resolve(ref _instance);

    /// <summary>Collisions farther than this from the camera follower, vertically, are off screen.</summary>
    public const float AudibleDistance = 10f;

    public AudioSource BallCollisionSound0;
    public AudioSource BallCollisionSound1;
    public AudioSource BallCollisionSound2;
    public Transform cameraFollower;

    protected override void Awake()
    {
        // A manager made on the fly (none in the scene) still sounds: give it its own sources.
        BallCollisionSound0 ??= MakeSource("BallCollisionSound0", BallSounds.HitSoft, 0.45f);
        BallCollisionSound1 ??= MakeSource("BallCollisionSound1", BallSounds.HitMedium, 0.6f);
        BallCollisionSound2 ??= MakeSource("BallCollisionSound2", BallSounds.HitHard, 0.75f);
    }

    AudioSource MakeSource(string name, string clip, float volume)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = SoundLibrary.Get(clip);
        source.Volume = volume;
        return source;
    }

    Transform Follower
    {
        get
        {
            if (!cameraFollower.IsAlive())
            {
                var follower = CameraBallFollower.Current;
                cameraFollower = follower != null ? follower.Transform : null;
            }
            return cameraFollower;
        }
    }

    public void OnBallsCollision(float relativeVelocityMagnitude, Vector3 transformPosition, SceneObject obj)
    {
        var follower = Follower;
        if (follower != null && MathF.Abs(transformPosition.Y - follower.Position.Y) > AudibleDistance) return;

        AudioSource source;
        if (relativeVelocityMagnitude > 6f) source = BallCollisionSound2;
        else if (relativeVelocityMagnitude > 4f) source = BallCollisionSound1;
        else if (relativeVelocityMagnitude > 3f) source = BallCollisionSound0;
        else return;

        if (!source.IsAlive() || source.IsPlaying) return;
        source.PlayClipOnce();
    }
}
