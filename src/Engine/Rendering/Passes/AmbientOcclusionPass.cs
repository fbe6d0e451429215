/*
 * Darkens the camera's picture where its depth suggests occlusion. Apply leaves early unless the
 * setting, a depth texture, a camera and a positive intensity are all there, then builds the
 * shader on first use and keeps it until Release. It sets the uniforms first, then draws one
 * full-size quad over the target with multiply blending.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Screen-space ambient occlusion from the camera's depth, first of its effects so grading sees it.</summary>
internal sealed class AmbientOcclusionPass : PostPass
{
    private GpuProgram? _program;

    public override int Order => 50;

    public override void Apply(PostContext ctx)
    {
        if (!GraphicsSettings.AmbientOcclusion || ctx.DepthTexture == 0 || ctx.Camera is not { } cam) return;
        if (!ctx.TryGet<AmbientOcclusion>(out var ao, out float weight) || ao.Intensity <= 0f) return;
        var p = _program ??= new GpuProgram(null, ShaderSources.AmbientOcclusion, "AmbientOcclusion");
        if (!p.Valid) return;
        Raylib.BeginShaderMode(p.Shader);
        p.Set("screenSize", new Vector2(ctx.Width, ctx.Height));
        p.Set("ao", new Vector4(ao.Intensity * weight, ao.Radius, cam.NearClipPlane, cam.FarClipPlane));
        // Pixels covered by one unit at distance 1. Dividing by 360 turns degrees into half the
        // angle in radians: 60° at height 1080 gives 540 / 0.577, about 935.
        p.Set("projScale", 0.5f * ctx.Height / MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        Raylib.EndShaderMode();
        // one pass multiplied into the picture, not a filtered copy and a copy back
        var white = new Raylib_cs.Texture2D { Id = RenderPipeline.WhiteTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        ctx.Look.BeforeWriting(ctx.Target.Texture.Id);
        Raylib.BeginTextureMode(ctx.Targets.ColourOnly(ctx.Target));
        Raylib.BeginBlendMode(BlendMode.Multiplied);
        Raylib.BeginShaderMode(p.Shader);
        // Raylib forgets extra textures when its batch is flushed, so this is set after the mode
        // changes, just before the draw.
        if (p.Loc("texture1") is var loc and >= 0) Raylib.SetShaderValueTexture(p.Shader, loc, ScenePass.TexRef(ctx.DepthTexture));
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, -1), new Rectangle(0, 0, ctx.Width, ctx.Height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public override void Release(bool gpuAlive)
    {
        if (gpuAlive) _program?.Unload();
        _program = null;
    }
}
