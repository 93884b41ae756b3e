using System.Numerics;
using Raylib_cs;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>
/// A shader program that fades with the scene's distance fog: compiles and checks the sources,
/// finds uniforms, and sets the camera and fog that every such shader reads.
/// </summary>
internal abstract unsafe class FoggedShader : IDisposable
{
    /// <summary>
    /// The fog uniforms and <c>fogAmount</c>: 0 near the camera, 1 at and past the fog's end, eased.
    /// Callers test <c>uFog.z</c> (fog on) first.
    /// </summary>
    protected const string DistanceFogSource = """
        uniform vec3 uCamPos;
        uniform vec3 uFogColor;
        uniform vec3 uFog;          // start, end, enabled
        float fogAmount(vec3 world)
        {
            float f = clamp((length(uCamPos - world) - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
            return f * f * (3.0 - 2.0 * f);
        }

        """;

    private readonly int _camPos, _fogColor, _fog;

    /// <param name="failure">Logged when the program does not compile: what draws instead.</param>
    protected FoggedShader(string vertexSource, string fragmentSource, string failure)
    {
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) Log.Error(failure);
        _camPos = Loc("uCamPos");
        _fogColor = Loc("uFogColor");
        _fog = Loc("uFog");
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    protected int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>The camera position and the scene's distance fog.</summary>
    protected void SetCameraAndFog(Vector3 cameraPos)
    {
        SetVec3(_camPos, cameraPos);
        SetVec3(_fog, new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? 1f : 0f));
        SetVec3(_fogColor, GlSpace.Rgb(RenderSettings.FogColor));
    }

    protected void SetFloat(int loc, float v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    protected void SetVec2(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    protected void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    protected void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);

    public abstract void Dispose();
}
