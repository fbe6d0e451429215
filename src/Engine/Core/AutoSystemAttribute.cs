using System.Reflection;

namespace Engine;

/// <summary>
/// Marks an engine system that needs no device backend (physics, animation, …): every host installs
/// it as it is when it starts. Systems with a backend are built by the host itself.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AutoSystemAttribute : Attribute { }

internal static class SystemRegistry
{
    private static Type[]? _types;

    public static void InstallAll()
    {
        _types ??= typeof(SystemRegistry).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(EngineSystem).IsAssignableFrom(t) && t.GetCustomAttribute<AutoSystemAttribute>() is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToArray();
        foreach (var t in _types)
        {
            bool present = false;
            foreach (var s in Runtime.AllSystems) if (s.GetType() == t) present = true;
            if (!present) Runtime.AddSystem((EngineSystem)Activator.CreateInstance(t)!);
        }
    }
}
