/*
 * Equips a skeleton for physics by walking Humanoid.Bones once. Each bone that has a mass gets a
 * collider, a Rigidbody and, when a body exists further up, a CharacterJoint to it. Then a Ragdoll
 * goes on the skeleton's own object and collects what was made. The bodies start kinematic unless
 * simulated is set.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Characters;

/// <summary>Gives a humanoid skeleton its rag-doll: a collider and body per bone that has one, and a limb joint to the body above.</summary>
public static class RagdollBuilder
{
    public static Ragdoll Build(Skeleton skeleton, bool simulated = false)
    {
        var bodies = new Dictionary<string, Rigidbody>(StringComparer.Ordinal);
        foreach (var b in Humanoid.Bones)
        {
            if (!b.HasBody) continue;
            var bone = skeleton.Find(b.Name);
            // A bone missing from the skeleton is left out, and its children are joined to the
            // next body up.
            if (bone is null)
            {
                Ragdoll.SkipBone(skeleton.Name, b.Name);
                continue;
            }
            AddCollider(bone.SceneObject, b);
            var rb = bone.SceneObject.AddComponent<Rigidbody>();
            rb.Mass = b.Mass;
            rb.Drag = 0.05f;
            rb.AngularDrag = 0.8f;
            rb.IsKinematic = !simulated;
            rb.UseGravity = simulated;
            rb.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            bodies[b.Name] = rb;
            // Looks only among bodies made so far, so Humanoid.Bones must list parents before
            // children.
            var above = NearestBodyAbove(b, bodies);
            if (above is null) continue;
            var j = bone.SceneObject.AddComponent<CharacterJoint>();
            j.ConnectedBody = above;
            j.Anchor = Vector3.Zero;
            j.Axis = b.Axis;
            j.SwingLimit = b.SwingLimit;
            j.LowTwistLimit = b.LowTwist;
            j.HighTwistLimit = b.HighTwist;
        }
        var ragdoll = skeleton.SceneObject.AddComponent<Ragdoll>();
        ragdoll.Root = skeleton.Find(Humanoid.Hips);
        // Root must be set and the bodies made first. The explicit call matters because Ragdoll
        // gathers by itself only once, and Awake may already have done so.
        ragdoll.Collect();
        // The bodies are already dynamic; this also switches the animators off and raises
        // Switched.
        if (simulated) ragdoll.SetSimulated(true);
        return ragdoll;
    }

    private static Rigidbody? NearestBodyAbove(HumanoidBone b, Dictionary<string, Rigidbody> bodies)
    {
        for (var p = b.Parent; p is not null; p = Humanoid.Bone(p)?.Parent)
            if (bodies.TryGetValue(p, out var rb)) return rb;
        return null;
    }

    private static void AddCollider(SceneObject bone, HumanoidBone b)
    {
        switch (b.Name)
        {
            case Humanoid.Hips:
                bone.AddComponent<BoxCollider>(c => { c.Center = b.PartCenter; c.Size = b.PartSize; });
                break;
            case Humanoid.Chest:
                // the chest's body also covers the spine below it
                bone.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 0.04f, 0); c.Size = new Vector3(0.38f, 0.46f, 0.22f); });
                break;
            case Humanoid.Head:
                // The radius is fixed, so resizing the head part leaves the sphere as it is.
                bone.AddComponent<SphereCollider>(c => { c.Center = b.PartCenter; c.Radius = 0.13f; });
                break;
            default:
                // limbs: a capsule down the bone; the lower limbs reach over the hand or foot
                bool lower = b.Name.StartsWith("Lower", StringComparison.Ordinal);
                // A lower limb 0.4 long gets a 0.5 capsule centred 0.25 below the joint.
                float len = b.PartSize.Y + (lower ? 0.1f : 0f);
                float radius = MathF.Max(b.PartSize.X, b.PartSize.Z) * 0.5f;
                bone.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, -len * 0.5f, 0); c.Radius = radius; c.Height = len; c.Direction = 1; });
                break;
        }
    }
}
