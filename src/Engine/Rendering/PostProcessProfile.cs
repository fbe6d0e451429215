namespace Engine.Rendering;

/// <summary>The effects of a volume, at most one of each kind (custom passes may repeat).</summary>
public sealed class PostProcessProfile
{
    private readonly List<PostProcessEffect> _effects = new();

    public string Name { get; set; } = "Profile";
    public IReadOnlyList<PostProcessEffect> Effects => _effects;

    /// <summary>Adds an effect of that kind or returns the one already there.</summary>
    public T AddSettings<T>() where T : PostProcessEffect, new()
    {
        if (TryGetSettings<T>(out var have)) return have;
        var e = new T();
        _effects.Add(e);
        return e;
    }

    public T Add<T>(T effect) where T : PostProcessEffect
    {
        if (effect is not FullScreenPass) _effects.RemoveAll(e => e.GetType() == effect.GetType());
        _effects.Add(effect);
        return effect;
    }

    public bool TryGetSettings<T>(out T settings) where T : PostProcessEffect
    {
        for (int i = 0; i < _effects.Count; i++)
            if (_effects[i] is T t) { settings = t; return true; }
        settings = null!;
        return false;
    }

    public T? GetSetting<T>() where T : PostProcessEffect => TryGetSettings<T>(out var s) ? s : null;
    public bool HasSettings<T>() where T : PostProcessEffect => TryGetSettings<T>(out _);
    public void RemoveSettings<T>() where T : PostProcessEffect => _effects.RemoveAll(e => e is T);
}
