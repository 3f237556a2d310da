using System.Numerics;
using Raylib_cs;
using EngineColor = Pebblix.Engine.Color;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Plain-coloured spheres (balls, lamps, sphere particles), also stretched along one axis as flying
/// balls are, drawn as camera-facing quads whose pixels trace the sphere: exact outline, normal and
/// depth, lit like <see cref="LitShader"/>. Four vertices a sphere instead of a hundred, all spheres in
/// one draw, and a round outline at any size.
/// </summary>
internal sealed unsafe class SphereImpostors : IDisposable
{
    const string Vs = """
        #version 330
        in vec3 vertexPosition;   // centre
        in vec2 vertexTexCoord;   // corner, -1..1
        in vec2 vertexTexCoord2;  // radius, glossiness
        in vec3 vertexNormal;     // stretch axis × (radius along it / radius), zero for a sphere
        in vec4 vertexTangent;    // x: unlit
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 viewUp;
        out vec3 fragPosition;
        flat out vec3 fragCenter;
        flat out vec4 fragShape;     // axis, radius along it
        flat out vec3 fragSurface;   // radius, glossiness, unlit
        out vec4 fragColor;
        void main()
        {
            vec3 c = vertexPosition;
            float r = vertexTexCoord2.x;
            float k = length(vertexNormal);
            vec3 axis = k > 1e-4 ? vertexNormal / k : vec3(0.0, 1.0, 0.0);
            float ra = k > 1e-4 ? r * k : r;
            float reach = max(r, ra);
            vec3 toEye = viewPos - c;
            float d = length(toEye);
            vec3 f = toEye / max(d, 1e-6);
            vec3 right = normalize(cross(viewUp, f));
            vec3 up = cross(f, right);
            // The outline is the cone of rays touching the sphere: wider than its radius in the centre's plane.
            float grow = d / sqrt(max(d * d - reach * reach, 1e-8)) * 1.02;
            vec3 p = c + (right * vertexTexCoord.x + up * vertexTexCoord.y) * reach * grow;
            fragPosition = p;
            fragCenter = c;
            fragShape = vec4(axis, ra);
            fragSurface = vec3(r, vertexTexCoord2.y, vertexTangent.x);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    const string Fs = """
        #version 330
        in vec3 fragPosition;
        flat in vec3 fragCenter;
        flat in vec4 fragShape;
        flat in vec3 fragSurface;
        in vec4 fragColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            float r = fragSurface.x;
            vec3 a = fragShape.xyz;
            float ra = fragShape.w;
            float squeeze = 1.0 / ra - 1.0 / r;
            vec3 rd = normalize(fragPosition - viewPos);
            vec3 ro = viewPos - fragCenter;
            // The ray in the space where the (stretched) sphere is the unit sphere.
            vec3 o = ro / r + squeeze * dot(ro, a) * a;
            vec3 dd = rd / r + squeeze * dot(rd, a) * a;
            float qa = dot(dd, dd), qb = dot(o, dd), qc = dot(o, o) - 1.0;
            float h = qb * qb - qa * qc;
            if (h < 0.0) discard;
            vec3 hit = viewPos + rd * ((-qb - sqrt(h)) / qa);
            vec4 clip = mvp * vec4(hit, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
            vec4 base = fragColor;
            if (fragSurface.z > 0.5) { finalColor = base; return; }
            vec3 q = hit - fragCenter;
            vec3 n = normalize(q / (r * r) + (1.0 / (ra * ra) - 1.0 / (r * r)) * dot(q, a) * a);
            vec3 v = -rd;
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            vec3 color = base.rgb * (ambientColor + lightColor * diffuse);
            float gloss = fragSurface.y;
            if (gloss > 0.0)
            {
                vec3 hv = normalize(l + v);
                float highlight = pow(max(dot(n, hv), 0.0), mix(12.0, 90.0, gloss));
                color += vec3(1.0) * highlight * gloss * 0.9;
                float rim = pow(clamp(1.0 - dot(n, v), 0.0, 1.0), 3.0);
                color += base.rgb * rim * 0.35 * gloss;
            }
            finalColor = vec4(color, base.a);
        }
        """;

    const int MaxSpheres = ushort.MaxValue / 4;

    readonly Shader _shader;
    readonly Raylib_cs.Material _material;
    readonly int _lightDirLoc, _lightColorLoc, _ambientLoc, _viewPosLoc, _viewUpLoc;
    Raylib_cs.Mesh _mesh;
    int _capacity;
    float[] _pos = Array.Empty<float>(), _corner = Array.Empty<float>(), _surface = Array.Empty<float>(), _stretch = Array.Empty<float>(), _flags = Array.Empty<float>();
    byte[] _col = Array.Empty<byte>();
    int _count;

    public bool IsValid { get; }
    public int Count => _count;

    public SphereImpostors()
    {
        _shader = Raylib.LoadShaderFromMemory(Vs, Fs);
        IsValid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) return;
        _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
        _viewPosLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _viewUpLoc = Raylib.GetShaderLocation(_shader, "viewUp");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public void SetScene(Vector3 lightDirRl, Vector3 lightColor, Vector3 ambient, Vector3 viewPosRl, Vector3 viewUpRl)
    {
        if (!IsValid) return;
        Raylib.SetShaderValue(_shader, _lightDirLoc, lightDirRl, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientLoc, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _viewPosLoc, viewPosRl, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _viewUpLoc, viewUpRl, ShaderUniformDataType.Vec3);
    }

    public void Begin() => _count = 0;

    /// <summary>Adds a sphere at a world centre (converted to raylib space here).</summary>
    public void Add(Vector3 worldCenter, float radius, EngineColor color, float gloss, bool unlit)
        => Add(worldCenter, radius, Vector3.UnitY, radius, color, gloss, unlit);

    /// <summary>
    /// Adds a sphere stretched along <paramref name="worldAxis"/> (a unit vector): <paramref name="radius"/> across
    /// it, <paramref name="axisRadius"/> along it.
    /// </summary>
    public void Add(Vector3 worldCenter, float radius, Vector3 worldAxis, float axisRadius, EngineColor color, float gloss, bool unlit)
    {
        if (_count >= MaxSpheres || !(radius > 0f)) return;
        Grow(_count + 1);
        var c = RaylibSpace.Point(worldCenter);
        var rc = RaylibSpace.ToRl(color);
        gloss = Math.Clamp(gloss, 0f, 1f);
        var stretch = MathF.Abs(axisRadius - radius) <= radius * 1e-3f ? Vector3.Zero : RaylibSpace.Direction(worldAxis) * (axisRadius / radius);
        for (int k = 0; k < 4; k++)
        {
            int v = _count * 4 + k;
            _pos[v * 3] = c.X; _pos[v * 3 + 1] = c.Y; _pos[v * 3 + 2] = c.Z;
            _corner[v * 2] = (k & 1) == 0 ? -1f : 1f;
            _corner[v * 2 + 1] = k < 2 ? -1f : 1f;
            _surface[v * 2] = radius; _surface[v * 2 + 1] = gloss;
            _stretch[v * 3] = stretch.X; _stretch[v * 3 + 1] = stretch.Y; _stretch[v * 3 + 2] = stretch.Z;
            _flags[v * 4] = unlit ? 1f : 0f;
            _col[v * 4] = rc.R; _col[v * 4 + 1] = rc.G; _col[v * 4 + 2] = rc.B; _col[v * 4 + 3] = rc.A;
        }
        _count++;
    }

    void Grow(int spheres)
    {
        if (spheres * 4 * 3 <= _pos.Length) return;
        int n = Math.Min(MaxSpheres, Math.Max(64, spheres * 2));
        Array.Resize(ref _pos, n * 4 * 3);
        Array.Resize(ref _corner, n * 4 * 2);
        Array.Resize(ref _surface, n * 4 * 2);
        Array.Resize(ref _stretch, n * 4 * 3);
        Array.Resize(ref _flags, n * 4 * 4);
        Array.Resize(ref _col, n * 4 * 4);
    }

    /// <summary>Uploads and draws what was added since <see cref="Begin"/>; one draw call. Returns the calls made.</summary>
    public int Flush()
    {
        if (_count == 0 || !IsValid) return 0;
        if (_count > _capacity) Recreate(Math.Max(_count, _capacity * 2));
        int verts = _count * 4;
        fixed (float* p = _pos) Raylib.UpdateMeshBuffer(_mesh, 0, p, verts * 3 * sizeof(float), 0);
        fixed (float* t = _corner) Raylib.UpdateMeshBuffer(_mesh, 1, t, verts * 2 * sizeof(float), 0);
        fixed (float* n = _stretch) Raylib.UpdateMeshBuffer(_mesh, 2, n, verts * 3 * sizeof(float), 0);
        fixed (float* f = _flags) Raylib.UpdateMeshBuffer(_mesh, 4, f, verts * 4 * sizeof(float), 0);
        fixed (byte* c = _col) Raylib.UpdateMeshBuffer(_mesh, 3, c, verts * 4, 0);
        fixed (float* s = _surface) Raylib.UpdateMeshBuffer(_mesh, 5, s, verts * 2 * sizeof(float), 0);
        var m = _mesh;
        m.TriangleCount = _count * 2;
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(m, _material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        _count = 0;
        return 1;
    }

    void Recreate(int spheres)
    {
        spheres = Math.Min(MaxSpheres, spheres);
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        int n = spheres * 4;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = spheres * 2 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.TexCoords2 = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(spheres * 6 * sizeof(ushort)));
        for (int s = 0; s < spheres; s++)
        {
            int v = s * 4, i = s * 6;
            m.Indices[i] = (ushort)v; m.Indices[i + 1] = (ushort)(v + 1); m.Indices[i + 2] = (ushort)(v + 2);
            m.Indices[i + 3] = (ushort)(v + 2); m.Indices[i + 4] = (ushort)(v + 1); m.Indices[i + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref m, true);
        _mesh = m;
        _capacity = spheres;
    }

    public void Dispose()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _capacity = 0;
        if (IsValid) Raylib.UnloadShader(_shader);
    }
}
