using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Raylib_cs;
using EngineCamera = Pebblix.Engine.Rendering.Camera;
using EngineColor = Pebblix.Engine.Color;
using EngineMaterial = Pebblix.Engine.Rendering.Material;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of the active scene through the main camera: mesh renderers (opaque first, then
/// blended ones far to near), particles, lines, and world texts over them.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    readonly GpuMeshCache _meshes = new();
    readonly TextureCache _textures;
    readonly FontAtlas _font;
    readonly LitShader _shader;
    Raylib_cs.Material _material;

    readonly List<MeshRenderer> _renderers = new();
    readonly List<ParticleBurst> _particles = new();
    readonly List<WorldText> _texts = new();
    readonly List<LineRenderer> _lines = new();
    readonly List<(MeshRenderer r, float depth)> _blended = new();
    readonly List<MeshRenderer> _batched = new();
    SphereBatch _spheres;

    public int DrawCalls { get; private set; }
    public int ParticlesDrawn { get; private set; }

    public WorldRenderer(TextureCache textures, FontAtlas font)
    {
        _textures = textures;
        _font = font;
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public EngineColor BackgroundColor => EngineCamera.Main?.BackgroundColor ?? new EngineColor(0.08f, 0.09f, 0.12f);

    /// <summary>Draws into the current render target, which must be cleared already.</summary>
    public void Draw(Scene scene)
    {
        DrawCalls = 0; ParticlesDrawn = 0;
        _meshes.BeginFrame();
        var cam = EngineCamera.Main;
        _cam = cam;
        if (scene == null || cam == null) return;
        Collect(scene);

        var camPos = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        var rlCam = new Camera3D
        {
            Position = RaylibSpace.Point(camPos),
            Target = RaylibSpace.Point(camPos + forward),
            Up = RaylibSpace.Direction(cam.Transform.Up),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.NearClip), Math.Max(cam.NearClip + 0.1f, cam.FarClip));
        Raylib.BeginMode3D(rlCam);
        var amb = RenderSettings.AmbientColor; var light = RenderSettings.LightColor;
        _shader.SetScene(RaylibSpace.Direction(RenderSettings.LightDirection), new Vector3(light.R, light.G, light.B),
            new Vector3(amb.R, amb.G, amb.B), rlCam.Position);

        _blended.Clear();
        foreach (var r in _renderers)
        {
            var mat = r.SharedMaterial;
            if (mat != null && mat.IsTransparent)
            {
                var depth = Vector3.Dot(r.Transform.Position - camPos, forward);
                _blended.Add((r, depth));
                continue;
            }
            if (Batchable(r, mat)) { _batched.Add(r); continue; }
            DrawRenderer(r, mat);
        }
        DrawBatched();

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        foreach (var l in _lines) DrawLine(l);

        foreach (var p in _particles) if (p.RenderShape == ParticleShape.Sphere) DrawParticleSpheres(p);

        if (_blended.Count > 0)
        {
            // Far to near, then by sorting order, so blended surfaces layer the way they sit.
            _blended.Sort((a, b) => a.r.SortingOrder != b.r.SortingOrder ? a.r.SortingOrder.CompareTo(b.r.SortingOrder) : b.depth.CompareTo(a.depth));
            foreach (var (r, _) in _blended) DrawRenderer(r, r.SharedMaterial);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var p in _particles) if (p.RenderShape != ParticleShape.Sphere) DrawParticleSprites(p, rlCam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        foreach (var t in _texts) DrawText(t, cam);
    }

    void Collect(Scene scene)
    {
        _renderers.Clear(); _particles.Clear(); _texts.Clear(); _lines.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    void Visit(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer r when r.ShouldDraw: _renderers.Add(r); break;
                case ParticleBurst p when p.IsActiveAndEnabled && p.ParticleCount > 0: _particles.Add(p); break;
                case WorldText t when t.ShouldDraw: _texts.Add(t); break;
                case LineRenderer l when l.ShouldDraw: _lines.Add(l); break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject);
    }

    EngineCamera _cam;

    bool Batchable(MeshRenderer r, EngineMaterial mat)
        => mat != null && mat.Texture == null && r is ShapeRenderer s && s.Shape == PrimitiveShape.Sphere
           && ReferenceEquals(MeshFor(r), PrimitiveMeshes.SphereDetail(0));

    unsafe void DrawBatched()
    {
        if (_batched.Count == 0) return;
        _spheres ??= new SphereBatch(PrimitiveMeshes.SphereDetail(0));
        // Group by the per-draw settings of the shader.
        _batched.Sort((a, b) =>
        {
            var ma = a.SharedMaterial; var mb = b.SharedMaterial;
            int c = ma.Unlit.CompareTo(mb.Unlit);
            return c != 0 ? c : ma.Glossiness.CompareTo(mb.Glossiness);
        });
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = _textures.White;
        map->Color = Raylib_cs.Color.White;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        var identity = Matrix4x4.Identity;
        void Draw(Raylib_cs.Mesh m) { Raylib.DrawMesh(m, _material, identity); DrawCalls++; }
        int i = 0;
        while (i < _batched.Count)
        {
            var first = _batched[i].SharedMaterial;
            _shader.SetSurface(Vector2.One, Vector2.Zero, first.Unlit, first.Glossiness);
            _spheres.Begin();
            for (; i < _batched.Count; i++)
            {
                var r = _batched[i];
                var m = r.SharedMaterial;
                if (m.Unlit != first.Unlit || m.Glossiness != first.Glossiness) break;
                _spheres.Add(r.WorldMatrix, m.Color, Draw);
            }
            _spheres.Flush(Draw);
        }
        _batched.Clear();
    }

    // Spheres small on screen (most balls) are drawn with fewer vertices; the software GL spends
    // its time per vertex.
    Pebblix.Engine.Rendering.Mesh MeshFor(MeshRenderer r)
    {
        if (r is not ShapeRenderer s || s.Shape != PrimitiveShape.Sphere || _cam == null) return r.RenderMesh;
        var pos = r.Transform.Position;
        float depth = Vector3.Dot(pos - _cam.Transform.Position, _cam.Transform.Forward);
        if (depth <= 0.01f) return r.RenderMesh;
        var scale = r.Transform.LossyScale;
        float diameter = MathF.Max(s.Size.X * MathF.Abs(scale.X), s.Size.Y * MathF.Abs(scale.Y));
        float px = diameter / _cam.FrustumHeightAtDepth(depth) * Screen.Height;
        return PrimitiveMeshes.SphereDetail(px < 40f ? 0 : px < 110f ? 1 : 2);
    }

    unsafe void DrawRenderer(MeshRenderer r, EngineMaterial mat)
    {
        if (!_meshes.TryGet(MeshFor(r), out var gpu)) return;
        mat ??= DefaultMaterial;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = mat.Texture == null ? _textures.White : _textures.Get(mat.Texture);
        map->Color = RaylibSpace.ToRl(mat.Color);
        _shader.SetSurface(mat.Tiling, mat.Offset, mat.Unlit, mat.Glossiness);
        var world = r.WorldMatrix;
        // Closed primitives hide their back faces; other meshes (ground faces and walls, mirrored or
        // not) are seen from either side.
        if (r is ShapeRenderer s && s.Shape != PrimitiveShape.Quad)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(world.GetDeterminant() < 0f ? 0 : 1);
        }
        else Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpu, _material, RaylibSpace.Model(world));
        DrawCalls++;
    }

    static readonly EngineMaterial DefaultMaterial = new(new EngineColor(0.85f, 0.85f, 0.85f), "Default");

    unsafe void DrawParticleSpheres(ParticleBurst p)
    {
        if (!_meshes.TryGet(PrimitiveMeshes.SphereDetail(0), out var gpu)) return;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = _textures.White;
        _shader.SetSurface(Vector2.One, Vector2.Zero, unlit: false, gloss: 0.4f);
        var list = p.Particles;
        for (int i = 0; i < list.Count; i++)
        {
            var q = list[i];
            if (q.Size <= 0f || q.Color.A <= 0.01f) continue;
            map->Color = RaylibSpace.ToRl(q.Color);
            Raylib.DrawMesh(gpu, _material, RaylibSpace.Model(Matrix4x4.CreateScale(q.Size) * Matrix4x4.CreateTranslation(q.Position)));
            ParticlesDrawn++;
        }
        DrawCalls++;
    }

    void DrawParticleSprites(ParticleBurst p, Camera3D cam)
    {
        var tex = p.RenderShape == ParticleShape.Dot ? _textures.Get("particle") : _textures.White;
        if (p.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
        var list = p.Particles;
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        for (int i = 0; i < list.Count; i++)
        {
            var q = list[i];
            if (q.Size <= 0f || q.Color.A <= 0.01f) continue;
            var pos = RaylibSpace.Point(q.Position);
            var size = new Vector2(q.Size, q.Size);
            if (p.RenderShape == ParticleShape.Square)
                Raylib.DrawBillboardPro(cam, tex, src, pos, cam.Up, size, size * 0.5f, q.Rotation, RaylibSpace.ToRl(q.Color));
            else
                Raylib.DrawBillboardRec(cam, tex, src, pos, size, RaylibSpace.ToRl(q.Color));
            ParticlesDrawn++;
        }
        if (p.Additive) { Rlgl.DrawRenderBatchActive(); Raylib.EndBlendMode(); }
        DrawCalls++;
    }

    void DrawLine(LineRenderer l)
    {
        int n = l.Positions.Length;
        int segments = l.Loop ? n : n - 1;
        var color = RaylibSpace.ToRl(l.Color);
        for (int i = 0; i < segments; i++)
        {
            var a = RaylibSpace.Point(l.WorldPoint(i));
            var b = RaylibSpace.Point(l.WorldPoint((i + 1) % n));
            Raylib.DrawCylinderEx(a, b, l.Width * 0.5f, l.Width * 0.5f, 6, color);
            Raylib.DrawSphereEx(b, l.Width * 0.5f, 4, 6, color);
        }
        DrawCalls++;
    }

    void DrawText(WorldText t, EngineCamera cam)
    {
        var sp = cam.WorldToScreenPoint(t.Transform.Position);
        if (sp.Z <= cam.NearClip) return;
        float px = t.Size / cam.FrustumHeightAtDepth(sp.Z) * Screen.Height;
        if (px < 2f || px > 4000f) return;
        float width = _font.Measure(t.Text, px);
        float x = t.Alignment switch { TextAlignment.Left => sp.X, TextAlignment.Right => sp.X - width, _ => sp.X - width * 0.5f };
        float yTop = Screen.Height - sp.Y - px * 0.5f;
        float outline = t.OutlineWidth * px;
        if (outline > 0.5f && t.OutlineColor.A > 0f)
        {
            var oc = RaylibSpace.ToRl(t.OutlineColor);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                _font.DrawTopLeft(t.Text, new Vector2(x + MathF.Cos(a) * outline, yTop + MathF.Sin(a) * outline), px, oc);
            }
        }
        _font.DrawTopLeft(t.Text, new Vector2(x, yTop), px, RaylibSpace.ToRl(t.Color));
        DrawCalls++;
    }

    public void Dispose()
    {
        _spheres?.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
