using System.Numerics;
using Raylib_cs;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>
/// Unlit drawing through raylib's batch (blob shadows, billboards, ribbons, lines) with the scene's
/// distance fog, so far-off shadows and sparkles fade with the ground and meshes around them. Batch
/// vertices are already in world space: the model part of the batch's matrix is the identity.
/// </summary>
internal sealed unsafe class FlatShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 vWorld;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vWorld = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 vWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 uCamPos;
        uniform vec3 uFogColor;
        uniform vec3 uFog;          // start, end, enabled
        uniform float uFadeAlpha;   // 1: fog fades the shape out (shadows); 0: fog tints it
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (uFog.z > 0.5)
            {
                float f = clamp((length(uCamPos - vWorld) - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
                f = f * f * (3.0 - 2.0 * f);
                if (uFadeAlpha > 0.5) c.a *= 1.0 - f; else c.rgb = mix(c.rgb, uFogColor, f);
            }
            finalColor = c;
        }
        """;

    private readonly int _camPos, _fogColor, _fog, _fadeAlpha;

    public FlatShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) Log.Error("The flat shader did not compile; shadows and particles draw without fog");
        _camPos = Raylib.GetShaderLocation(Shader, "uCamPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "uFogColor");
        _fog = Raylib.GetShaderLocation(Shader, "uFog");
        _fadeAlpha = Raylib.GetShaderLocation(Shader, "uFadeAlpha");
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    /// <summary>Starts batch drawing with this shader; <paramref name="fadeAlpha"/> picks how fog applies.</summary>
    public void Begin(Vector3 cameraPos, bool fadeAlpha)
    {
        if (!IsValid) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(Shader);
        var fog = new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? 1f : 0f);
        var fogColor = GlSpace.Rgb(RenderSettings.FogColor);
        float fade = fadeAlpha ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _camPos, &cameraPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fog, &fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fadeAlpha, &fade, ShaderUniformDataType.Float);
    }

    /// <summary>Draws what was batched and returns the batch to raylib's default shader.</summary>
    public void End()
    {
        if (!IsValid) return;
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
