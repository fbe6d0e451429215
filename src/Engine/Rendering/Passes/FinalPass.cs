using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The low-resolution frame up to the window with hard pixels and an optional ordered dither.</summary>
internal sealed class FinalPass
{
    private GpuProgram? _final;

    public void Draw(RenderTexture2D frame, int iw, int ih, int sw, int sh)
    {
        var p = _final ??= new GpuProgram(null, ShaderSources.Final, "Final");
        Raylib.BeginShaderMode(p.Shader);
        p.Set("sourceSize", new Vector2(iw, ih));
        p.Set("dither", GraphicsSettings.Dither ? 1f : 0f);
        Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, iw, -ih), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
    }

    public void Release(bool gpuAlive)
    {
        if (gpuAlive) _final?.Unload();
        _final = null;
    }
}
