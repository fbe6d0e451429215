using System.Numerics;
using Engine.Rendering;

namespace Engine.Characters;

/// <summary>Builds a humanoid by code: the root object, its bones in rest pose and a low-poly box on each.</summary>
public static class HumanoidBuilder
{
    /// <summary>
    /// A character named <paramref name="name"/> standing at <paramref name="position"/>: the root
    /// carries the <see cref="Skeleton"/>; each bone carries its mesh part.
    /// </summary>
    public static Skeleton Build(string name, Vector3 position, CharacterLook? look = null, Transform? parent = null)
    {
        look ??= new CharacterLook();
        var root = new SceneObject(name, parent);
        root.Transform.Position = position;
        if (look.Scale != 1f && float.IsFinite(look.Scale) && look.Scale > 0f) root.Transform.LocalScale = new Vector3(look.Scale);
        var skeleton = root.AddComponent<Skeleton>();
        var made = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var b in Humanoid.Bones)
        {
            var up = b.Parent is null ? root.Transform : made[b.Parent];
            var bone = new SceneObject(b.Name, up);
            bone.Transform.LocalPosition = b.Offset;
            made[b.Name] = bone.Transform;
            skeleton.AddBone(bone.Transform);
            var mesh = new MeshBuilder();
            mesh.Box(b.PartCenter, b.PartSize * 0.5f);
            if (b.Name == Humanoid.Head)
            {
                // a jaw and a brow give the box a face
                mesh.Box(new Vector3(0, 0.02f, 0.06f), new Vector3(0.085f, 0.03f, 0.07f));
                mesh.Box(new Vector3(0, 0.19f, 0.115f), new Vector3(0.1f, 0.02f, 0.02f));
            }
            var r = bone.AddComponent<MeshRenderer>();
            r.Mesh = mesh.ToMesh(b.Name);
            r.SharedMaterial = look.For(b.Paint);
            skeleton.Parts.Add(r);
        }
        if (look.Eyes is not null)
        {
            var eyes = new SceneObject("Eyes", made[Humanoid.Head]);
            var mesh = new MeshBuilder();
            mesh.Box(new Vector3(-0.05f, 0.15f, 0.121f), new Vector3(0.025f, 0.014f, 0.006f));
            mesh.Box(new Vector3(0.05f, 0.15f, 0.121f), new Vector3(0.025f, 0.014f, 0.006f));
            var r = eyes.AddComponent<MeshRenderer>();
            r.Mesh = mesh.ToMesh("Eyes");
            r.SharedMaterial = new Material(look.Eyes) { Name = look.Eyes.Name + " (" + name + ")" };
            skeleton.EyeRenderer = r;
        }
        return skeleton;
    }
}
