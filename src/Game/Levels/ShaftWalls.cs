using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Levels;

/// <summary>
/// The shaft around the ground column: a wall on either side and the deep earth behind the tunnels.
/// The level stretches them from the column's bottom to a little above its start point once it
/// knows how tall it is (a generated level learns that only when its chunks are placed).
/// </summary>
public class ShaftWalls : Component
{
    public Transform left;
    public Transform right;
    public Transform back;
    /// <summary>World height of the column's bottom (the finish bucket's rim).</summary>
    public float bottom = -8.78f;
    /// <summary>How far the walls rise above the start point, around the start machine.</summary>
    [NonNegative] public float topMargin = 3f;

    public float Top { get; private set; }

    public void Fit(float startY)
    {
        Top = startY + topMargin;
        float height = MathF.Max(0.1f, Top - bottom);
        float mid = (Top + bottom) * 0.5f;
        FitPart(left, mid, height);
        FitPart(right, mid, height);
        // The back shows only behind the dug ground, not above it.
        FitPart(back, (startY + bottom) * 0.5f, MathF.Max(0.1f, startY - bottom));
    }

    static void FitPart(Transform part, float midY, float height)
    {
        if (!part.IsAlive()) return;
        var p = part.Position;
        part.Position = new Vector3(p.X, midY, p.Z);
        var view = part.SceneObject.GetComponent<ShapeRenderer>();
        if (view != null) view.Size = view.Size with { Y = height };
        var box = part.SceneObject.GetComponent<BoxCollider2D>();
        if (box != null) box.Size = box.Size with { Y = height };
    }
}
