using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The low-resolution frame up to the window with hard pixels, the base camera's bloom and grading, and an optional ordered dither.</summary>
internal sealed class FinalPass
{
    // one build per set of effects in use, made when first needed: the software rasteriser pays for
    // every effect a uniform turns off too, at every pixel of the window
    private readonly GpuProgram?[] _builds = new GpuProgram?[1 << 7];
    private readonly Dictionary<string, GpuProgram?[]> _others = new();
    private const int Look = 1, Chromatic = 2, Vignette = 4, Grain = 8, Bloom = 16, Dither = 32, Partial = 64;
    private static readonly string[] Names = { "LOOK", "CHROMATIC", "VIGNETTE", "GRAIN", "BLOOM", "DITHER", "PARTIAL" };

    private GpuProgram For(FrameLook look)
    {
        int key = 0;
        if (look.Graded)
        {
            key |= Look;
            if (look.Chromatic > 0f) key |= Chromatic;
            if (look.Vignette.X > 0f) key |= Vignette;
            if (look.Grain.X > 0f) key |= Grain;
            if (look.Grading.W < 1f) key |= Partial;
        }
        if (look.BloomTexture != 0 && look.BloomIntensity > 0f) key |= Bloom;
        if (GraphicsSettings.Dither) key |= Dither;
        if (!RenderTuning.FinalBuilds) key = -1;
        if (key < 0) return _any ??= new GpuProgram(null, ShaderSources.Final, "Final");
        if (RenderTuning.FinalSource is { } other)
        {
            // a bench's other source: its builds kept apart from the engine's, per source
            if (!_others.TryGetValue(other, out var set)) _others[other] = set = new GpuProgram?[1 << 7];
            return set[key] ??= new GpuProgram(null, ShaderSources.WithDefines(other, Defines(key)), "Final");
        }
        return _builds[key] ??= new GpuProgram(null, ShaderSources.WithDefines(ShaderSources.Final, Defines(key)), "Final");
    }

    private static string Defines(int key)
    {
        var defines = new System.Text.StringBuilder("#define FIXED\n");
        for (int i = 0; i < Names.Length; i++) if ((key & (1 << i)) != 0) defines.Append("#define ").Append(Names[i]).Append('\n');
        return defines.ToString();
    }

    // every effect behind its uniform, as one build (the bench's other side)
    private GpuProgram? _any;

    public void Draw(RenderTexture2D frame, int iw, int ih, int sw, int sh, FrameLook look)
    {
        look.PendingGlow?.FinishGlow();
        var p = For(look);
        // every pixel of the window is written whole: blending would read each one back for nothing (set
        // before the program: a flush after its samplers are set would unbind them)
        bool opaque = RenderTuning.OpaqueFinal;
        if (opaque) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
        Raylib.BeginShaderMode(p.Shader);
        p.Set("sourceSize", new Vector2(iw, ih));
        p.Set("dither", GraphicsSettings.Dither ? 1f : 0f);
        p.Set("look", look.Graded ? 1 : 0);
        if (look.Graded) GradingPass.SetLook(p, look, new Vector2(iw, ih));
        p.Set("bloom", look.BloomTexture != 0 ? look.BloomIntensity : 0f);
        if (look.BloomTexture != 0 && p.Loc("texture1") is var loc and >= 0) Raylib.SetShaderValueTexture(p.Shader, loc, ScenePass.TexRef(look.BloomTexture));
        Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, iw, -ih), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        if (opaque) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
    }

    public void Release(bool gpuAlive)
    {
        if (gpuAlive)
        {
            foreach (var b in _builds) b?.Unload();
            foreach (var set in _others.Values) foreach (var b in set) b?.Unload();
            _any?.Unload();
        }
        Array.Clear(_builds);
        _others.Clear();
        _any = null;
    }
}
