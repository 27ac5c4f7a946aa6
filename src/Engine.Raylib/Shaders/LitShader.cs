using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// The scene shader: lambert from one directional light plus ambient, a faint rim, and distance fog.
/// Vertex texcoord x carries emission (0 lit, 1 full colour), texcoord y marks unlit vertices (no light, no fog).
/// Compiled once when the layer loads.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Lighting runs per vertex (software GL pays per fragment; the shapes are low-poly and flat-shaded anyway);
    // fog runs per fragment so large ground triangles still fade with distance.
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float rimStrength;
        out vec3 fragPosition;
        out vec4 fragColor;
        out float fragFogged;
        void main()
        {
            // Batches arrive in world space, so the model matrix is the identity.
            vec4 base = vertexColor * colDiffuse;
            fragPosition = vertexPosition;
            if (vertexTexCoord.y > 0.5)
            {
                fragColor = base;
                fragFogged = 0.0;
            }
            else
            {
                vec3 n = normalize(vertexNormal);
                vec3 toView = normalize(viewPos - vertexPosition);
                float diffuse = max(dot(n, -lightDir), 0.0);
                vec3 lit = base.rgb * (ambientColor + lightColor * diffuse);
                float rim = pow(1.0 - max(dot(n, toView), 0.0), 3.0) * rimStrength;
                lit += vec3(rim) * (0.5 + 0.5 * diffuse);
                fragColor = vec4(mix(lit, base.rgb, clamp(vertexTexCoord.x, 0.0, 1.0)), base.a);
                fragFogged = 1.0;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        in float fragFogged;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog) * fragFogged;
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange, _rim;

    public Shader Shader { get; }

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader)) EngineLog.Error("The scene shader did not compile; the scene draws unlit.");
        _lightDir = RL.GetShaderLocation(Shader, "lightDir");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambient = RL.GetShaderLocation(Shader, "ambientColor");
        _viewPos = RL.GetShaderLocation(Shader, "viewPos");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
        _fogRange = RL.GetShaderLocation(Shader, "fogRange");
        _rim = RL.GetShaderLocation(Shader, "rimStrength");
    }

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, RenderEnvironment env)
    {
        Set(_lightDir, Vector3.Normalize(lightDir));
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_viewPos, viewPos);
        var fog = env.FogColor;
        Set(_fogColor, new Vector3(fog.R, fog.G, fog.B));
        var range = env.FogEnabled ? new Vector2(env.FogStart, env.FogEnd) : new Vector2(1e9f, 2e9f);
        RL.SetShaderValue(Shader, _fogRange, range, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _rim, env.RimStrength, ShaderUniformDataType.Float);
    }

    void Set(int location, Vector3 value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => RL.UnloadShader(Shader);
}
