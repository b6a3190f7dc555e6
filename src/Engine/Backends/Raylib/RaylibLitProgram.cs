/*
 * Turns a LitVariant into a GPU program and looks up its uniform locations once, so that drawing
 * passes integers, not names. RaylibRenderer gets instances from Compile and keeps them by variant
 * key; its BindLit, ApplyMaterial and SetDrawLights write through the locations. OpenGL keeps
 * uniform values with the program, so FramePass, DrawLightsPass and DrawLights record what was
 * last written and let the renderer skip repeats.
 */
using Raylib_cs;

namespace LastWaypoint.Engine.Backends.Raylib;

/// <summary>One compiled variant of the lit shader and where its uniforms are (−1 for those it does not have).</summary>
internal sealed class RaylibLitProgram : IDisposable
{
    public readonly LitVariant Variant;
    public Shader Shader;
    public readonly int ViewProjection, UvScale, Texture0, Texture1, ShadowMap, Emissive, FogToColor, Rim, DetailScaleStrength;
    public readonly int Ambient, SkyFill, ViewFill, RimColor, SunDirection, SunColor, ViewPos, Fog;
    public readonly int LightPositionRange, LightColor, LightSpot, DrawLightPositionRange, DrawLightColor, DrawLightSpot;
    public readonly int ShadowMatrix, ShadowParams, ShadowFade, ShadowNormalOffset;
    public readonly int GradeA, GradeLift, GradeGain, ScreenSize;

    /// <summary>The camera pass whose shared uniforms this program holds (the renderer's count).</summary>
    public int FramePass = -1;

    /// <summary>The draw lights last set, with the pass they were set in.</summary>
    public ulong DrawLights;

    /// <summary>
    /// Starts at −1 because a DrawLights of 0 is itself a possible set (light 0 in each byte). The
    /// renderer's count is at least 1 when it draws, so the first comparison fails and the lights
    /// are written.
    /// </summary>
    public int DrawLightsPass = -1;

    private RaylibLitProgram(LitVariant variant, Shader shader)
    {
        Variant = variant;
        // Set before the lookups below, since Loc reads this field.
        Shader = shader;
        ViewProjection = Loc("viewProjection");
        UvScale = Loc("uvScale");
        Texture0 = Loc("texture0");
        Texture1 = Loc("texture1");
        ShadowMap = Loc("shadowMap");
        Emissive = Loc("emissive");
        FogToColor = Loc("fogToColor");
        Rim = Loc("rim");
        DetailScaleStrength = Loc("detailScaleStrength");
        Ambient = Loc("ambient");
        SkyFill = Loc("skyFill");
        ViewFill = Loc("viewFill");
        RimColor = Loc("rimColor");
        SunDirection = Loc("sunDirection");
        SunColor = Loc("sunColor");
        ViewPos = Loc("viewPos");
        Fog = Loc("fogColorDensity");
        LightPositionRange = Loc("lightPositionRange");
        LightColor = Loc("lightColor");
        LightSpot = Loc("lightSpot");
        DrawLightPositionRange = Loc("drawLightPositionRange");
        DrawLightColor = Loc("drawLightColor");
        DrawLightSpot = Loc("drawLightSpot");
        ShadowMatrix = Loc("shadowMatrix");
        ShadowParams = Loc("shadowParams");
        ShadowFade = Loc("shadowFade");
        ShadowNormalOffset = Loc("shadowNormalOffset");
        GradeA = Loc("gradeA");
        GradeLift = Loc("gradeLift");
        GradeGain = Loc("gradeGain");
        ScreenSize = Loc("screenSize");
    }

    /// <summary>Compiles the variant; null when this driver refused it.</summary>
    public static RaylibLitProgram? Compile(LitVariant variant)
    {
        var (vs, fs) = RaylibShaders.Lit(variant);
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vs, fs);
        // On null the renderer's LitProgram stores the plainest program under this variant's key,
        // unless this is the plainest.
        if (!Raylib_cs.Raylib.IsShaderValid(shader)) return null;
        return new RaylibLitProgram(variant, shader);
    }

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib_cs.Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
