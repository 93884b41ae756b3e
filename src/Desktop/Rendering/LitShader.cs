/*
 * Pairs one fragment program with one of two vertex programs and feeds its uniforms in two steps.
 * The constructor compiles the pair, looks up the uniform locations once and puts the shader into
 * a raylib material that callers pass to their draw calls. SetFrame then uploads what a whole
 * camera pass shares, and SetSurface what changes from draw to draw. Uniforms keep their last
 * value, so SetFrame has to run before a camera's meshes and SetSurface before each draw whose
 * look differs. The plain and the instanced shader are separate programs, so each needs both calls
 * of its own.
 */
using System.Numerics;
using Raylib_cs;
using Trilane.Platform;
using Color = Trilane.Platform.Color;
using RlMaterial = Raylib_cs.Material;

namespace Trilane.Desktop;

/// <summary>
/// The game's lighting shader: wrapped soft lambert, hemisphere ambient, a faint rim, optional gloss,
/// distance fog and ground height fog, vertex colours times a material colour. Everything is computed
/// in engine world space (the model matrix is the engine's; only the view mirrors Z).
/// </summary>
internal sealed unsafe class LitShader : FoggedShader
{
    /// <summary>
    /// One model matrix per draw, from a uniform. The normal is multiplied with w = 0, so the
    /// matrix's translation cannot shift it; the fragment shader normalises it afterwards.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        void main()
        {
            vWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            vColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same surface for many copies of one mesh in one draw: each copy's model matrix comes per instance.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vWorld = world.xyz;
            // The inverse transpose up to a positive factor (the fragment shader normalises): the
            // cofactors, three cross products instead of a matrix inverse per vertex.
            vec3 a = instanceTransform[0].xyz, b = instanceTransform[1].xyz, c = instanceTransform[2].xyz;
            vec3 bc = cross(b, c);
            vNormal = (bc * vertexNormal.x + cross(c, a) * vertexNormal.y + cross(a, b) * vertexNormal.z) * sign(dot(a, bc));
            vColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Shared by both vertex programs, so their three outputs must keep these names and types. The
    /// wrapped diffuse term reaches zero at ndl = -0.45 instead of 0; at ndl = 0 it is 0.45 / 1.45
    /// = 0.31, which the partial smoothstep lowers to about 0.26. The shoulder leaves values up to
    /// 0.8 alone and squeezes the rest towards 1.0: an input of 1.0 has 0.2 over, giving 0.8 + 0.2
    /// / 2 = 0.9. Both fogs come after it, height fog first, so distance fog covers everything.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec4 uSurface;      // glossiness, unlit, height-fog top, height-fog density
        uniform vec2 uSpecular;     // highlight exponent and strength, from the glossiness
        uniform vec3 uHeightFogColor;
        uniform vec3 uToLight;      // unit vector towards the light
        uniform vec3 uLightColor;   // colour times intensity
        uniform vec3 uAmbSky;
        uniform vec3 uAmbEquator;
        uniform vec3 uAmbGround;
        uniform vec3 uRimColor;
        out vec4 finalColor;

        """ + DistanceFogSource + """
        void main()
        {
            vec3 n = normalize(vNormal);
            vec3 base = uColor.rgb * vColor.rgb;
            vec3 l = uToLight;
            vec3 v = normalize(uCamPos - vWorld);
            float ndl = dot(n, l);
            // Wrapped lambert keeps the shadow side soft instead of black.
            float diff = clamp((ndl + 0.45) / 1.45, 0.0, 1.0);
            diff = mix(diff, diff * diff * (3.0 - 2.0 * diff), 0.6);
            vec3 amb = n.y >= 0.0 ? mix(uAmbEquator, uAmbSky, n.y) : mix(uAmbEquator, uAmbGround, -n.y);
            // Cubed by hand: a software renderer's pow is a log and an exp per pixel.
            float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim = edge * edge * edge * 0.25 * (0.35 + 0.65 * clamp(ndl + 0.5, 0.0, 1.0));
            float specular = 0.0;
            if (uSurface.x > 0.0)
            {
                vec3 h = normalize(l + v);
                specular = pow(max(dot(n, h), 0.0), uSpecular.x) * uSpecular.y * smoothstep(-0.1, 0.2, ndl);
            }
            vec3 lit = base * (amb + uLightColor * diff) + uLightColor * specular + rim * uRimColor;
            vec3 col = mix(lit, base, clamp(uSurface.y, 0.0, 1.0)) + uEmission;
            // A soft shoulder instead of a hard clip keeps bright saturated colours from going flat
            // white. Before the fog, so distant surfaces meet the sky's horizon colour exactly.
            vec3 over = max(col - 0.8, 0.0);
            col = min(col, 0.8) + over / (1.0 + over * 5.0);
            if (uSurface.w > 0.0)
            {
                float below = max(uSurface.z - vWorld.y, 0.0);
                col = mix(col, uHeightFogColor, clamp(1.0 - exp(-below * uSurface.w), 0.0, 1.0));
            }
            if (uFog.z > 0.5) col = mix(col, uFogColor, fogAmount(vWorld));
            finalColor = vec4(col, uColor.a * vColor.a);
        }
        """;

    /// <summary>
    /// Uniform locations belong to this instance's own program and cannot be shared between the
    /// plain and the instanced shader.
    /// </summary>
    private readonly int _color, _emission, _surface, _specular, _heightFogColor, _toLight, _lightColor,
        _ambSky, _ambEquator, _ambGround, _rimColor;

    /// <summary>
    /// The flag only swaps the vertex program and the message for a failed compile; lighting is the
    /// same either way. RaylibRenderer checks IsValid on the instanced one and draws meshes singly
    /// when it is false.
    /// </summary>
    public LitShader(bool instanced = false) : base(instanced ? InstancedVertexSource : VertexSource, FragmentSource,
        instanced ? "The instanced lighting shader did not compile; copies of a mesh draw one by one" : "The lighting shader did not compile; meshes draw with the plain default shader")
    {
        // Raylib reads the per-instance matrices from the attribute in the model matrix's slot.
        if (instanced && IsValid) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // The strings must match the uniform names in the fragment source exactly; a renamed
        // uniform would no longer be found, and no compiler would report it.
        _color = Loc("uColor"); _emission = Loc("uEmission"); _surface = Loc("uSurface"); _specular = Loc("uSpecular"); _heightFogColor = Loc("uHeightFogColor");
        _toLight = Loc("uToLight"); _lightColor = Loc("uLightColor");
        _ambSky = Loc("uAmbSky"); _ambEquator = Loc("uAmbEquator"); _ambGround = Loc("uAmbGround"); _rimColor = Loc("uRimColor");
        // Starts from raylib's default material for its maps and swaps in this shader. From here
        // the material holds the shader, which is why Dispose unloads only the material.
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>A raylib material carrying this shader (its diffuse colour stays white; ours is a uniform).</summary>
    public RlMaterial Material;

    /// <summary>Values shared by every draw of a frame: light, ambient, fog, camera.</summary>
    public void SetFrame(Vector3 cameraPos, Vector3 lightDir, Color lightColor)
    {
        // What is the same for every pixel of the frame is worked out once here.
        SetVec3(_toLight, -Vector3.Normalize(lightDir));
        // The shader has no intensity uniform, so the caller must pass the colour already
        // multiplied by the light's intensity.
        SetVec3(_lightColor, GlSpace.Rgb(lightColor));
        Vector3 sky;
        if (RenderSettings.AmbientMode == AmbientMode.Flat)
        {
            // With the same colour in all three slots, the shader's blend by normal direction
            // gives that colour whichever way a surface faces, so flat mode needs no branch in the
            // shader.
            sky = GlSpace.Rgb(RenderSettings.AmbientLight) * RenderSettings.AmbientIntensity;
            SetVec3(_ambSky, sky); SetVec3(_ambEquator, sky); SetVec3(_ambGround, sky);
        }
        else
        {
            // The intensity scales all three colours here, so the shader can blend them directly:
            // equator to sky for normals pointing up, equator to ground for those pointing down.
            var k = RenderSettings.AmbientIntensity;
            sky = GlSpace.Rgb(RenderSettings.AmbientSkyColor) * k;
            SetVec3(_ambSky, sky);
            SetVec3(_ambEquator, GlSpace.Rgb(RenderSettings.AmbientEquatorColor) * k);
            SetVec3(_ambGround, GlSpace.Rgb(RenderSettings.AmbientGroundColor) * k);
        }
        // The rim takes the sky's ambient tint moved 60 % towards white: a sky channel of 0.5
        // becomes 0.8. It uses the scaled sky colour, so ambient intensity affects the rim too.
        SetVec3(_rimColor, Vector3.Lerp(sky, Vector3.One, 0.6f));
        SetCameraAndFog(cameraPos);
    }

    /// <summary>Values of one draw.</summary>
    public void SetSurface(in ShadingValues s)
    {
        // The alpha goes along with the colour and is multiplied by the vertex alpha in the
        // shader; lighting and fog leave it unchanged.
        SetVec4(_color, s.Color.ToVector4());
        SetVec3(_emission, GlSpace.Rgb(s.Emission));
        var gloss = Mathx.Clamp01(s.Glossiness);
        // The order must match the shader's reads: x gloss, y unlit, z fog top, w fog density. A
        // negative density becomes 0, which skips the height fog; unlit is clamped in the shader
        // instead.
        SetVec4(_surface, new Vector4(gloss, s.Unlit, s.HeightFogTop, MathF.Max(0f, s.HeightFogDensity)));
        // Worked out per draw rather than per pixel. Exponent runs from 6 to 90 and strength from
        // 0 to 0.45 as gloss goes from 0 to 1, so a gloss of 0.5 gives 48 and 0.225. At gloss 0
        // the shader skips the highlight.
        SetVec2(_specular, new Vector2(6f + (90f - 6f) * gloss, gloss * 0.45f));
        SetVec3(_heightFogColor, GlSpace.Rgb(s.HeightFogColor));
    }

    /// <summary>Frees the material's maps and, with them, our shader (raylib keeps its default one).</summary>
    public override void Dispose() => Raylib.UnloadMaterial(Material);
}
