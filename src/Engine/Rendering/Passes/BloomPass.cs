using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Bright pixels at an eighth of the size, blurred once in two dimensions and added back (by the final
/// pass for the base camera, whose bilinear upscale smooths it the rest of the way). Each target switch
/// is a flush and a wait on a software rasteriser, so the glow is two small passes, not five.
/// </summary>
internal sealed class BloomPass : PostPass
{
    // the blur's width in eighth-size texels (about 19 pixels of the internal picture): the quarter-size
    // bright pass and four 1-D blurs this replaced spread about as far, but more of their light stayed
    // close to the lamp; this keeps the glow round a lamp as bright
    internal const float Sigma = 2.5f;

    private GpuProgram? _bright, _brightOverlaid, _blur, _brightQuarter;

    public override int Order => 100;

    public override void Apply(PostContext ctx)
    {
        if (!GraphicsSettings.Bloom || !ctx.TryGet<Bloom>(out var bloom, out float weight) || bloom.Intensity <= 0) return;
        float k = Maths.Clamp01(bloom.Intensity * weight);
        var (glow, bw, bh) = RenderTuning.TwoPassBloom ? TwoPasses(ctx, bloom) : FivePasses(ctx, bloom);
        if (ctx.FoldsIntoFinal)
        {
            // the final upscale adds it while it scales the frame up
            ctx.Look.BloomTexture = glow.Texture.Id;
            ctx.Look.BloomIntensity = k;
            return;
        }
        ctx.Blit(glow, bw, bh, ctx.Target, ctx.Width, ctx.Height, null, RenderPipeline.ToColor(Color4.White * k, 1f), additive: true);
    }

    private (RenderTexture2D, int, int) TwoPasses(PostContext ctx, Bloom bloom)
    {
        int w = ctx.Width, h = ctx.Height;
        int bw = Math.Max(1, w / 8), bh = Math.Max(1, h / 8);
        // a camera laid over the base one keeps off the base camera's bright pixels, still to be blurred
        var bright = ctx.Scratch(bw, bh, ctx.FoldsIntoFinal ? 7 : 9);
        var glow = ctx.Scratch(bw, bh, 8);
        if (ctx.FoldsIntoFinal)
        {
            // both passes wait for the final pass: the cameras laid over this one (the held items) then draw
            // into the same picture without a target switch between, and mark their pixels so the bright
            // pass leaves them out
            _pendingSource = ctx.Target;
            _pendingSize = (w, h);
            _pendingThreshold = bloom.Threshold;
            _pendingBright = bright;
            _pendingGlow = glow;
            _pending = ctx;
            ctx.Look.PendingGlow = this;
            if (RenderTuning.LateBrightPass) ctx.Look.PendingBright = ctx.Target.Texture.Id;
            else Bright(ctx, ctx.Target, w, h, bright, bw, bh, bloom.Threshold, overlaid: false);
        }
        else
        {
            Bright(ctx, ctx.Target, w, h, bright, bw, bh, bloom.Threshold, overlaid: false);
            Blur(ctx, bright, glow, bw, bh);
        }
        return (glow, bw, bh);
    }

    private PostContext? _pending;
    private RenderTexture2D _pendingBright, _pendingGlow, _pendingSource;
    private (int w, int h) _pendingSize;
    private float _pendingThreshold;

    private void Bright(PostContext ctx, RenderTexture2D source, int w, int h, RenderTexture2D bright, int bw, int bh, float threshold, bool overlaid)
    {
        var bp = overlaid ? _brightOverlaid ??= new GpuProgram(null, ShaderSources.WithDefines(ShaderSources.BrightDown, "#define OVERLAID\n"), "BrightDown")
            : _bright ??= new GpuProgram(null, ShaderSources.BrightDown, "BrightDown");
        Raylib.BeginShaderMode(bp.Shader);
        bp.Set("threshold", threshold);
        bp.Set("sourceSize", new Vector2(w, h));
        Raylib.EndShaderMode();
        ctx.Blit(source, w, h, bright, bw, bh, bp, Color.White);
    }

    /// <summary>The base camera's bright pass, if it still waits, over the picture as it stands now.</summary>
    internal void BrightNow()
    {
        if (_pending is not { } ctx || ctx.Look.PendingBright == 0) return;
        bool overlaid = ctx.Look.OverlaysMarked;
        ctx.Look.PendingBright = 0;
        ctx.Look.OverlaysMarked = false;
        Bright(ctx, _pendingSource, _pendingSize.w, _pendingSize.h, _pendingBright, _pendingGlow.Texture.Width, _pendingGlow.Texture.Height, _pendingThreshold, overlaid);
    }

    /// <summary>Blurs the base camera's bright pixels into the glow the final pass adds.</summary>
    internal void FinishGlow()
    {
        if (_pending is not { } ctx) return;
        BrightNow();
        _pending = null;
        Blur(ctx, _pendingBright, _pendingGlow, _pendingGlow.Texture.Width, _pendingGlow.Texture.Height);
        PassClock.Lap("post", "BloomPass");
    }

    private void Blur(PostContext ctx, RenderTexture2D bright, RenderTexture2D glow, int bw, int bh)
    {
        var blur = _blur ??= new GpuProgram(null, ShaderSources.Blur2D, "Blur2D");
        Raylib.BeginShaderMode(blur.Shader);
        blur.Set("texel", new Vector2(1f / bw, 1f / bh));
        blur.Set("sigma", Sigma);
        Raylib.EndShaderMode();
        ctx.Blit(bright, bw, bh, glow, bw, bh, blur, Color.White);
    }

    // the look's first form, kept for the bench to weigh against
    private (RenderTexture2D, int, int) FivePasses(PostContext ctx, Bloom bloom)
    {
        int w = ctx.Width, h = ctx.Height;
        int bw = Math.Max(1, w / 4), bh = Math.Max(1, h / 4);
        var b1 = ctx.Scratch(bw, bh, 3);
        var b2 = ctx.Scratch(bw, bh, 4);
        var bright = _brightQuarter ??= new GpuProgram(null, ShaderSources.Bright, "Bright");
        Raylib.BeginShaderMode(bright.Shader); bright.Set("threshold", bloom.Threshold); Raylib.EndShaderMode();
        ctx.Blit(ctx.Target, w, h, b1, bw, bh, bright, Color.White);
        ctx.BlurPasses(b1, b2, bw, bh, 2, 1.5f);
        return (b1, bw, bh);
    }

    public override void Release(bool gpuAlive)
    {
        if (gpuAlive) { _bright?.Unload(); _brightOverlaid?.Unload(); _blur?.Unload(); _brightQuarter?.Unload(); }
        _pending = null;
        _bright = _brightOverlaid = _blur = _brightQuarter = null;
    }
}
