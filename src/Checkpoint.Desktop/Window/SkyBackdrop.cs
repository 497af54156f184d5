using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The sky behind the 3D scene: every pixel takes the colour of the direction it looks in, from the horizon
/// colour (which the distance fog also fades into) up to the colour overhead, so the sky stays put as the
/// camera turns. Drawn in place of a flat clear colour; where its shader does not compile, the clear colour stays.
/// </summary>
internal sealed class SkyBackdrop : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        uniform mat4 inverseViewProjection;
        uniform vec2 screenSize;
        uniform vec3 horizonColor;
        uniform vec3 zenithColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec4 nearPoint = inverseViewProjection * vec4(ndc, -1.0, 1.0);
            vec4 farPoint = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w);
            float up = clamp(dir.y, 0.0, 1.0);
            // a little lighter just above the horizon, deepening upwards; below it, the horizon's haze
            vec3 color = mix(horizonColor, zenithColor, pow(up, 0.55));
            color = mix(color, horizonColor * 1.06, exp(-up * 24.0) * 0.5);
            finalColor = vec4(min(color, vec3(1.0)), 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int inverseLoc, screenLoc, horizonLoc, zenithLoc;

    public SkyBackdrop()
    {
        shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(shader)) return;
        inverseLoc = RL.GetShaderLocation(shader, "inverseViewProjection");
        screenLoc = RL.GetShaderLocation(shader, "screenSize");
        horizonLoc = RL.GetShaderLocation(shader, "horizonColor");
        zenithLoc = RL.GetShaderLocation(shader, "zenithColor");
        Available = true;
    }

    public bool Available { get; }

    /// <summary>Fills the screen with the sky seen through <paramref name="viewProjection"/> (row vectors).</summary>
    public void Draw(Matrix4x4 viewProjection, Vector3 horizon, Vector3 zenith)
    {
        if (!Available || !Matrix4x4.Invert(viewProjection, out var inverse)) return;
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        RL.SetShaderValueMatrix(shader, inverseLoc, Matrix4x4.Transpose(inverse));
        RL.SetShaderValue(shader, screenLoc, new Vector2(w, h), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, horizonLoc, horizon, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, zenithLoc, zenith, ShaderUniformDataType.Vec3);
        RL.BeginShaderMode(shader);
        RL.DrawRectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), Raylib_cs.Color.White);
        RL.EndShaderMode();
    }

    public void Dispose()
    {
        if (Available) RL.UnloadShader(shader);
    }
}
