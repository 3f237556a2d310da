using Pebblix.Engine.Content;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Elements;

/// <summary>
/// The body a moving part travels by. A part with colliders moves through a kinematic body, so the
/// solver carries what rests on it instead of pushing balls out of a part that jumped into them.
/// </summary>
public static class KinematicBody
{
    /// <summary>The part's own body, made kinematic; one is added to a part with colliders but no body; null for a part with no colliders.</summary>
    public static Rigidbody2D For(Transform part)
    {
        if (!part.IsAlive()) return null;
        var body = part.SceneObject.GetComponent<Rigidbody2D>();
        if (body == null)
        {
            if (part.SceneObject.GetComponentInChildren<Collider2D>(true) == null) return null;
            body = part.SceneObject.AddComponent<Rigidbody2D>();
        }
        if (body.BodyType != RigidbodyType2D.Kinematic) body.BodyType = RigidbodyType2D.Kinematic;
        return body;
    }

    /// <summary>Warns when a moving part's own body is dynamic or static (it is made kinematic at run time).</summary>
    public static void Check(ContentCheckReport report, Transform part, string field)
    {
        if (part == null) return;
        var body = part.SceneObject.GetComponent<Rigidbody2D>();
        if (body != null && body.BodyType != RigidbodyType2D.Kinematic)
            report.Warn(field, $"the moving part '{part.Name}' has a {body.BodyType} body; it moves as a kinematic one");
    }
}
