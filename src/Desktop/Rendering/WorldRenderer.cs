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
/// Draws the 3D part of the active scene through the main camera. What draws is registered as it is
/// enabled (<see cref="RenderRegistry"/>) and culled against the camera's view: plain spheres go to
/// one batch of impostors, other opaque meshes to a few baked batches (<see cref="MeshBatcher"/>),
/// then lines, sphere particles, blended meshes far to near, sprite particles, and world texts over all.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    readonly GpuMeshCache _meshes = new();
    readonly TextureCache _textures;
    readonly FontAtlas _font;
    readonly LitShader _shader;
    readonly LitShader _matte;
    readonly LitShader _plain;
    readonly LitShader _plainMatte;
    readonly SphereImpostors _spheres = new();
    readonly SphereImpostors _markedSpheres = new(marked: true);
    readonly SphereImpostors _particleSpheres = new();
    readonly MeshBatcher _batcher = new();
    Raylib_cs.Material _material;
    Raylib_cs.Material _matteMaterial;
    Raylib_cs.Material _plainMaterial;
    Raylib_cs.Material _plainMatteMaterial;

    readonly List<(MeshRenderer r, float depth)> _blended = new();
    readonly List<ParticleBurst> _particles = new();
    readonly List<MeshRenderer> _single = new();

    public int DrawCalls { get; private set; }
    public int ParticlesDrawn { get; private set; }
    public int RenderersDrawn { get; private set; }
    public int RenderersCulled { get; private set; }
    public MeshBatcher Batcher => _batcher;
    /// <summary>What is drawn; the drawing benchmark leaves pieces out to measure them.</summary>
    public WorldParts Parts { get; set; } = WorldParts.All;
    /// <summary>Called after each piece is drawn (the benchmark waits for the GPU there and times it).</summary>
    public Action<string> PieceDrawn { get; set; }

    public WorldRenderer(TextureCache textures, FontAtlas font)
    {
        _textures = textures;
        _font = font;
        _shader = new LitShader();
        _matte = new LitShader(matte: true);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _matteMaterial = Raylib.LoadMaterialDefault();
        _matteMaterial.Shader = _matte.IsLit ? _matte.Shader : _shader.Shader;
        _plain = new LitShader(textured: false);
        _plainMaterial = Raylib.LoadMaterialDefault();
        _plainMaterial.Shader = _plain.IsLit ? _plain.Shader : _shader.Shader;
        _plainMatte = new LitShader(matte: true, textured: false);
        _plainMatteMaterial = Raylib.LoadMaterialDefault();
        _plainMatteMaterial.Shader = _plainMatte.IsLit ? _plainMatte.Shader : _matteMaterial.Shader;
    }

    public EngineColor BackgroundColor => EngineCamera.Main?.BackgroundColor ?? new EngineColor(0.08f, 0.09f, 0.12f);

    /// <summary>Draws into the current target, which must be cleared already; <paramref name="aspect"/> is the view's width over height.</summary>
    public void Draw(Scene scene, float aspect)
    {
        if (Prepare(scene, aspect)) Draw(withBands: true);
    }

    // This frame's camera and light, set by Prepare.
    Camera3D _cam;
    Frustum _frustum;
    Vector3 _camPos, _lightDir, _lightColor, _ambient;
    Scene _scene;
    readonly StaticLayerKey _staticKey = new();

    /// <summary>Moves on whenever the still bands' picture (<see cref="DrawBands"/>) would differ from the last frame's.</summary>
    public int StaticVersion => _staticKey.Version;

    /// <summary>
    /// Sorts this frame's renderers and bakes what changed, without drawing; false when there is no
    /// scene or camera (nothing to draw). Call before <see cref="DrawBands"/> and <see cref="Draw(bool)"/>.
    /// <paramref name="trackStill"/> keeps <see cref="StaticVersion"/> up to date, for a layer that uses it.
    /// </summary>
    public bool Prepare(Scene scene, float aspect, bool trackStill = false)
    {
        DrawCalls = 0; ParticlesDrawn = 0; RenderersDrawn = 0; RenderersCulled = 0;
        _meshes.BeginFrame();
        _scene = null;
        var cam = EngineCamera.Main;
        if (scene == null || cam == null) return false;
        _scene = scene;
        _camPos = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        _cam = new Camera3D
        {
            Position = RaylibSpace.Point(_camPos),
            Target = RaylibSpace.Point(_camPos + forward),
            Up = RaylibSpace.Direction(cam.Transform.Up),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        _frustum = Frustum.Of(cam, aspect);
        _near = Math.Max(0.01f, cam.NearClip);
        _far = Math.Max(cam.NearClip + 0.1f, cam.FarClip);
        _aspect = aspect;
        var amb = RenderSettings.AmbientColor; var light = RenderSettings.LightColor;
        _lightDir = RaylibSpace.Direction(RenderSettings.LightDirection);
        _lightColor = new Vector3(light.R, light.G, light.B);
        _ambient = new Vector3(amb.R, amb.G, amb.B);
        Sort(scene, _camPos, forward, _frustum);
        if (trackStill) WriteStaticKey(scene);
        return true;
    }

    float _near, _far, _aspect;

    void WriteStaticKey(Scene scene)
    {
        var k = _staticKey;
        k.Begin();
        k.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(scene));
        k.Add((long)Parts);
        k.Add(_cam.Position); k.Add(_cam.Target); k.Add(_cam.Up);
        k.Add(_lightDir); k.Add(_lightColor); k.Add(_ambient);
        k.Add(_cam.FovY); k.Add(_near); k.Add(_far); k.Add(_aspect);
        var bg = BackgroundColor;
        k.Add(bg.R); k.Add(bg.G); k.Add(bg.B); k.Add(bg.A);
        if ((Parts & WorldParts.Batches) != 0)
            for (int i = 0; i < _batcher.StaticCount; i++)
            {
                var (id, version, surface) = _batcher.StaticBand(i);
                k.Add(id); k.Add(version);
                k.Add(surface.Texture == null ? 0 : _textures.Get(surface.Texture).Id);
            }
        k.End();
    }

    void BeginWorld()
    {
        Rlgl.SetClipPlanes(_near, _far);
        Begin3D(_cam, _aspect);
        _shader.SetScene(_lightDir, _lightColor, _ambient, _cam.Position);
        _matte.SetScene(_lightDir, _lightColor, _ambient, _cam.Position);
        _plain.SetScene(_lightDir, _lightColor, _ambient, _cam.Position);
        _plainMatte.SetScene(_lightDir, _lightColor, _ambient, _cam.Position);
        _shader.SetSurface(Vector2.One, Vector2.Zero, unlit: false, gloss: 0f);
        _matte.SetSurface(Vector2.One, Vector2.Zero, unlit: false, gloss: 0f);
        _plain.SetSurface(Vector2.One, Vector2.Zero, unlit: false, gloss: 0f);
        _plainMatte.SetSurface(Vector2.One, Vector2.Zero, unlit: false, gloss: 0f);
    }

    /// <summary>Draws only the still bands of this frame (after <see cref="Prepare"/>), for the picture kept aside.</summary>
    public void DrawBands()
    {
        if (_scene == null) return;
        BeginWorld();
        if ((Parts & WorldParts.Batches) != 0) DrawCalls += _batcher.DrawBands(SurfaceMaterial, _camPos);
        End3D();
    }

    // Places vertices as the surface shaders do (the same expression, so the same depths) and shades nothing.
    const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    const string DepthFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0); }
        """;
    Raylib_cs.Material _depthMaterial;
    bool _hasDepthMaterial;

    Raylib_cs.Material DepthMaterial(MeshBatcher.SurfaceKey _)
    {
        if (!_hasDepthMaterial)
        {
            _depthMaterial = Raylib.LoadMaterialDefault();
            var shader = Raylib.LoadShaderFromMemory(DepthVs, DepthFs);
            if (Raylib.IsShaderValid(shader)) _depthMaterial.Shader = shader;
            _hasDepthMaterial = true;
        }
        return _depthMaterial;
    }

    /// <summary>Writes only the depth of the still bands (after <see cref="Prepare"/>), under colour copied in already.</summary>
    public void DrawBandDepths()
    {
        if (_scene == null) return;
        BeginWorld();
        Rlgl.ColorMask(false, false, false, false);
        if ((Parts & WorldParts.Batches) != 0) _batcher.DrawBands(DepthMaterial, _camPos);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        End3D();
    }

    /// <summary>Draws this frame (after <see cref="Prepare"/>); without <paramref name="withBands"/> the still bands are already in the target.</summary>
    public void Draw(bool withBands)
    {
        var scene = _scene;
        if (scene == null) return;
        var camPos = _camPos;
        var rlCam = _cam;
        var frustum = _frustum;
        BeginWorld();
        _spheres.SetScene(_lightDir, _lightColor, _ambient, rlCam.Position, rlCam.Up);
        _markedSpheres.SetScene(_lightDir, _lightColor, _ambient, rlCam.Position, rlCam.Up);
        _particleSpheres.SetScene(_lightDir, _lightColor, _ambient, rlCam.Position, rlCam.Up);
        var parts = Parts;
        var cam = EngineCamera.Main;
        Piece("setup");

        // Spheres first: they stand in front, and the depth test then spares the pixels they hide.
        // Over bands drawn already they keep the usual test: a strict one would turn ties between two
        // balls the other way, and balls meet each other far more often than they meet a band exactly.
        if ((parts & WorldParts.Spheres) != 0) DrawCalls += _spheres.Flush() + _markedSpheres.Flush();
        Piece("spheres");
        // The batch shaders' surface uniforms were set in BeginWorld.
        if ((parts & WorldParts.Batches) != 0)
        {
            DrawCalls += withBands ? _batcher.Draw(SurfaceMaterial, camPos) : _batcher.DrawMovingOverBands(SurfaceMaterial, camPos);
            foreach (var r in _single) DrawRenderer(r, r.SharedMaterial);
        }
        RenderersDrawn += _batcher.RenderersDrawn;
        RenderersCulled += _batcher.RenderersCulled;
        Piece("batches");
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        var lines = RenderRegistry.Lines;
        if ((parts & WorldParts.Lines) != 0)
            for (int i = 0; i < lines.Count; i++) if (RenderRegistry.IsIn(lines[i], scene) && lines[i].ShouldDraw) DrawLine(lines[i]);
        Piece("lines");

        _particles.Clear();
        var bursts = RenderRegistry.Particles;
        for (int i = 0; i < bursts.Count; i++)
        {
            var p = bursts[i];
            if (RenderRegistry.IsIn(p, scene) && p.IsActiveAndEnabled && p.ParticleCount > 0) _particles.Add(p);
        }
        // Their own buffers: refilling the balls' ones, still in use this frame, would make software GL
        // finish everything drawn so far first.
        _particleSpheres.Begin();
        if ((parts & WorldParts.Particles) != 0)
            foreach (var p in _particles) if (p.RenderShape == ParticleShape.Sphere) AddParticleSpheres(p, frustum);
        DrawCalls += _particleSpheres.Flush();
        Piece("particles");

        if (_blended.Count > 0 && (parts & WorldParts.Blended) != 0)
        {
            // Far to near, then by sorting order; surfaces at the same depth keep the scene's order.
            _blended.Sort(static (a, b) => a.r.SortingOrder != b.r.SortingOrder ? a.r.SortingOrder.CompareTo(b.r.SortingOrder)
                : a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.r.EnabledOrder.CompareTo(b.r.EnabledOrder));
            foreach (var (r, _) in _blended) DrawRenderer(r, r.SharedMaterial);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
        }
        Piece("blended");

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if ((parts & WorldParts.Sprites) != 0)
            foreach (var p in _particles) if (p.RenderShape != ParticleShape.Sphere) DrawParticleSprites(p, rlCam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        End3D();
        Piece("sprites");

        var texts = RenderRegistry.Texts;
        if ((parts & WorldParts.Texts) != 0)
            for (int i = 0; i < texts.Count; i++) if (RenderRegistry.IsIn(texts[i], scene) && texts[i].ShouldDraw) DrawText(texts[i], cam);
        Piece("world texts");
    }

    void Piece(string name) => PieceDrawn?.Invoke(name);

    // BeginMode3D takes the aspect from the whole window; the view may be a part of it.
    static void Begin3D(Camera3D cam, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double top = Rlgl.GetCullDistanceNear() * Math.Tan(cam.FovY * 0.5 * Math.PI / 180.0);
        double right = top * aspect;
        Rlgl.Frustum(-right, right, -top, top, Rlgl.GetCullDistanceNear(), Rlgl.GetCullDistanceFar());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(cam.Position, cam.Target, cam.Up));
        Rlgl.EnableDepthTest();
    }

    static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    // Splits this frame's renderers: spheres to the impostors, blended ones to their list, the rest to the batches.
    void Sort(Scene scene, Vector3 camPos, Vector3 forward, in Frustum frustum)
    {
        _blended.Clear();
        _single.Clear();
        _spheres.Begin();
        _markedSpheres.Begin();
        _batcher.BeginFrame();
        var all = RenderRegistry.MeshRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.Visible || !RenderRegistry.IsIn(r, scene)) continue;
            var mesh = r.RenderMesh;
            if (mesh == null) continue;
            var mat = r.SharedMaterial ?? DefaultMaterial;
            if (mat.IsTransparent)
            {
                var depth = Vector3.Dot(r.Transform.Position - camPos, forward);
                _blended.Add((r, depth));
                RenderersDrawn++;
                continue;
            }
            var world = r.WorldMatrix;
            if (r is ShapeRenderer { Shape: PrimitiveShape.Sphere } && mat.Texture == null && IsEllipsoid(world, out var centre, out var a, out var b, out var c))
            {
                float reach = MathF.Max(MathF.Max(a.Length(), b.Length()), c);
                if (frustum.Intersects(new Bounds(centre, new Vector3(reach * 2f)))) { (mat.Pattern > 0 && !mat.Unlit ? _markedSpheres : _spheres).Add(centre, a, b, c, mat.Color, mat.Glossiness, mat.Unlit, mat.Pattern); RenderersDrawn++; }
                else RenderersCulled++;
                continue;
            }
            if (mesh.VertexCount > MeshBatcher.MaxVerticesPerChunk)
            {
                // Too big for a batch's 16-bit indices: drawn on its own, as it is.
                _single.Add(r);
                RenderersDrawn++;
                continue;
            }
            bool closed = r is ShapeRenderer s && s.Shape != PrimitiveShape.Quad;
            _batcher.Add(r, mesh, mat, new MeshBatcher.SurfaceKey(mat.Texture, mat.Glossiness > 0f && !mat.Unlit, closed), world);
        }
        _batcher.Prepare(frustum);
    }

    // A unit-diameter sphere placed without shear (its axes stay square to each other, however unevenly
    // scaled: a flying ball squashes and stretches along its flight) is an ellipsoid in the world.
    static bool IsEllipsoid(in Matrix4x4 world, out Vector3 centre, out Vector3 semiA, out Vector3 semiB, out float radiusC)
    {
        centre = world.Translation;
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        semiA = x * 0.5f; semiB = y * 0.5f;
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        radiusC = lz * 0.5f;
        if (lx < 1e-6f || ly < 1e-6f || lz < 1e-6f) return false;
        const float Tolerance = 0.01f;
        return MathF.Abs(Vector3.Dot(x, y)) <= Tolerance * lx * ly && MathF.Abs(Vector3.Dot(y, z)) <= Tolerance * ly * lz
            && MathF.Abs(Vector3.Dot(x, z)) <= Tolerance * lx * lz;
    }

    unsafe Raylib_cs.Material SurfaceMaterial(MeshBatcher.SurfaceKey surface)
    {
        bool textured = surface.Texture != null;
        var m = surface.Glossy ? (textured ? _material : _plainMaterial) : (textured ? _matteMaterial : _plainMatteMaterial);
        var map = &m.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = textured ? _textures.Get(surface.Texture) : _textures.White;
        map->Color = Raylib_cs.Color.White;
        return m;
    }

    void AddParticleSpheres(ParticleBurst p, in Frustum frustum)
    {
        var list = p.Particles;
        for (int i = 0; i < list.Count; i++)
        {
            var q = list[i];
            if (q.Size <= 0f || q.Color.A <= 0.01f) continue;
            if (!frustum.Intersects(new Bounds(q.Position, new Vector3(q.Size)))) continue;
            _particleSpheres.Add(q.Position, q.Size * 0.5f, q.Color, 0.4f, unlit: false);
            ParticlesDrawn++;
        }
    }

    unsafe void DrawRenderer(MeshRenderer r, EngineMaterial mat)
    {
        if (!_meshes.TryGet(r.RenderMesh, out var gpu)) return;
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
            _font.DrawOutlineTopLeft(t.Text, new Vector2(x, yTop), px, RaylibSpace.ToRl(t.OutlineColor), outline);
        }
        _font.DrawTopLeft(t.Text, new Vector2(x, yTop), px, RaylibSpace.ToRl(t.Color));
        DrawCalls++;
    }

    public void Dispose()
    {
        if (_hasDepthMaterial && _depthMaterial.Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_depthMaterial.Shader);
        _hasDepthMaterial = false;
        _spheres.Dispose();
        _markedSpheres.Dispose();
        _particleSpheres.Dispose();
        _batcher.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        _matte.Dispose();
        _plain.Dispose();
        _plainMatte.Dispose();
    }
}
