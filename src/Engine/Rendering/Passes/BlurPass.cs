using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The full-screen blur (menus, hurt), downsampled and Gaussian, last of the camera's effects.</summary>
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
        ctx.Blit(ctx.Target, w, h, d1, dw, dh, null, Color.White);
        ctx.BlurPasses(d1, d2, dw, dh, blur.BlurIterations, blur.BlurSize * (blur.Mode == BlurMode.SgxGaussian ? 0.75f : 0.5f) * weight);
        ctx.Blit(d1, dw, dh, ctx.Target, w, h, null, Color.White);
    }
}
