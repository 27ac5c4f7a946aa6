using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// The scene shader: projects pre-lit world-space vertices and mixes in fog. Vertex texcoord x is the fog
/// coordinate (see <see cref="VertexLighting.FogCoordinate"/>). Compiled once when the layer loads.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Vertices arrive in world space, lit and with their fog coordinate: the vertex stage only projects, and
    // the fragment stage carries two varyings, which is what software GL pays for per pixel.
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            fragColor = vertexColor * colDiffuse;
            fragFog = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp(fragFog, 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    readonly int _fogColor;

    public Shader Shader { get; }

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader)) EngineLog.Error("The scene shader did not compile; the scene draws unlit.");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
    }

    public void SetFrame(RenderEnvironment env)
    {
        var fog = env.FogColor;
        RL.SetShaderValue(Shader, _fogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
