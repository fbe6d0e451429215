namespace Engine.Characters;

/// <summary>
/// The named bones of a character: a transform hierarchy under the object this sits on (the
/// character's root, where its animator lives). Bones are found by name in O(1) and addressed by
/// clips through their path from the root.
/// </summary>
public sealed class Skeleton : Component
{
    private readonly List<Transform> _bones = new();
    private readonly Dictionary<string, Transform> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);

    /// <summary>Bones in hierarchy order, parents before children.</summary>
    public IReadOnlyList<Transform> Bones => _bones;

    /// <summary>The renderers of the mesh parts the bones carry.</summary>
    public List<Rendering.MeshRenderer> Parts { get; } = new();

    /// <summary>The renderer of the eyes, when the look has some.</summary>
    public Rendering.MeshRenderer? EyeRenderer { get; set; }

    public Transform? this[string name] => Find(name);

    public Transform? Find(string name) => name is not null && _byName.TryGetValue(name, out var t) && !t.IsDestroyed ? t : null;

    public bool Has(string name) => Find(name) is not null;

    /// <summary>The bone's path from the root ("Hips/Spine"), as clips bind it; null for an unknown bone.</summary>
    public string? PathOf(string name) => _paths.TryGetValue(name, out var p) ? p : null;

    /// <summary>Adds a bone that already sits under the root.</summary>
    public void AddBone(Transform bone)
    {
        if (bone is null || _byName.ContainsKey(bone.SceneObject.Name)) return;
        var path = RelativePath(bone);
        if (path is null)
        {
            Log.Warning($"[Skeleton] '{bone.SceneObject.Name}' is not under '{Name}'; not added.");
            return;
        }
        _bones.Add(bone);
        _byName[bone.SceneObject.Name] = bone;
        _paths[bone.SceneObject.Name] = path;
    }

    /// <summary>Makes every descendant of <paramref name="top"/> (and it) a bone, for skeletons built by hand.</summary>
    public void Collect(Transform top)
    {
        AddBone(top);
        for (int i = 0; i < top.ChildCount; i++) Collect(top.GetChild(i));
    }

    private string? RelativePath(Transform bone)
    {
        var parts = new List<string>();
        for (var t = bone; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, Transform)) { parts.Reverse(); return string.Join('/', parts); }
            parts.Add(t.SceneObject.Name);
        }
        return null;
    }
}
