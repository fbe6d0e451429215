/*
 * Gathers grading, vignette, grain and chromatic aberration into one FrameLook. Apply takes each
 * effect from the context's volumes, gives those not in use neutral values, and returns early when
 * none is in use. For a camera that folds into the final pass it only marks the look as graded,
 * and FinalPass sends the values later; for any other it sends them itself and filters the picture
 * at once.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Colour grading, vignette, grain and chromatic aberration in one program; for the frame's base
/// camera the final upscale applies them instead, and a grade that changes nothing is skipped.
/// </summary>
internal sealed class GradingPass : PostPass
{
    private GpuProgram? _uber;
    /// <summary>
    /// Separate from the context's look, so another camera's values do not overwrite those waiting
    /// for the final pass.
    /// </summary>
    private readonly FrameLook _own = new();

    public override int Order => 200;

    public override void Apply(PostContext ctx)
    {
        ctx.TryGet<ColorGrading>(out var cg, out float weight);
        ctx.TryGet<Vignette>(out var vig, out float wv);
        ctx.TryGet<Grain>(out var grain, out float wg);
        ctx.TryGet<ChromaticAberration>(out var ca, out float wc);
        bool useCg = cg is not null && !IsIdentity(cg), useVig = vig is not null && vig.Intensity > 0,
            useGrain = grain is not null && grain.Intensity > 0 && GraphicsSettings.Grain, useCa = ca is not null && ca.Intensity > 0;
        if (!(useCg || useVig || useGrain || useCa)) return;
        // the base camera's values wait for the final pass; any other camera's are its own
        var look = ctx.FoldsIntoFinal ? ctx.Look : _own;
        // Percentages become factors around 1 and exposure a power of two: saturation -50 gives
        // 0.5, contrast 20 gives 1.2, exposure 1 gives 2.
        float sat = useCg ? 1f + cg!.Saturation / 100f : 1f, con = useCg ? 1f + cg!.Contrast / 100f : 1f, exp = useCg ? MathF.Pow(2f, cg!.PostExposure) : 1f;
        // One weight serves all four effects: grading's own when it is in use, otherwise the
        // largest of the rest, so 0.3 and 0.8 give 0.8.
        look.Grading = new Vector4(sat, con, exp, useCg ? weight : Math.Max(wv, Math.Max(wg, wc)));
        var f = useCg ? cg!.ColorFilter : Color4.White;
        look.FilterColor = new Vector4(f.R, f.G, f.B, 1);
        look.Vignette = useVig ? new Vector4(vig!.Intensity, vig.Smoothness, 0, 0) : Vector4.Zero;
        var vc = useVig ? vig!.Color : Color4.Black;
        look.VignetteColor = new Vector4(vc.R, vc.G, vc.B, 1);
        look.Grain = useGrain ? new Vector4(grain!.Intensity, grain.Size, Time.RealtimeSinceStartup, 0) : Vector4.Zero;
        look.Chromatic = useCa ? ca!.Intensity : 0f;
        if (ctx.FoldsIntoFinal) { look.Graded = true; return; }

        var u = _uber ??= new GpuProgram(null, ShaderSources.Uber, "Post");
        Raylib.BeginShaderMode(u.Shader);
        SetLook(u, look, new Vector2(ctx.Width, ctx.Height));
        Raylib.EndShaderMode();
        ctx.Filter(u);
    }

    private static bool IsIdentity(ColorGrading cg) =>
        cg.Saturation == 0f && cg.Contrast == 0f && cg.PostExposure == 0f && cg.ColorFilter == Color4.White;

    /// <summary>
    /// FinalPass calls this too, so a uniform renamed here must change in both shaders.
    /// </summary>
    public static void SetLook(GpuProgram u, FrameLook look, Vector2 size)
    {
        u.Set("grading", look.Grading);
        u.Set("filterColor", look.FilterColor);
        u.Set("vignette", look.Vignette);
        u.Set("vignetteColor", look.VignetteColor);
        u.Set("grain", look.Grain);
        u.Set("chromatic", look.Chromatic);
        u.Set("screenSize", size);
    }

    public override void Release(bool gpuAlive)
    {
        if (gpuAlive) _uber?.Unload();
        _uber = null;
    }
}
