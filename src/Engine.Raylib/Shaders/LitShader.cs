using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// The scene shader: projects pre-lit world-space vertices and adds distance fog.
/// Vertex texcoord x is the fog flag (1 fogged, 0 for unlit shapes). Compiled once when the layer loads.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Vertices arrive in world space and already lit (see VertexLighting): the vertex stage only projects.
    // Fog runs per fragment so large ground triangles still fade with distance.
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec3 fragPosition;
        out vec4 fragColor;
        out float fragFogged;
        void main()
        {
            fragPosition = vertexPosition;
            fragColor = vertexColor * colDiffuse;
            fragFogged = vertexTexCoord.x;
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

    readonly int _viewPos, _fogColor, _fogRange;

    public Shader Shader { get; }

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader)) EngineLog.Error("The scene shader did not compile; the scene draws unlit.");
        _viewPos = RL.GetShaderLocation(Shader, "viewPos");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
        _fogRange = RL.GetShaderLocation(Shader, "fogRange");
    }

    public void SetFrame(Vector3 viewPos, RenderEnvironment env)
    {
        Set(_viewPos, viewPos);
        var fog = env.FogColor;
        Set(_fogColor, new Vector3(fog.R, fog.G, fog.B));
        var range = env.FogEnabled ? new Vector2(env.FogStart, env.FogEnd) : new Vector2(1e9f, 2e9f);
        RL.SetShaderValue(Shader, _fogRange, range, ShaderUniformDataType.Vec2);
    }

    void Set(int location, Vector3 value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => RL.UnloadShader(Shader);
}
