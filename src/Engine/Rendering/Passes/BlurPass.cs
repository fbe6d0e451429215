using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The full-screen blur (menus, hurt), downsampled and Gaussian, last of the camera's effects. The first
/// column pass reads the picture itself and the last row pass writes back into it at full size, so one
/// iteration is two target switches, not a copy down, two passes and a copy up.
/// </summary>
internal sealed class BlurPass : PostPass
{
    public override int Order => 400;

    public override void Apply(PostContext ctx)
    {
        if (!ctx.TryGet<BlurEffect>(out var blur, out float weight) || blur.BlurSize <= 0) return;
        int w = ctx.Width, h = ctx.Height;
        int f = 1 << blur.Downsample;
        int dw = Math.Max(1, w / f), dh = Math.Max(1, h / f);
        var d1 = ctx.Scratch(dw, dh, 5);
        var d2 = ctx.Scratch(dw, dh, 6);
        float size = blur.BlurSize * (blur.Mode == BlurMode.SgxGaussian ? 0.75f : 0.5f) * weight;
        var p = ctx.BlurProgram;
        int iterations = blur.BlurIterations;
        for (int i = 0; i < iterations; i++)
        {
            // each wider than the last, in texels of the small target
            float spread = size * (1f + i);
            Raylib.BeginShaderMode(p.Shader); p.Set("direction", new Vector2(0, spread / dh)); Raylib.EndShaderMode();
            if (i == 0) ctx.Blit(ctx.Target, w, h, d2, dw, dh, p, Color.White);
            else ctx.Blit(d1, dw, dh, d2, dw, dh, p, Color.White);
            Raylib.BeginShaderMode(p.Shader); p.Set("direction", new Vector2(spread / dw, 0)); Raylib.EndShaderMode();
            if (i == iterations - 1) ctx.Blit(d2, dw, dh, ctx.Target, w, h, p, Color.White);
            else ctx.Blit(d2, dw, dh, d1, dw, dh, p, Color.White);
        }
    }
}
