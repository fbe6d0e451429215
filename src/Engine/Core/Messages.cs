/*
 * Calls component methods by name through reflection, at once or after a delay. Messages finds the
 * candidates, caches them per type and name, and picks the one that fits the argument; Send
 * repeats this over the components of one active object. Invokes keeps a shared list of timed
 * calls, which Schedule fills and Tick works through, making due calls via Messages.Call without
 * an argument. Cancelled and finished entries are only marked dead, and Tick drops them at its
 * end, so called methods may schedule or cancel while it loops.
 */
using System.Reflection;

namespace Engine;

/// <summary>Calls methods by name on components, with the method look-up cached per type.</summary>
public static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    internal static MethodInfo[] Lookup(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            var list = new List<MethodInfo>();
            // Walks from the type up to its bases because private methods of a base class are not
            // returned for the derived type. Derived methods come first, so comparing base
            // definitions keeps an override and drops the method it overrides. An empty result is
            // cached too.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition &&
                        !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                        list.Add(m);
            found = list.ToArray();
            Cache[(type, name)] = found;
            return found;
        }
    }

    /// <summary>Calls the method on one component. Returns whether it had one.</summary>
    public static bool Call(Component c, string name, object? arg = null)
    {
        var methods = Lookup(c.GetType(), name);
        if (methods.Length == 0) return false;
        MethodInfo? pick = null;
        object?[]? args = null;
        // A one-parameter method that accepts the argument wins at once; otherwise the first
        // parameterless one is used and the argument is dropped. With Hit() and Hit(int), the
        // argument 5 picks Hit(int) and "x" picks Hit().
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1)
            {
                var pt = ps[0].ParameterType;
                // Null fits reference types and nullable value types, but not a plain int.
                if (arg is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(arg))
                {
                    pick = m; args = new[] { arg }; break;
                }
            }
            else if (pick is null) pick = m;
        }
        if (pick is null)
        {
            Log.Error($"Message {name} on {c.GetType().Name} does not take a {arg?.GetType().Name ?? "null"} argument.");
            // Still true: the method exists, only its parameter does not fit.
            return true;
        }
        try { pick.Invoke(c, pick.GetParameters().Length == 1 ? args : null); }
        catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"{c.GetType().Name}.{name}"); }
        return true;
    }

    internal static bool Send(SceneObject go, string name, object? arg)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        bool any = false;
        var comps = go.components;
        // Count is read again on each pass, so components appended by a called method are reached
        // as well.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            any |= Call(c, name, arg);
        }
        return any;
    }
}

/// <summary>Delayed and repeating calls by method name.</summary>
public static class Invokes
{
    /// <summary>
    /// Due is measured on Time.time. A Rate of 0 or less means a single call.
    /// </summary>
    private sealed class Entry { public Behaviour Owner = null!; public string Method = ""; public double Due; public float Rate; public bool Dead; }
    private static readonly List<Entry> Pending = new();

    internal static void Reset() => Pending.Clear();

    internal static void Schedule(Behaviour owner, string method, float delay, float rate)
    {
        if (Messages.Lookup(owner.GetType(), method).Length == 0)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no method '{method}'.");
            return;
        }
        Pending.Add(new Entry { Owner = owner, Method = method, Due = Time.time + Math.Max(0f, delay), Rate = rate });
    }

    internal static void Cancel(Behaviour owner, string? method)
    {
        // Marks instead of removing, because a method called from Tick may cancel and a removal
        // would shift the indices Tick is using.
        foreach (var e in Pending)
            if (ReferenceEquals(e.Owner, owner) && (method is null || e.Method == method)) e.Dead = true;
    }

    internal static bool IsPending(Behaviour owner, string? method)
    {
        foreach (var e in Pending)
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && (method is null || e.Method == method)) return true;
        return false;
    }

    internal static void Tick()
    {
        if (Pending.Count == 0) return;
        // The count is taken first, so calls scheduled by a called method wait for the next Tick,
        // even with no delay.
        int n = Pending.Count;
        for (int i = 0; i < n; i++)
        {
            var e = Pending[i];
            if (e.Dead) continue;
            if (e.Owner.IsDestroyed) { e.Dead = true; continue; }
            if (Time.time + 1e-6 < e.Due) continue;
            // With Due 2, Rate 1 and time 4.5 the next beat is 2 + (2 + 1) = 5.
            if (!e.Owner.SceneObject.ActiveInHierarchy)
            {
                // an inactive object is not called: a one-off call waits until it is active again,
                // a repeating one skips the beats it missed instead of firing them all on return
                if (e.Rate > 0f) e.Due += e.Rate * (Math.Floor((Time.time + 1e-6 - e.Due) / e.Rate) + 1);
                continue;
            }
            // Updated before the call, so a one-off method no longer sees itself as pending and
            // may schedule itself again. Stepping from Due, not from the current time, avoids
            // drift; a late repeating call catches up by one beat per Tick.
            if (e.Rate > 0f) e.Due += e.Rate; else e.Dead = true;
            Messages.Call(e.Owner, e.Method);
        }
        Pending.RemoveAll(static e => e.Dead);
    }
}
