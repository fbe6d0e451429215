using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Colour grading, vignette, grain and chromatic aberration in one full-screen program.</summary>
internal sealed class GradingPass : PostPass
{
    private GpuProgram? _uber;

    public override int Order => 200;

    public override void Apply(PostContext ctx)
    {
        var prof = ctx.Profile;
        prof.TryGetSettings<ColorGrading>(out var cg);
        prof.TryGetSettings<Vignette>(out var vig);
        prof.TryGetSettings<Grain>(out var grain);
        prof.TryGetSettings<ChromaticAberration>(out var ca);
        bool useCg = cg is { Enabled: true }, useVig = vig is { Enabled: true } && vig.Intensity > 0,
            useGrain = grain is { Enabled: true } && grain.Intensity > 0 && GraphicsSettings.Grain, useCa = ca is { Enabled: true } && ca.Intensity > 0;
        if (!(useCg || useVig || useGrain || useCa)) return;
        var u = _uber ??= new GpuProgram(null, ShaderSources.Uber, "Post");
        Raylib.BeginShaderMode(u.Shader);
        float sat = useCg ? 1f + cg!.Saturation / 100f : 1f, con = useCg ? 1f + cg!.Contrast / 100f : 1f, exp = useCg ? MathF.Pow(2f, cg!.PostExposure) : 1f;
        u.Set("grading", new Vector4(sat, con, exp, ctx.Weight));
        var f = useCg ? cg!.ColorFilter : Color4.White;
        u.Set("filterColor", new Vector4(f.R, f.G, f.B, 1));
        u.Set("vignette", useVig ? new Vector4(vig!.Intensity, vig.Smoothness, 0, 0) : Vector4.Zero);
        var vc = useVig ? vig!.Color : Color4.Black;
        u.Set("vignetteColor", new Vector4(vc.R, vc.G, vc.B, 1));
        u.Set("grain", useGrain ? new Vector4(grain!.Intensity, grain.Size, Time.RealtimeSinceStartup, 0) : Vector4.Zero);
        u.Set("chromatic", useCa ? ca!.Intensity : 0f);
        u.Set("screenSize", new Vector2(ctx.Width, ctx.Height));
        Raylib.EndShaderMode();
        ctx.Filter(u);
    }

    public override void Release(bool gpuAlive)
    {
        if (gpuAlive) _uber?.Unload();
        _uber = null;
    }
}
