using Pebblix.Engine.Hosting;
using System.Numerics;
using System.Runtime.CompilerServices;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Ground;

/// <summary>
/// The flat front of a ground piece, in the plane z = 0. Texture coordinates come from the world
/// position alone, so the earth runs on without a seam across pieces and stays put while they are cut.
/// </summary>
public sealed class GroundFace : Component
{
    /// <summary>Texture repeat: one tile across the 7 wide column, 14 / 1.2 units high.</summary>
    public const float TextureWidth = 7f;
    public const float TextureHeight = 14f;
    public const float TextureHeightScale = 1.2f;

    public MeshFilter _meshFilter;
    Mesh _mesh;

    public Mesh Mesh => _mesh;

    protected override void Awake()
    {
        _meshFilter ??= GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        _mesh = new Mesh("GroundFace");
        _mesh.MarkDynamic();
        _meshFilter.Mesh = _mesh;
        // Templates without a material of their own get the game's.
        var view = GetComponent<MeshRenderer>();
        if (view != null && view.SharedMaterial == null) view.SharedMaterial = GroundPieceBuilder.FaceMaterial;
    }

    // Fully optimised from the first call: this runs in the first frames of digging, where unoptimised
    // code and its mid-loop recompiles would cost milliseconds.
    [MethodImpl(CompileHints.HotPath)]
    public void SetPath(Vector2[] points)
    {
        if (_mesh == null) Awake();
        int n = points.Length;
        var vertices = new Vector3[n];
        var uv = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            vertices[i] = new Vector3(points[i].X, points[i].Y, 0f);
            uv[i] = new Vector2(points[i].X / TextureWidth, points[i].Y / TextureHeight * TextureHeightScale);
        }
        var triangles = GroundTriangulator.Triangulate(points);

        _mesh.Clear();
        _mesh.Vertices = vertices;
        _mesh.Triangles = triangles;
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();

        var scale = Transform.LocalScale;
        float facing = n > 0 ? Vector3.Dot(_mesh.Normals[0], Vector3.UnitZ) : -1f;
        if (facing < 0f)
        {
            Transform.LocalScale = new Vector3(scale.X, scale.Y, MathF.Abs(scale.Z));
        }
        else
        {
            // The triangulation came out looking away: mirror the flat face so it is drawn towards the camera.
            Log.Info("Facing outward AGAIN");
            Transform.LocalScale = new Vector3(scale.X, scale.Y, -MathF.Abs(scale.Z));
        }
        _mesh.Uv = uv;
    }
}
