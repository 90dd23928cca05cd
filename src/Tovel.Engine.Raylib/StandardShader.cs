using System.Numerics;
using Raylib_cs;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Tovel.Engine.Raylib;

/// <summary>
/// The lit shader every mesh is drawn with: vertex colour times base colour, lit by one
/// directional light plus ambient, then emission added (a uniform, plus a per-vertex emission in
/// the tangent attribute that baked meshes use). Normals are flat, so lighting per vertex is exact
/// and keeps the software renderer's per-pixel work to a copy.
/// </summary>
public sealed class StandardShader : IDisposable
{
    /// <summary>The GLSL 330 vertex stage (public so the benchmark's bare loop shades the same way).</summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        out vec4 shade;
        void main()
        {
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec4 base = vertexColor * baseColor;
            vec3 light = mix(vec3(1.0), ambient + lightColor * max(dot(n, toLight), 0.0), lit);
            shade = vec4(base.rgb * light + emission + vertexTangent.rgb, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The GLSL 330 fragment stage.</summary>
    public const string FragmentSource = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;

    private readonly int _baseColor;
    private readonly int _emission;
    private readonly int _toLight;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _lit;
    private RlMaterial _material;

    internal StandardShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        _baseColor = RL.GetShaderLocation(Shader, "baseColor");
        _emission = RL.GetShaderLocation(Shader, "emission");
        _toLight = RL.GetShaderLocation(Shader, "toLight");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambient = RL.GetShaderLocation(Shader, "ambient");
        _lit = RL.GetShaderLocation(Shader, "lit");
        _material = RL.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    internal Shader Shader { get; }

    /// <summary>The raylib material that carries the shader to DrawMesh.</summary>
    internal RlMaterial Material => _material;

    /// <summary>Sets the scene's light for the frame: direction towards the light, its colour, ambient.</summary>
    internal void SetLighting(Light? sun, Core.Color ambient)
    {
        var toLight = sun is null ? Vector3.UnitY : -sun.Direction;
        var colour = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        RL.SetShaderValue(Shader, _toLight, toLight, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _lightColor, colour, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _ambient, Rgb(ambient), ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the values of one draw.</summary>
    internal void SetSurface(Core.Color baseColor, Core.Color emission, bool lit)
    {
        RL.SetShaderValue(Shader, _baseColor, new Vector4(baseColor.R, baseColor.G, baseColor.B, baseColor.A), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, _emission, Rgb(emission), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _lit, lit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    internal static Vector3 Rgb(Core.Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRaylib(Core.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        // The default material's maps belong to raylib; only the shader is ours to unload.
        RL.UnloadShader(Shader);
    }
}
