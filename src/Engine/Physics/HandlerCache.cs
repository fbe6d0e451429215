namespace Engine.Physics;

/// <summary>
/// The trigger and collision receivers of one collider: components on its object and on its rigid
/// body's object. Rebuilt only when a component is added or removed there.
/// </summary>
internal sealed class HandlerCache
{
    public readonly List<ITriggerHandler> Triggers = new(2);
    public readonly List<ICollisionHandler> Collisions = new(2);
    private SceneObject? _a, _b;
    private int _va = -1, _vb = -1;

    public void Refresh(Collider c)
    {
        var a = c.owner;
        var rb = c.attached;
        var b = rb is not null && !rb.IsDestroyed ? rb.owner : null;
        if (ReferenceEquals(b, a)) b = null;
        if (ReferenceEquals(a, _a) && ReferenceEquals(b, _b) &&
            (a is null || a.componentsVersion == _va) && (b is null || b.componentsVersion == _vb)) return;
        _a = a; _b = b;
        _va = a?.componentsVersion ?? -1;
        _vb = b?.componentsVersion ?? -1;
        Triggers.Clear();
        Collisions.Clear();
        if (a is not null) Collect(a);
        if (b is not null) Collect(b);
    }

    private void Collect(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ITriggerHandler t) Triggers.Add(t);
            if (list[i] is ICollisionHandler h) Collisions.Add(h);
        }
    }

    public bool HasCollisionHandlers => Collisions.Count > 0;
}
