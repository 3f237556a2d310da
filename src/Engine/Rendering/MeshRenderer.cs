using Pebblix.Engine.Content;
using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object with a material, placed by the
/// object's transform. Subclasses supply their own mesh (<see cref="ShapeRenderer"/> primitives,
/// <see cref="BlendShapeRenderer"/> blended poses), so a ball's view is a MeshRenderer whatever draws it.
/// </summary>
public class MeshRenderer : Component
{
    Material _shared;
    Material _instance;
    MeshFilter _filter;

    /// <summary>Drawn at all (besides the component being enabled and its object active).</summary>
    [Serialized] public bool Visible { get; set; } = true;
    /// <summary>Kept for content written with shadows in mind; nothing casts shadows here.</summary>
    [Serialized] public bool CastShadows { get; set; }
    /// <summary>Among blended objects, lower orders draw first; opaque objects ignore it.</summary>
    [Serialized] public int SortingOrder { get; set; }

    /// <summary>The material as authored, possibly shared by many renderers.</summary>
    [Serialized] public Material SharedMaterial
    {
        get => _instance ?? _shared;
        set { _shared = value; _instance = null; }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one so that changes touch this
    /// renderer alone; assigning replaces the instance.
    /// </summary>
    public Material Material
    {
        get => _instance ??= new Material(_shared ?? new Material());
        set => _instance = value;
    }

    public bool HasOwnMaterial => _instance != null;

    /// <summary>Rises with every renderer enabled: objects made from one template are enabled in their tree's order.</summary>
    public long EnabledOrder { get; internal set; }

    /// <summary>The mesh to draw this frame, in the object's local space (before <see cref="LocalMatrix"/>).</summary>
    public virtual Mesh RenderMesh
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    /// <summary>Extra placement inside the object (a primitive's size); identity for plain meshes.</summary>
    public virtual Matrix4x4 LocalMatrix => Matrix4x4.Identity;

    /// <summary>Local-to-world matrix the mesh is drawn with.</summary>
    public Matrix4x4 WorldMatrix => LocalMatrix * Transform.LocalToWorldMatrix;

    public bool ShouldDraw => Visible && IsActiveAndEnabled && RenderMesh != null;

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
