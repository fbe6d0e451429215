/*
 * Smears motion by drawing the last finished frame over the current one and then saving the result
 * for the next. Apply first finds the strongest enabled amount among the screen cameras' volumes,
 * then makes the history target fit the frame, blends, and copies. Because the copy is taken after
 * the blend, older frames linger in the history and fade over several frames.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Blends the previous frame over the new one by the strongest amount any screen camera asks for;
/// runs once over the whole frame so the arms and the world smear alike.
/// </summary>
internal sealed class MotionBlurPass : PostPass
{
    private RenderTexture2D _history;
    private bool _historyValid;
    private readonly List<PostProcessVolume> _volumes = new();

    public override int Order => 100;
    public override PostStage Stage => PostStage.Frame;

    public override void Apply(PostContext ctx)
    {
        float amount = 0f;
        bool on = false;
        if (GraphicsSettings.MotionBlur)
        {
            var cams = ctx.ScreenCameras;
            for (int i = 0; i < cams.Count; i++)
            {
                cams[i].SceneObject.GetComponents(_volumes);
                for (int v = 0; v < _volumes.Count; v++)
                {
                    if (_volumes[v] is { IsActiveAndEnabled: true } vol && vol.Profile.TryGetSettings<MotionBlur>(out var mb) && mb.Enabled)
                    {
                        on = true;
                        // The strongest wins and amounts do not add up: 0.3 and 0.6 give 0.6.
                        amount = Math.Max(amount, Maths.Clamp01(mb.Amount));
                    }
                }
                _volumes.Clear();
            }
        }
        // The target is kept but its picture is dropped, so switching blur back on does not flash
        // an old frame.
        if (!on) { _historyValid = false; return; }

        int w = ctx.Width, h = ctx.Height;
        if (_history.Id == 0 || _history.Texture.Width != w || _history.Texture.Height != h)
        {
            if (_history.Id != 0) Raylib.UnloadRenderTexture(_history);
            _history = Raylib.LoadRenderTexture(w, h);
            _historyValid = false;
        }
        // Skipped on the first frame and after a resize, when the history holds no picture yet.
        if (_historyValid)
        {
            // This draw does not go through Blit, which makes this call itself, so a waiting
            // bright pass must be run here before the frame changes.
            ctx.Look.BeforeWriting(ctx.Target.Texture.Id);
            Raylib.BeginTextureMode(ctx.Target);
            Raylib.DrawTextureRec(_history.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RenderPipeline.ToColor(Color4.White, amount));
            Raylib.EndTextureMode();
        }
        ctx.Blit(ctx.Target, w, h, _history, w, h, null, Color.White);
        _historyValid = true;
    }

    public override void Release(bool gpuAlive)
    {
        if (gpuAlive && _history.Id != 0) Raylib.UnloadRenderTexture(_history);
        _history = default;
        _historyValid = false;
    }
}
