using System.Numerics;
using Engine.Hosts;

namespace Engine.UI;

/// <summary>
/// Runs the UI each frame: after the devices are read it lays out every canvas and lets the event
/// system send pointer and navigation events; at render time it lays out again. A windowed host
/// gives it a drawer, and its presenter draws the canvases over the 3D picture.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private static readonly List<Component> Scratch = new();
    private UIDraw? _draw;

    public override int Order => -900;

    internal UISystem(bool draws)
    {
        Canvas.ClearAll();
        EventSystem.ClearCurrent();
        Selectable.ClearAll();
        OnScreenStick.ClearAll();
        OnScreenButton.ClearAll();
        if (draws) _draw = new UIDraw();
    }

    protected internal override void PollInput()
    {
        UpdateLayout();
        var es = EventSystem.Current;
        if (es is not null && es && es.IsActiveAndEnabled) es.Process();
    }

    protected internal override void Render()
    {
        UpdateLayout();
    }

    /// <summary>Draws every canvas over the picture (the presenter calls it inside the frame).</summary>
    internal void DrawAll()
    {
        if (_draw is null) return;
        // the bench's split: what came before (the cameras) and the canvases' own submission
        if (FrameClock.On) FrameClock.Lap("render.before_ui");
        try { _draw.DrawCanvases(); }
        catch (Exception ex) { Log.Exception(ex, "[UI] drawing"); }
        if (FrameClock.On) FrameClock.Lap("render.ui_draw");
    }

    protected internal override void Shutdown()
    {
        if (_draw is not null)
        {
            UIFont.ReleaseGpu();
            Sprite.GpuGeneration++;
        }
        _draw = null;
        Canvas.ClearAll();
        EventSystem.ClearCurrent();
        Selectable.ClearAll();
    }

    /// <summary>Applies layout groups and widget visuals of every active canvas.</summary>
    internal static void UpdateLayout()
    {
        RectTransform.GlobalVersion++;
        Canvas.SortActive();
        var canvases = Canvas.Active;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c && c.IsActiveAndEnabled && c.IsRootCanvas) Layout(c.Transform);
        }
    }

    private static void Layout(Transform t)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutUpdate l && comps[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                try { l.UpdateLayout(); }
                catch (Exception ex) { Log.Exception(ex, $"[UI] layout of '{t.SceneObject.Name}'"); }
            }
        }
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i].SceneObject.ActiveSelf) Layout(ch[i]);
    }

    // ---------------------------------------------------------------- hit tests
    /// <summary>The topmost element taking hits at a screen point (pixels, y up), skipping one subtree.</summary>
    public static RaycastResult Raycast(Vector2 screenPoint, SceneObject? skip = null)
    {
        RaycastResult best = default;
        var canvases = Canvas.Active;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            float k = c.ScaleFactor;
            var pt = screenPoint / k;
            Hit(c.Transform, pt, skip, true, new Rect(-1e9f, -1e9f, 2e9f, 2e9f), ref best);
        }
        return best;
    }

    private static void Hit(Transform t, Vector2 pt, SceneObject? skip, bool blocks, Rect clip, ref RaycastResult best)
    {
        var go = t.SceneObject;
        if (!go.ActiveInHierarchy) return;
        if (skip is not null && ReferenceEquals(go, skip)) return;
        var comps = go.Components;
        Graphic? g = null;
        RectTransform? rt = null;
        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup cg when cg.Enabled:
                    if (cg.IgnoreParentGroups) blocks = cg.BlocksRaycasts;
                    else blocks &= cg.BlocksRaycasts;
                    break;
                case Graphic gr when gr.Enabled && gr.RaycastTarget: g = gr; break;
                case RectMask m when m.Enabled: masks = true; break;
                case RectTransform r: rt = r; break;
            }
        }
        if (rt is not null)
        {
            var r = rt.WorldRect;
            if (g is not null && blocks && r.Contains(pt) && clip.Contains(pt)) best = new RaycastResult(go, g);
            if (masks) clip = clip.Intersect(r);
        }
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) Hit(ch[i], pt, skip, blocks, clip, ref best);
    }
}
