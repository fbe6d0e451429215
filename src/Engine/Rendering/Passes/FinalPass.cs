using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The low-resolution frame up to the window with hard pixels, the base camera's bloom and grading, and an optional ordered dither.</summary>
internal sealed class FinalPass
{
    private GpuProgram? _final;

    public void Draw(RenderTexture2D frame, int iw, int ih, int sw, int sh, FrameLook look)
    {
        look.PendingGlow?.FinishGlow();
        var p = _final ??= new GpuProgram(null, ShaderSources.Final, "Final");
        Raylib.BeginShaderMode(p.Shader);
        p.Set("sourceSize", new Vector2(iw, ih));
        p.Set("dither", GraphicsSettings.Dither ? 1f : 0f);
        p.Set("look", look.Graded ? 1 : 0);
        if (look.Graded) GradingPass.SetLook(p, look, new Vector2(iw, ih));
        p.Set("bloom", look.BloomTexture != 0 ? look.BloomIntensity : 0f);
        if (look.BloomTexture != 0 && p.Loc("texture1") is var loc and >= 0) Raylib.SetShaderValueTexture(p.Shader, loc, ScenePass.TexRef(look.BloomTexture));
        Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, iw, -ih), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
    }

    public void Release(bool gpuAlive)
    {
        if (gpuAlive) _final?.Unload();
        _final = null;
    }
}
