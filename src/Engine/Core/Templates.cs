/*
 * Keeps a registry of object-tree factories and builds scene objects from them. Registering files
 * a template under both its name and its GUID, and the lookups return null for an unknown key. The
 * public instantiation overloads all lead to one private method, which runs the factory, attaches
 * the result to a parent and then applies a world pose if one was given.
 */
using System.Numerics;

namespace Engine;

/// <summary>A factory for an object tree, addressable by name and by GUID.</summary>
public sealed class ObjectTemplate : EngineObject
{
    private readonly Func<SceneObject> _build;
    public string Guid { get; }

    public ObjectTemplate(string name, Func<SceneObject> build, string? guid = null)
    {
        Name = name;
        _build = build;
        // Without a given GUID a random one is made, 32 hex digits without dashes, so it differs
        // between runs and can't serve as a stored reference.
        Guid = guid ?? System.Guid.NewGuid().ToString("N");
    }

    internal SceneObject BuildRaw() => _build();
}

/// <summary>The template registry and instantiation.</summary>
public static class Templates
{
    private static readonly Dictionary<string, ObjectTemplate> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ObjectTemplate> ByGuid = new(StringComparer.OrdinalIgnoreCase);

    public static ObjectTemplate Register(ObjectTemplate t)
    {
        // A later registration replaces an earlier one with the same name, but the replaced
        // template stays reachable through its own GUID if the two differ.
        ByName[t.Name] = t;
        ByGuid[t.Guid] = t;
        return t;
    }

    public static ObjectTemplate Register(string name, Func<SceneObject> build, string? guid = null) =>
        Register(new ObjectTemplate(name, build, guid));

    public static ObjectTemplate? Get(string name) => ByName.GetValueOrDefault(name);
    public static ObjectTemplate? GetByGuid(string guid) => ByGuid.GetValueOrDefault(guid);

    public static SceneObject Instantiate(ObjectTemplate template) => Instantiate(template, null, null, null, false);

    public static SceneObject Instantiate(ObjectTemplate template, Transform parent) =>
        Instantiate(template, null, null, parent, false);

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, position, rotation, parent, true);

    private static SceneObject Instantiate(ObjectTemplate template, Vector3? position, Quaternion? rotation, Transform? parent, bool world)
    {
        SceneObject go;
        using (Runtime.BeginBuild())
        {
            go = template.BuildRaw();
            // Parenting comes before posing because the world setters convert into the parent's
            // space. Passing false keeps the factory's local pose, which is the final one when no
            // world pose is given.
            if (parent is not null) go.Transform.SetParent(parent, false);
            if (world)
            {
                go.Transform.Rotation = rotation!.Value;
                go.Transform.Position = position!.Value;
            }
        }
        return go;
    }

    public static SceneObject Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var t = Get(name) ?? throw new ArgumentException($"No object template named '{name}'.");
        return Instantiate(t, position, rotation, parent);
    }
}
