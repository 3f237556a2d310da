/*
 * Collects spheres and ellipsoids in CPU arrays and draws them as one mesh of quads, whose
 * fragment shader intersects each pixel's view ray with the surface. A frame sets the scene
 * values, calls Begin, adds its bodies and ends with Flush, which uploads the arrays and empties
 * the batch. Sphere s owns vertices 4s to 4s + 3 in each array, and the mesh's index buffer relies
 * on that. The arrays and the GPU mesh grow separately, the first while adding, the second in
 * Flush. If the shader failed to load, adding still works but nothing is drawn.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Pebblix.Engine.Color;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Plain-coloured spheres (balls, lamps, sphere particles), also squashed and stretched as flying balls
/// are, drawn as camera-facing quads whose pixels trace the ellipsoid: exact outline, normal and depth,
/// lit like <see cref="LitShader"/>. Four vertices a sphere instead of a hundred, all spheres in one
/// draw, and a smooth outline at any size.
/// </summary>
internal sealed unsafe class SphereImpostors : IDisposable
{
    /// <summary>
    /// The axes divided by their squared length form the rows of the map to the unit sphere: the
    /// point c + a gives dot(a, a) / ra² = 1 on the first row. The quad is sized by the longest
    /// radius, so it covers the ellipsoid however it is turned. With reach 1 and the eye 2 away,
    /// grow is 2 / sqrt(3) * 1.02, about 1.18. The 1e-8 floor keeps the root defined when the eye
    /// is inside that reach.
    /// </summary>
    const string Vs = """
        #version 330
        in vec3 vertexPosition;   // centre
        in vec2 vertexTexCoord;   // corner, -1..1
        in vec3 vertexNormal;     // first semi-axis (direction and radius)
        in vec4 vertexTangent;    // second semi-axis; w: radius along the third, square to both
        in vec2 vertexTexCoord2;  // glossiness; unlit (1) or minus the marking's number (0 for none)
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 viewUp;
        out vec3 fragPosition;
        flat out vec3 fragEye;     // the eye in the space where the ellipsoid is the unit sphere
        flat out vec3 fragAxisA;
        flat out vec3 fragAxisB;
        flat out vec3 fragAxisC;
        flat out vec2 fragSurface;
        flat out vec4 fragColor;   // one colour a sphere: nothing to interpolate
        void main()
        {
            vec3 c = vertexPosition;
            vec3 a = vertexNormal;
            vec3 b = vertexTangent.xyz;
            float rc = vertexTangent.w;
            float ra = length(a), rb = length(b);
            float reach = max(max(ra, rb), rc);
            vec3 toEye = viewPos - c;
            float d = length(toEye);
            vec3 f = toEye / max(d, 1e-6);
            vec3 right = normalize(cross(viewUp, f));
            vec3 up = cross(f, right);
            // The outline is the cone of rays touching the sphere: wider than its radius in the centre's plane.
            float grow = d / sqrt(max(d * d - reach * reach, 1e-8)) * 1.02;
            vec3 p = c + (right * vertexTexCoord.x + up * vertexTexCoord.y) * reach * grow;
            fragPosition = p;
            // Rows of the map from the world to the space where the ellipsoid is the unit sphere.
            fragAxisA = a / (ra * ra);
            fragAxisB = b / (rb * rb);
            fragAxisC = normalize(cross(a, b)) / rc;
            fragEye = transpose(mat3(fragAxisA, fragAxisB, fragAxisC)) * toEye;
            fragSurface = vertexTexCoord2;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Solves |o + t * dd|² = 1 in unit-sphere space and takes the nearer root. The direction dd is
    /// deliberately not normalised there, so t remains a distance along the world ray and also
    /// gives the world hit. With the eye 3 from a unit sphere and the ray through its centre, qa =
    /// 1, qb = -3, qc = 8, h = 1 and t = 2. Depth comes from the hit, not the flat quad, so spheres
    /// cut correctly into other geometry. MARKINGS must stay below base and u, which the inserted
    /// code uses.
    /// </summary>
    const string Fs = "#version 330\n" + LightingGlsl.Source + "\n" + """
        in vec3 fragPosition;
        flat in vec3 fragEye;
        flat in vec3 fragAxisA;
        flat in vec3 fragAxisB;
        flat in vec3 fragAxisC;
        flat in vec2 fragSurface;
        flat in vec4 fragColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            mat3 toUnit = transpose(mat3(fragAxisA, fragAxisB, fragAxisC));
            vec3 rd = normalize(fragPosition - viewPos);
            vec3 o = fragEye;
            vec3 dd = toUnit * rd;
            float qa = dot(dd, dd), qb = dot(o, dd), qc = dot(o, o) - 1.0;
            float h = qb * qb - qa * qc;
            if (h < 0.0) discard;
            float t = (-qb - sqrt(h)) / qa;
            vec3 hit = viewPos + rd * t;
            vec4 clip = mvp * vec4(hit, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
            vec4 base = fragColor;
            if (fragSurface.y > 0.5) { finalColor = base; return; }
            vec3 u = o + dd * t;   // the hit on the unit sphere
            vec3 n = normalize(transpose(toUnit) * u);
        MARKINGS
            finalColor = vec4(litColor(base.rgb, n, -rd, fragSurface.x), base.a);
        }
        """;

    /// <summary>
    /// The marking number arrives negated, and adding 0.5 before truncating rounds it: -3 gives 3,
    /// while 0 gives 0 and no marking. Where step has the computed value first, it tests for at
    /// most the limit, so dots are the pixels within 0.24 of a cell's middle. Numbers above 7 share
    /// the last branch. White under a full marking becomes 0.15 + 0.85 * 0.3 = 0.405.
    /// </summary>
    const string Markings = """
            int pattern = int(-fragSurface.y + 0.5);
            if (pattern > 0)
            {
                // A marking on the unit sphere: dark on light colours, light on dark ones.
                float on = 0.0;
                if (pattern == 1) on = step(0.5, fract(u.y * 1.6));
                else if (pattern == 2) on = step(length(fract(u.xy * 1.7) - 0.5), 0.24);
                else if (pattern == 3) { float r = length(u.xy); on = step(0.42, r) * step(r, 0.66); }
                else if (pattern == 4) on = step(0.5, fract(u.x * 1.6));
                else if (pattern == 5) on = step(0.5, fract((u.x + u.y) * 1.2));
                else if (pattern == 6) on = max(step(abs(u.x), 0.2), step(abs(u.y), 0.2));
                else if (pattern == 7) on = mod(floor(u.x * 1.6) + floor(u.y * 1.6), 2.0);
                else on = step(0.45, u.y);
                float lum = dot(base.rgb, vec3(0.299, 0.587, 0.114));
                vec3 mark = lum > 0.5 ? base.rgb * 0.3 : mix(base.rgb, vec3(1.0), 0.75);
                base.rgb = mix(base.rgb, mark, on * 0.85);
            }
        """;

    /// <summary>
    /// Indices are 16-bit: 65535 / 4 gives 16383 spheres, whose last vertex, 65531, still fits.
    /// </summary>
    const int MaxSpheres = ushort.MaxValue / 4;

    readonly Shader _shader;
    readonly Raylib_cs.Material _material;
    readonly int _viewPosLoc, _viewUpLoc;
    readonly LightingGlsl.Locations _light;
    /// <summary>
    /// Holds a loaded mesh only while _capacity is above zero.
    /// </summary>
    Raylib_cs.Mesh _mesh;
    /// <summary>
    /// Spheres the GPU mesh has room for; zero means there is no mesh to unload.
    /// </summary>
    int _capacity;
    /// <summary>
    /// Per vertex these hold 3, 2, 2, 3 and 4 floats. Grow resizes them together and judges their
    /// room by _pos alone.
    /// </summary>
    float[] _pos = Array.Empty<float>(), _corner = Array.Empty<float>(), _surface = Array.Empty<float>(), _axisA = Array.Empty<float>(), _axisB = Array.Empty<float>();
    byte[] _col = Array.Empty<byte>();
    int _count;

    public bool IsValid { get; }
    public int Count => _count;

    /// <param name="marked">
    /// For spheres with a marking: software GL runs every branch of a shader for every pixel, so the
    /// markings' code costs plain spheres as much as marked ones, and they have a shader without it.
    /// </param>
    public SphereImpostors(bool marked = false)
    {
        // Without the markings' code a negative marking number merely fails the unlit test, so a
        // marked sphere added to a plain instance is drawn lit and unmarked.
        _shader = Raylib.LoadShaderFromMemory(Vs, Fs.Replace("MARKINGS", marked ? Markings : ""));
        // raylib may hand back its default shader when compiling fails, and that one counts as
        // valid, so the id is compared too.
        IsValid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) return;
        _light = LightingGlsl.Locate(_shader);
        _viewPosLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _viewUpLoc = Raylib.GetShaderLocation(_shader, "viewUp");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>
    /// These vectors are passed on unconverted, unlike the centres and axes given to Add. The up
    /// vector must not be parallel to the direction from a sphere to the eye, since their cross
    /// product gives the quad its width.
    /// </summary>
    public void SetScene(Vector3 lightDirRl, Vector3 lightColor, Vector3 ambient, Vector3 viewPosRl, Vector3 viewUpRl)
    {
        if (!IsValid) return;
        LightingGlsl.Set(_shader, _light, lightDirRl, lightColor, ambient);
        Raylib.SetShaderValue(_shader, _viewPosLoc, viewPosRl, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _viewUpLoc, viewUpRl, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Only rewinds the count and keeps the arrays for reuse. Flush rewinds as well, except when
    /// the shader is invalid.
    /// </summary>
    public void Begin() => _count = 0;

    /// <summary>Adds a sphere at a world centre (converted to raylib space here).</summary>
    public void Add(Vector3 worldCenter, float radius, EngineColor color, float gloss, bool unlit)
        => Add(worldCenter, new Vector3(radius, 0f, 0f), new Vector3(0f, radius, 0f), radius, color, gloss, unlit);

    /// <param name="pattern">The material's marking (0: none), drawn in the same batch.</param>
    public void Add(Vector3 worldCenter, Vector3 semiAxisA, Vector3 semiAxisB, float radiusC, EngineColor color, float gloss, bool unlit, int pattern)
    {
        // The index the new sphere will take; an unchanged count afterwards means the other
        // overload refused it, and there is nothing to mark.
        int before = _count;
        Add(worldCenter, semiAxisA, semiAxisB, radiusC, color, gloss, unlit);
        // The unlit flag and the marking share one component, so writing a marking over an unlit
        // sphere would make it lit.
        if (_count == before || unlit || pattern <= 0) return;
        // For sphere 2 with pattern 3, entries 17, 19, 21 and 23 become -3.
        for (int k = 0; k < 4; k++) _surface[(before * 4 + k) * 2 + 1] = -pattern;
    }

    /// <summary>
    /// Adds an ellipsoid: <paramref name="semiAxisA"/> and <paramref name="semiAxisB"/> are two of its semi-axes
    /// (square to each other, in world space), <paramref name="radiusC"/> its radius along the third.
    /// </summary>
    public void Add(Vector3 worldCenter, Vector3 semiAxisA, Vector3 semiAxisB, float radiusC, EngineColor color, float gloss, bool unlit)
    {
        // The negated comparisons also refuse NaN. A zero radius or axis would make the shader
        // divide by zero, and spheres beyond the limit are dropped silently.
        if (_count >= MaxSpheres || !(radiusC > 0f) || !(semiAxisA.LengthSquared() > 0f) || !(semiAxisB.LengthSquared() > 0f)) return;
        Grow(_count + 1);
        var c = RaylibSpace.Point(worldCenter);
        // The axes carry their radii as lengths while radiusC is passed through as it is, so this
        // conversion has to preserve length.
        var a = RaylibSpace.Direction(semiAxisA);
        var b = RaylibSpace.Direction(semiAxisB);
        var rc = RaylibSpace.ToRl(color);
        gloss = Math.Clamp(gloss, 0f, 1f);
        for (int k = 0; k < 4; k++)
        {
            int v = _count * 4 + k;
            _pos[v * 3] = c.X; _pos[v * 3 + 1] = c.Y; _pos[v * 3 + 2] = c.Z;
            // The corners run (-1,-1), (1,-1), (-1,1), (1,1), the order the two triangles in
            // Recreate expect.
            _corner[v * 2] = (k & 1) == 0 ? -1f : 1f;
            _corner[v * 2 + 1] = k < 2 ? -1f : 1f;
            _axisA[v * 3] = a.X; _axisA[v * 3 + 1] = a.Y; _axisA[v * 3 + 2] = a.Z;
            _axisB[v * 4] = b.X; _axisB[v * 4 + 1] = b.Y; _axisB[v * 4 + 2] = b.Z; _axisB[v * 4 + 3] = radiusC;
            _surface[v * 2] = gloss; _surface[v * 2 + 1] = unlit ? 1f : 0f;
            _col[v * 4] = rc.R; _col[v * 4 + 1] = rc.G; _col[v * 4 + 2] = rc.B; _col[v * 4 + 3] = rc.A;
        }
        _count++;
    }

    void Grow(int spheres)
    {
        if (spheres * 4 * 3 <= _pos.Length) return;
        // The first sphere makes room for 64 and the 65th for 130. The cap cannot fall below the
        // request, because Add stops at the same limit.
        int n = Math.Min(MaxSpheres, Math.Max(64, spheres * 2));
        Array.Resize(ref _pos, n * 4 * 3);
        Array.Resize(ref _corner, n * 4 * 2);
        Array.Resize(ref _surface, n * 4 * 2);
        Array.Resize(ref _axisA, n * 4 * 3);
        Array.Resize(ref _axisB, n * 4 * 4);
        Array.Resize(ref _col, n * 4 * 4);
    }

    /// <summary>Uploads and draws what was added since <see cref="Begin"/>; one draw call. Returns the calls made.</summary>
    public int Flush()
    {
        if (_count == 0 || !IsValid) return 0;
        // Doubling avoids a new mesh for each slightly larger batch: a capacity of 10 meeting 11
        // spheres becomes 20.
        if (_count > _capacity) Recreate(Math.Max(_count, _capacity * 2));
        int verts = _count * 4;
        // The second argument is raylib's fixed buffer number: 0 positions, 1 texture coordinates,
        // 2 normals, 3 colours, 4 tangents, 5 second texture coordinates. It must match the
        // attribute through which the vertex shader reads each array. Only the filled part is
        // sent.
        fixed (float* p = _pos) Raylib.UpdateMeshBuffer(_mesh, 0, p, verts * 3 * sizeof(float), 0);
        fixed (float* t = _corner) Raylib.UpdateMeshBuffer(_mesh, 1, t, verts * 2 * sizeof(float), 0);
        fixed (float* n = _axisA) Raylib.UpdateMeshBuffer(_mesh, 2, n, verts * 3 * sizeof(float), 0);
        fixed (float* f = _axisB) Raylib.UpdateMeshBuffer(_mesh, 4, f, verts * 4 * sizeof(float), 0);
        fixed (byte* c = _col) Raylib.UpdateMeshBuffer(_mesh, 3, c, verts * 4, 0);
        fixed (float* s = _surface) Raylib.UpdateMeshBuffer(_mesh, 5, s, verts * 2 * sizeof(float), 0);
        // Limits the draw on a copy of the struct, so leftover vertices past the batch are not
        // drawn and _mesh keeps its full triangle count.
        var m = _mesh;
        m.TriangleCount = _count * 2;
        // Lets the quads show whichever way they wind on screen. Culling is switched on afterwards
        // whatever it was before.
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
        // The buffers come from raylib's allocator because UnloadMesh frees them with it.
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
            // Sphere 1 gets 4, 5, 6 and 6, 5, 7: two triangles sharing an edge. The indices never
            // change afterwards, only the vertices do.
            m.Indices[i] = (ushort)v; m.Indices[i + 1] = (ushort)(v + 1); m.Indices[i + 2] = (ushort)(v + 2);
            m.Indices[i + 3] = (ushort)(v + 2); m.Indices[i + 4] = (ushort)(v + 1); m.Indices[i + 5] = (ushort)(v + 3);
        }
        // Uploaded as dynamic because Flush rewrites the vertices. The call fills in the GPU ids,
        // so the struct is stored only after it.
        Raylib.UploadMesh(ref m, true);
        _mesh = m;
        _capacity = spheres;
    }

    public void Dispose()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _capacity = 0;
        // An invalid shader may be raylib's own default, which is not this class's to unload.
        if (IsValid) Raylib.UnloadShader(_shader);
    }
}
