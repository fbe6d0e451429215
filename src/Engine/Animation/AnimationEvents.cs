namespace Engine.Animation;

/// <summary>Fires clip events: the method named by the event on every component of the object, given the parameter its signature asks for.</summary>
internal static class AnimationEvents
{
    public static void Fire(SceneObject go, AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.FunctionName) || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            var methods = Messages.Lookup(c.GetType(), e.FunctionName);
            if (methods.Length == 0) continue;
            var ps = methods[0].GetParameters();
            object? arg = ps.Length == 0 ? null : ps[0].ParameterType switch
            {
                var t when t == typeof(string) => e.StringParameter ?? "",
                var t when t == typeof(float) => e.FloatParameter,
                var t when t == typeof(int) => e.IntParameter,
                var t when t == typeof(AnimationEvent) => e,
                _ => e.ObjectReferenceParameter,
            };
            Messages.Call(c, e.FunctionName, arg);
        }
    }

    /// <summary>Fires the events in (from, to] of clip time; handles wrap-around for looping playback.</summary>
    public static void FireRange(SceneObject go, AnimationClip clip, float from, float to, bool looped)
    {
        var ev = clip.Events;
        if (ev.Count == 0) return;
        if (!looped)
        {
            for (int i = 0; i < ev.Count; i++)
                if (ev[i].Time > from && ev[i].Time <= to || (from == 0f && ev[i].Time == 0f && to > 0f)) Fire(go, ev[i]);
            return;
        }
        float len = clip.Length;
        for (int i = 0; i < ev.Count; i++) if (ev[i].Time > from && ev[i].Time <= len) Fire(go, ev[i]);
        for (int i = 0; i < ev.Count; i++) if (ev[i].Time >= 0 && ev[i].Time <= to) Fire(go, ev[i]);
    }
}
