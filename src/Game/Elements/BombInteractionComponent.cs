using System.Numerics;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Elements;

/// <summary>
/// A level part that a blast reaches. The base does nothing; the breakable kinds turn into tumbling
/// debris that flies away from the blast and toward the viewer, and the intact part disappears.
/// </summary>
public class BombInteractionComponent : Component
{
    /// <summary>Seconds debris lives before it is removed.</summary>
    public const float FragmentLifetime = 4f;

    /// <summary>A blast centred at <paramref name="bombPosition"/> has reached this part.</summary>
    public virtual void OnBombExplosion(Vector2 bombPosition) { }

    /// <summary>True once this part has shattered (it shatters once).</summary>
    public bool Shattered { get; private set; }

    /// <summary>The debris made by the latest shattering, while it lives.</summary>
    public SceneObject LastFragment { get; private set; }

    /// <summary>
    /// Replaces this part with a copy of <paramref name="fragmentTemplate"/> on a 3D body thrown away from
    /// the blast (10 units a second in the plane, 40 toward the viewer, a lift of 10) and spinning.
    /// </summary>
    protected void Shatter(SceneObject fragmentTemplate, Vector2 bombPosition)
    {
        if (Shattered || !SceneObject.ActiveInHierarchy) return;
        Shattered = true;
        if (fragmentTemplate == null)
            Log.Warning($"{ElementPlace.Describe(SceneObject)}: the breakable part has no fragment template; it vanishes without debris");
        else
        {
            var fragment = Templates.Instantiate(fragmentTemplate, Transform.Position, Transform.Rotation, Transform.Parent);
            fragment.Transform.LocalScale = Transform.LocalScale;
            var body = fragment.GetComponent<Rigidbody3D>();
            if (body == null)
                Log.Warning($"{ElementPlace.Describe(SceneObject)}: its fragment '{fragmentTemplate.Name}' has no 3D body; its debris stays where it is");
            else
            {
                var here = new Vector2(Transform.Position.X, Transform.Position.Y);
                var away = here - bombPosition;
                var v = away.LengthSquared() > 1e-12f ? Vector2.Normalize(away) * 10f : Vector2.Zero;
                body.AddForce(new Vector3(v.X, v.Y, -40f), ForceMode.Impulse);
                body.AddForce(new Vector3(0f, 10f, 0f), ForceMode.Impulse);
                body.AngularVelocity = new Vector3(30f - v.X, -v.Y, 0f);
            }
            LastFragment = fragment;
            SceneObject.Destroy(fragment, FragmentLifetime);
        }
        SceneObject.SetActive(false);
    }
}
