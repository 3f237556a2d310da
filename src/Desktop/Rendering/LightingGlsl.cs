using System.Numerics;
using Raylib_cs;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// The one lighting formula of the world, as GLSL shared by every shader that lights a surface (meshes per
/// pixel or per vertex, sphere impostors), so they cannot drift apart: ambient plus Lambert light from the
/// scene's directional light, and on glossy surfaces a highlight and a rim. Set by <c>lightDir</c>,
/// <c>lightColor</c> and <c>ambientColor</c>.
/// </summary>
internal static class LightingGlsl
{
    public const string Source = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;

        // The light falling on a surface of unit normal n.
        vec3 diffuseLight(vec3 n)
        {
            return ambientColor + lightColor * max(dot(n, normalize(-lightDir)), 0.0);
        }

        // A surface of colour base and glossiness gloss (0..1), unit normal n, seen along v (unit, towards the eye).
        vec3 litColor(vec3 base, vec3 n, vec3 v, float gloss)
        {
            vec3 color = base * diffuseLight(n);
            if (gloss > 0.0)
            {
                vec3 h = normalize(normalize(-lightDir) + v);
                float highlight = pow(max(dot(n, h), 0.0), mix(12.0, 90.0, gloss));
                color += vec3(1.0) * highlight * gloss * 0.9;
                float rim = clamp(1.0 - dot(n, v), 0.0, 1.0);
                color += base * (rim * rim * rim) * 0.35 * gloss;
            }
            return color;
        }
        """;

    /// <summary>Where a shader built with <see cref="Source"/> keeps the light's uniforms.</summary>
    public readonly record struct Locations(int Direction, int Color, int Ambient);

    public static Locations Locate(Shader shader) => new(
        Raylib.GetShaderLocation(shader, "lightDir"), Raylib.GetShaderLocation(shader, "lightColor"), Raylib.GetShaderLocation(shader, "ambientColor"));

    /// <summary>Sets the scene's light; <paramref name="directionRl"/> is in raylib space.</summary>
    public static void Set(Shader shader, Locations at, Vector3 directionRl, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(shader, at.Direction, directionRl, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.Color, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.Ambient, ambient, ShaderUniformDataType.Vec3);
    }
}
