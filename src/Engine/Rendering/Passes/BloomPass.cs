using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Bright pixels at quarter size, blurred and added back (by the final pass for the base camera).</summary>
internal sealed class BloomPass : PostPass
{
    private GpuProgram? _bright;

    public override int Order => 100;

    public override void Apply(PostContext ctx)
    {
        if (!GraphicsSettings.Bloom || !ctx.TryGet<Bloom>(out var bloom, out float weight) || bloom.Intensity <= 0) return;
        int w = ctx.Width, h = ctx.Height;
        int bw = Math.Max(1, w / 4), bh = Math.Max(1, h / 4);
        var b1 = ctx.Scratch(bw, bh, 3);
        var b2 = ctx.Scratch(bw, bh, 4);
        var bright = _bright ??= new GpuProgram(null, ShaderSources.Bright, "Bright");
        Raylib.BeginShaderMode(bright.Shader); bright.Set("threshold", bloom.Threshold); Raylib.EndShaderMode();
        ctx.Blit(ctx.Target, w, h, b1, bw, bh, bright, Color.White);
        ctx.BlurPasses(b1, b2, bw, bh, 2, 1.5f);
        float k = Maths.Clamp01(bloom.Intensity * weight);
        if (ctx.FoldsIntoFinal)
        {
            // the final upscale adds it while it scales the frame up
            ctx.Look.BloomTexture = b1.Texture.Id;
            ctx.Look.BloomIntensity = k;
            return;
        }
        ctx.Blit(b1, bw, bh, ctx.Target, w, h, null, RenderPipeline.ToColor(Color4.White * k, 1f), additive: true);
    }

    public override void Release(bool gpuAlive)
    {
        if (gpuAlive) _bright?.Unload();
        _bright = null;
    }
}
