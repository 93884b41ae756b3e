using System.Numerics;
using Raylib_cs;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>
/// Unlit drawing through raylib's batch (blob shadows, billboards, ribbons, lines) with the scene's
/// distance fog, so far-off shadows and sparkles fade with the ground and meshes around them. Batch
/// vertices are already in world space: the model part of the batch's matrix is the identity.
/// </summary>
internal sealed class FlatShader : FoggedShader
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
        uniform float uFadeAlpha;   // 1: fog fades the shape out (shadows); 0: fog tints it
        out vec4 finalColor;

        """ + DistanceFogSource + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (uFog.z > 0.5)
            {
                float f = fogAmount(vWorld);
                if (uFadeAlpha > 0.5) c.a *= 1.0 - f; else c.rgb = mix(c.rgb, uFogColor, f);
            }
            finalColor = c;
        }
        """;

    private readonly int _fadeAlpha;

    public FlatShader() : base(VertexSource, FragmentSource, "The flat shader did not compile; shadows and particles draw without fog")
    {
        _fadeAlpha = Loc("uFadeAlpha");
    }

    /// <summary>Starts batch drawing with this shader; <paramref name="fadeAlpha"/> picks how fog applies.</summary>
    public void Begin(Vector3 cameraPos, bool fadeAlpha)
    {
        if (!IsValid) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(Shader);
        SetCameraAndFog(cameraPos);
        SetFloat(_fadeAlpha, fadeAlpha ? 1f : 0f);
    }

    /// <summary>Draws what was batched and returns the batch to raylib's default shader.</summary>
    public void End()
    {
        if (!IsValid) return;
        Raylib.EndShaderMode();
    }

    public override void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
