using System.Numerics;
using Raylib_cs;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// The mesh shader: texture × colour × vertex colour, Lambert light from the scene's directional light
/// plus ambient, and an optional glossy highlight with a rim (balls). Lit from the side that faces the
/// viewer, so mirrored and two-sided meshes shade right. The surface (unlit, glossiness) comes from the
/// <c>surface</c> uniform plus the second texture coordinate, so a batch of many surfaces is one draw.
/// The matte form lights each vertex instead of each pixel: the same picture for flat faces under a
/// directional light, at a fraction of the per-pixel cost. If the GPU refuses it, drawing falls back
/// to raylib's unlit default shader. Either form comes with and without a texture.
/// </summary>
internal sealed class LitShader : IDisposable
{
    const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec4 surface;   // x: unlit, y: glossiness
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec2 fragSurface;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragSurface = surface.xy + vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string MatteVs = "#version 330\n" + LightingGlsl.Source + "\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec4 surface;
        uniform vec3 viewPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (dot(n, viewPos - position) < 0.0) n = -n;
            vec3 light = (surface.x + vertexTexCoord2.x) > 0.5 ? vec3(1.0) : diffuseLight(n);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string MatteFs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = BASE_COLOR;
        }
        """;

    const string Fs = "#version 330\n" + LightingGlsl.Source + "\n" + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec2 fragSurface;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = BASE_COLOR;
            if (fragSurface.x > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            finalColor = vec4(litColor(base.rgb, n, v, fragSurface.y), base.a);
        }
        """;

    // Software GL runs every instruction of a fragment shader for every pixel, so surfaces without a
    // texture get a form that does not sample the white one.
    const string TexturedBase = "texture(texture0, fragTexCoord) * colDiffuse * fragColor";
    const string PlainBase = "colDiffuse * fragColor";

    public Shader Shader { get; }
    public bool IsLit { get; }
    readonly int _uvLoc, _viewPosLoc, _surfaceLoc;
    readonly LightingGlsl.Locations _light;

    /// <param name="matte">Light per vertex, with no highlight: for surfaces of glossiness 0.</param>
    /// <param name="textured">False for surfaces drawn with no texture (the same picture as the white one).</param>
    public LitShader(bool matte = false, bool textured = true)
    {
        var baseColor = textured ? TexturedBase : PlainBase;
        var shader = Raylib.LoadShaderFromMemory(matte ? MatteVs : Vs, (matte ? MatteFs : Fs).Replace("BASE_COLOR", baseColor));
        IsLit = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsLit)
        {
            Pebblix.Engine.Logging.Log.Warning("Lit shader unavailable; drawing without light");
            Shader = Raylib.LoadShaderFromMemory((string)null, (string)null);
            return;
        }
        Shader = shader;
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(shader, "viewPos");
        }
        _uvLoc = Raylib.GetShaderLocation(shader, "uvTransform");
        _light = LightingGlsl.Locate(shader);
        _viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        _surfaceLoc = Raylib.GetShaderLocation(shader, "surface");
        SetSurface(Vector2.One, Vector2.Zero, unlit: false, gloss: 0f);
    }

    public void SetScene(Vector3 lightDirRl, Vector3 lightColor, Vector3 ambient, Vector3 viewPosRl)
    {
        if (!IsLit) return;
        LightingGlsl.Set(Shader, _light, lightDirRl, lightColor, ambient);
        Raylib.SetShaderValue(Shader, _viewPosLoc, viewPosRl, ShaderUniformDataType.Vec3);
    }

    Vector4 _lastUv = new(float.NaN), _lastSurface = new(float.NaN);

    public void SetSurface(Vector2 tiling, Vector2 offset, bool unlit, float gloss)
    {
        if (!IsLit) return;
        var uv = new Vector4(tiling.X, tiling.Y, offset.X, offset.Y);
        if (uv != _lastUv) { Raylib.SetShaderValue(Shader, _uvLoc, uv, ShaderUniformDataType.Vec4); _lastUv = uv; }
        var s = new Vector4(unlit ? 1f : 0f, Math.Clamp(gloss, 0f, 1f), 0f, 0f);
        if (s != _lastSurface) { Raylib.SetShaderValue(Shader, _surfaceLoc, s, ShaderUniformDataType.Vec4); _lastSurface = s; }
    }

    public void Dispose() { if (IsLit) Raylib.UnloadShader(Shader); }
}
