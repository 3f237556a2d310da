/*
 * Assembles a ground piece from separate objects: a root with the collider and Ground, a textured
 * front and a side wall. GroundController calls CreatePiece, then zeroes the root's world
 * transform and gives it a path. Front and wall use two shared materials, which GroundFace and
 * GroundFrame also fetch when their renderer has none.
 */
using Pebblix.Engine;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Ground;

/// <summary>
/// Ground pieces built in code, used when a level has no ground template (or a broken one) and
/// by scenes made in code. They look and behave like the authored ones.
/// </summary>
public static class GroundPieceBuilder
{
    public const string EarthTextureName = "ground/earth";
    public static readonly Color FaceTint = new(1f, 1f, 1f, 1f);
    public static readonly Color WallColor = new(0.36f, 0.23f, 0.14f, 1f);

    public static Ground CreatePiece(Transform parent)
    {
        // Must be a layer in the controller's cuttingLayerMask, or the overlap queries in CutHole
        // and CutLine miss the piece.
        var obj = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<PolygonCollider2D>();
        return obj.AddComponent<Ground>();
    }

    public static GroundFace CreateFace(Transform parent)
    {
        var obj = new SceneObject("Face");
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = FaceMaterial;
        return obj.AddComponent<GroundFace>();
    }

    public static GroundFrame CreateFrame(Transform parent)
    {
        var obj = new SceneObject("Frame");
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = WallMaterial;
        return obj.AddComponent<GroundFrame>();
    }

    /// <summary>
    /// Created on first use, then reused, so changing either material alters every piece drawn with
    /// it.
    /// </summary>
    static Material _face, _wall;
    public static Material FaceMaterial => _face ??= new Material(FaceTint, "GroundFace") { Texture = EarthTextureName };
    public static Material WallMaterial => _wall ??= new Material(WallColor, "GroundWall");
}
