using System.Numerics;
using Engine;

namespace Gloam.Systems;

/// <summary>
/// The templates that saved games may name: saved objects refer to their template by GUID and are
/// re-created from it on load. Lookups return none rather than failing.
/// </summary>
public sealed class ObjectReferences
{
    public List<ObjectReference> References = new();

    public sealed class InstantiationResult
    {
        public ObjectReference Reference { get; }
        public SceneObject Instantiation { get; }
        internal InstantiationResult(ObjectReference reference, SceneObject instantiation)
        {
            Reference = reference;
            Instantiation = instantiation;
        }
    }

    /// <summary>A copy of the template registered under <paramref name="guid"/>, or none.</summary>
    public SceneObject? Instantiate(string guid, Vector3 position, Quaternion rotation)
    {
        var r = GetObjectReference(guid);
        if (r?.Object is null) return null;
        return Templates.Instantiate(r.Object, position, rotation);
    }

    /// <summary>A copy of a registered template with its record, or none when it is not registered.</summary>
    public InstantiationResult? Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        var r = Find(template);
        if (r?.Object is null) return null;
        return new InstantiationResult(r, Templates.Instantiate(r.Object, position, rotation));
    }

    public ObjectReference? GetObjectReference(string guid)
    {
        foreach (var r in References) if (r is not null && r.GUID == guid) return r;
        return null;
    }

    public bool HasReference(string guid) => GetObjectReference(guid) is not null;

    public bool HasReference(ObjectTemplate obj) => Find(obj) is not null;

    private ObjectReference? Find(ObjectTemplate? template)
    {
        if (template is null) return null;
        foreach (var r in References) if (r is not null && ReferenceEquals(r.Object, template)) return r;
        return null;
    }
}
