/*
 * Lets code use a component known only by its type name, through reflection. Get finds the
 * component, first under the object given by the callback and then in the whole scene, and keeps
 * it until Forget. Read, Write, Call and SetEnabled go through Get and do nothing, or return a
 * fallback, while it is absent. Member and FindMethod share one static cache under a lock.
 */
using System.Reflection;
using Engine;

namespace Gloam.Systems;

/// <summary>
/// A component of another subsystem found by its type name, so this one works whether or not that
/// subsystem is in the build or the scene. Members are looked up once per type and cached.
/// </summary>
internal sealed class Collaborator
{
    /// <summary>
    /// Shared by all instances. Misses are stored as null so they are not searched again, and
    /// methods use "name/arity" as key, which cannot clash with a field or property name.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberInfo?> Members = new();
    private const BindingFlags Flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.IgnoreCase;

    private readonly string _typeName;
    private readonly Func<SceneObject?> _where;
    private Component? _found;
    private bool _searched;
    private double _searchedAt;

    /// <param name="where">Object searched first with its children (none: the whole scene).</param>
    public Collaborator(string typeName, Func<SceneObject?> where)
    {
        _typeName = typeName;
        _where = where;
    }

    /// <summary>The component, or none; while absent it is looked for again at most once a second.</summary>
    public Component? Get()
    {
        if (_found != null) return _found;
        double now = Time.RealtimeSinceStartup;
        // After a failed search at 10.0 seconds, calls before 11.0 return null without searching.
        // Real time is used, so a stopped game clock does not delay the retry.
        if (_searched && now - _searchedAt < 1.0) return null;
        _searched = true;
        _searchedAt = now;
        // Evaluated at each search, so the root may appear or change later.
        var root = _where();
        _found = root != null ? FindIn(root!.Transform) : null;
        _found ??= SceneObject.FindComponentByTypeName(_typeName, true);
        return _found;
    }

    /// <summary>Look again (after the scene was built further).</summary>
    public void Forget()
    {
        _found = null;
        _searched = false;
    }

    /// <summary>
    /// Depth first, testing the object itself before its children, so a match on the root wins.
    /// </summary>
    private Component? FindIn(Transform t)
    {
        var c = t.SceneObject.GetComponent(_typeName);
        if (c is not null) return c;
        foreach (var child in t.Children)
            if (FindIn(child) is { } found) return found;
        return null;
    }

    public bool Exists => Get() != null;

    public void SetEnabled(bool enabled)
    {
        if (Get() is Behaviour b) b.Enabled = enabled;
    }

    public T Read<T>(string member, T fallback)
    {
        var c = Get();
        if (c is null) return fallback;
        try
        {
            object? v = Member(c.GetType(), member) switch
            {
                FieldInfo f => f.GetValue(c),
                PropertyInfo p => p.GetValue(c),
                _ => null,
            };
            // The type must match exactly for boxed values: an int member read as float gives the
            // fallback, as do a null value and an unknown member.
            return v is T t ? t : fallback;
        }
        catch (TargetInvocationException) { return fallback; }
    }

    public void Write(string member, object? value)
    {
        var c = Get();
        if (c is null) return;
        switch (Member(c.GetType(), member))
        {
            case FieldInfo f: f.SetValue(c, value); break;
            case PropertyInfo p when p.CanWrite: p.SetValue(c, value); break;
        }
    }

    public object? Call(string method, params object?[] args)
    {
        var c = Get();
        if (c is null) return null;
        // Overloads are told apart by argument count alone, and the first match is used, so
        // same-length overloads are ambiguous.
        var m = FindMethod(c.GetType(), method, args.Length);
        if (m is null) return null;
        try { return m.Invoke(c, args); }
        catch (TargetInvocationException ex)
        {
            // Reflection wraps what the method threw, so the inner exception is logged. The caller
            // sees null, the same result as for a void or missing method.
            Log.Exception(ex.InnerException ?? ex, $"[{_typeName}] {method}");
            return null;
        }
    }

    private static MemberInfo? Member(Type t, string name)
    {
        lock (Members)
        {
            if (Members.TryGetValue((t, name), out var m)) return m;
            // Fields take precedence over properties. Reflection does not return private members
            // declared on a base class, so those count as missing.
            m = (MemberInfo?)t.GetField(name, Flags) ?? t.GetProperty(name, Flags);
            Members[(t, name)] = m;
            return m;
        }
    }

    private static MethodInfo? FindMethod(Type t, string name, int arity)
    {
        var key = (t, name + "/" + arity);
        lock (Members)
        {
            if (Members.TryGetValue(key, out var m)) return m as MethodInfo;
            MethodInfo? found = null;
            foreach (var mi in t.GetMethods(Flags))
                if (string.Equals(mi.Name, name, StringComparison.OrdinalIgnoreCase) && mi.GetParameters().Length == arity) { found = mi; break; }
            Members[key] = found;
            return found;
        }
    }
}
