/*
 * Compiles one GLSL program and feeds its uniforms at two rates. SetScene sends the values shared
 * by a whole camera view: lights, ambient, rim and eye position. SetSurface sends those that
 * differ between draws and compares them with the last ones sent, to skip repeats. That comparison
 * holds only while nothing else writes these uniforms, so ForgetSurface has to run first when
 * something may have. Matrices, base texture and tint are not set here: raylib fills them in at
 * each mesh draw. The constructor needs a live OpenGL context.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering3D;

/// <summary>
/// The one shader of the 3D scene. Lit surfaces get wrapped diffuse light, a sky-to-ground
/// ambient, a soft rim and a faint highlight, optionally cut into toon bands; unlit ones show
/// colour × texture × vertex colour as they are (effects, shadows, sprites, previews).
/// </summary>
internal sealed class CartoonShader : IDisposable
{
    /// <summary>
    /// The GLSL arrays lightDirection and lightColor are declared with a literal 4, so this
    /// constant and both declarations must change together; SetScene uploads exactly this many
    /// elements.
    /// </summary>
    public const int MaxLights = 4;

    /// <summary>
    /// raylib finds the vertex attributes, mvp, matModel and matNormal by these names, so renaming
    /// one disconnects it without a compile error. uvRect holds an offset in xy and a scale in zw:
    /// (0, 1, 1, -1) turns v = 0.25 into 1 - 0.25 = 0.75, which flips the picture without touching
    /// the mesh.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Mode 2 returns before any lighting. Otherwise a normal facing clearly away from the eye is
    /// turned round, so the back of a double-sided surface is lit too. Wrap carries light past the
    /// shadow edge: with wrapAmount 0.5, a dot of -0.2 gives 0.3 / 1.5 = 0.2 instead of 0. Mode 1
    /// cuts that value into steps with a short blend in mid-band: with 3 bands, 0.4 scales to 1.2
    /// and lands on 1/3, while 0.6 scales to 1.8 and lands on 2/3. max(toonBands, 1) prevents a
    /// division by zero.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int shadingMode;
        uniform int toonBands;
        uniform float rimStrength;
        uniform float emission;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 rimColor;
        uniform float rimIntensity;
        uniform float wrapAmount;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (shadingMode == 2)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPosition - fragPosition);
            if (dot(n, v) < -0.2) n = -n;
            float up = n.y * 0.5 + 0.5;
            vec3 light = mix(groundColor, skyColor, up);
            float highlight = 0.0;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l = -lightDirection[i];
                float wrapped = clamp((dot(n, l) + wrapAmount) / (1.0 + wrapAmount), 0.0, 1.0);
                if (shadingMode == 1)
                {
                    float bands = float(max(toonBands, 1));
                    float scaled = wrapped * bands;
                    wrapped = (floor(scaled) + smoothstep(0.42, 0.58, fract(scaled))) / bands;
                }
                light += lightColor[i] * wrapped;
                highlight += pow(max(dot(n, normalize(l + v)), 0.0), 28.0) * 0.18 * length(lightColor[i]);
            }
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * rimIntensity * rimStrength * (0.4 + 0.6 * up);
            vec3 colour = base.rgb * (light + vec3(emission)) + rimColor * rim + vec3(highlight);
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>
    /// Locations are fixed once the program is linked, so the constructor looks them up once and no
    /// draw has to search by name.
    /// </summary>
    private readonly int shadingModeLoc;
    private readonly int toonBandsLoc;
    private readonly int rimStrengthLoc;
    private readonly int emissionLoc;
    private readonly int uvRectLoc;
    private readonly int lightCountLoc;
    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int skyLoc;
    private readonly int groundLoc;
    private readonly int rimColorLoc;
    private readonly int rimIntensityLoc;
    private readonly int wrapLoc;
    private readonly int viewPositionLoc;
    /// <summary>
    /// Reused by each SetScene call so that no array is allocated per camera; slots past the light
    /// count may hold values from an earlier call.
    /// </summary>
    private readonly Vector3[] directions = new Vector3[MaxLights];
    private readonly Vector3[] colors = new Vector3[MaxLights];
    /// <summary>
    /// What SetSurface sent last. A real mode is 0, 1 or 2, so -1 makes the first call send it.
    /// </summary>
    private (int Mode, int Bands, float Rim, float Emission, Vector4 UvRect) last = (-1, -1, -1f, -1f, default);

    public CartoonShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        shadingModeLoc = RL.GetShaderLocation(Shader, "shadingMode");
        toonBandsLoc = RL.GetShaderLocation(Shader, "toonBands");
        rimStrengthLoc = RL.GetShaderLocation(Shader, "rimStrength");
        emissionLoc = RL.GetShaderLocation(Shader, "emission");
        uvRectLoc = RL.GetShaderLocation(Shader, "uvRect");
        lightCountLoc = RL.GetShaderLocation(Shader, "lightCount");
        lightDirectionLoc = RL.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = RL.GetShaderLocation(Shader, "lightColor");
        skyLoc = RL.GetShaderLocation(Shader, "skyColor");
        groundLoc = RL.GetShaderLocation(Shader, "groundColor");
        rimColorLoc = RL.GetShaderLocation(Shader, "rimColor");
        rimIntensityLoc = RL.GetShaderLocation(Shader, "rimIntensity");
        wrapLoc = RL.GetShaderLocation(Shader, "wrapAmount");
        viewPositionLoc = RL.GetShaderLocation(Shader, "viewPosition");
    }

    /// <summary>
    /// ScenePass puts this program into its material, so it must stay loaded for as long as that
    /// material draws.
    /// </summary>
    public Shader Shader { get; }

    public bool IsValid => RL.IsShaderValid(Shader);

    /// <summary>Once per camera: the lights, ambient and rim, and where the eye is.</summary>
    public void SetScene(SceneLighting lighting, ActiveSet<DirectionalLight> lights, Vector3 eye)
    {
        var n = 0;
        // Lights past the fourth are left out in the set's own order; they are not ranked by
        // brightness.
        for (var i = 0; i < lights.Count && n < MaxLights; i++)
        {
            var light = lights[i];
            // The fragment shader uses this vector in dot products as it is, so it has to arrive
            // at unit length.
            directions[n] = Vector3.Normalize(light.Direction);
            // Intensity is folded into the colour: (1, 0.5, 0) at intensity 2 is sent as (2, 1,
            // 0).
            colors[n] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            n++;
        }

        if (n == 0)
        {
            // A scene without lights still shows its shapes.
            directions[0] = SceneLighting.DefaultLightDirection;
            colors[0] = new Vector3(0.6f);
            n = 1;
        }

        SetInt(lightCountLoc, n);
        // Both arrays go over whole; lightCount ends the shader's loop before any leftover slot.
        RL.SetShaderValueV(Shader, lightDirectionLoc, directions, ShaderUniformDataType.Vec3, MaxLights);
        RL.SetShaderValueV(Shader, lightColorLoc, colors, ShaderUniformDataType.Vec3, MaxLights);
        // One ambient intensity scales both ends of the sky-to-ground blend. The rim colour goes
        // unscaled because its strength has a uniform of its own.
        SetVector(skyLoc, lighting.SkyColor, lighting.AmbientIntensity);
        SetVector(groundLoc, lighting.GroundColor, lighting.AmbientIntensity);
        SetVector(rimColorLoc, lighting.RimColor, 1f);
        RL.SetShaderValue(Shader, rimIntensityLoc, lighting.RimIntensity, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, wrapLoc, lighting.Wrap, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, viewPositionLoc, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>Per draw; unchanged values are not sent again.</summary>
    public void SetSurface(Shading shading, int toonBands, float rimStrength, float emission, Vector4 uvRect)
    {
        // These numbers must match the shadingMode tests in the fragment source; other Shading
        // values get 0, smooth lighting without bands.
        var mode = shading switch { Shading.Toon => 1, Shading.Unlit => 2, _ => 0 };
        if (mode != last.Mode)
        {
            SetInt(shadingModeLoc, mode);
        }

        if (toonBands != last.Bands)
        {
            SetInt(toonBandsLoc, toonBands);
        }

        if (rimStrength != last.Rim)
        {
            RL.SetShaderValue(Shader, rimStrengthLoc, rimStrength, ShaderUniformDataType.Float);
        }

        if (emission != last.Emission)
        {
            RL.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Float);
        }

        // NaN equals nothing, not even itself, so after ForgetSurface this test is certain to send
        // the rectangle.
        if (uvRect != last.UvRect)
        {
            RL.SetShaderValue(Shader, uvRectLoc, uvRect, ShaderUniformDataType.Vec4);
        }

        // Stored after all the comparisons, since each of them reads the previous draw's values.
        last = (mode, toonBands, rimStrength, emission, uvRect);
    }

    /// <summary>Another pass may have used the shader with other values: send everything again next time.</summary>
    public void ForgetSurface() => last = (-1, -1, -1f, -1f, new Vector4(float.NaN));

    public void Dispose() => RL.UnloadShader(Shader);

    private void SetInt(int location, int value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Int);

    /// <summary>
    /// Alpha is dropped because the receiving uniforms are vec3.
    /// </summary>
    private void SetVector(int location, Engine.Mathematics.Color color, float scale) =>
        RL.SetShaderValue(Shader, location, new Vector3(color.R, color.G, color.B) * scale, ShaderUniformDataType.Vec3);
}
