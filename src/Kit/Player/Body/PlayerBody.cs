using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Characters;
using Gloam.Systems;

namespace Gloam.Player;

/// <summary>
/// Gives a player the body seen when looking down: a humanoid under the player's root, its head and
/// neck left out (the eyes are the camera), animated by <see cref="BodyAnimator"/>, its foot falls
/// playing footstep sounds. The player needs a health component (the body reads death from it).
/// </summary>
public static class PlayerBody
{
    public const string ObjectName = "PlayerBody";
    /// <summary>The body's layer: the main camera draws it, the player's own checks ignore it (it has no colliders).</summary>
    public const int BodyLayer = 11;

    public static BodyAnimator Add(PlayerController player, CharacterLook? look = null, AudioClip? footstep = null)
    {
        Layers.Define(BodyLayer, "PlayerBody");
        using var _ = Runtime.BeginBuild();
        var root = player.Transform;
        var holder = new SceneObject(ObjectName, root) { Layer = BodyLayer };
        // the feet on the ground, a little behind the eyes so the view looks over the chest, not into it
        var offset = new Vector3(0f, -PlayerRig.CentreHeight, -0.16f);
        holder.Transform.LocalPosition = offset;
        look ??= new CharacterLook { Scale = 1.08f };
        var skeleton = HumanoidBuilder.Build("Body", Vector3.Zero, look, holder.Transform);
        skeleton.Transform.LocalPosition = Vector3.Zero;
        foreach (var bone in new[] { Humanoid.Head, Humanoid.Neck })
            if (skeleton.Find(bone) is { } t) t.SceneObject.SetActive(false);
        foreach (var part in skeleton.Parts) part.SceneObject.Layer = BodyLayer;
        skeleton.SceneObject.Layer = BodyLayer;
        skeleton.SceneObject.AddComponent<Animator>(a => a.Controller = PlayerBodyClips.Controller());
        skeleton.SceneObject.AddComponent<AudioSource>(s => { s.SpatialBlend = 1f; s.MinDistance = 1f; s.MaxDistance = 12f; });
        skeleton.SceneObject.AddComponent<AnimationSoundEvents>(e =>
        {
            e.soundVolume = 0.35f;
            e.soundEvents.Add(new SoundEvents { eventName = PlayerBodyClips.FootstepSound, eventSound = footstep ?? Synth.Footstep(FootstepSurface.Concrete) });
            e.soundEvents.Add(new SoundEvents { eventName = PlayerBodyClips.RungSound, eventSound = Synth.Footstep(FootstepSurface.Metal, 1) });
        });
        return holder.AddComponent<BodyAnimator>(b =>
        {
            b.controller = player;
            b.originalOffset = offset;
            b.runningOffset = offset + new Vector3(0f, 0f, -0.1f);
            b.turnOffset = offset;
            b.jumpOffset = offset + new Vector3(0f, 0.05f, -0.05f);
            b.crouchOffset = offset + new Vector3(0f, 0f, -0.12f);
            // prone: the body slides down and back out of the view, and hides
            b.proneOffset = offset + new Vector3(0f, -0.8f, -0.5f);
            b.proneDisableBody = true;
            b.InvisibleLayer = PlayerRig.PlayerLayer;
            b.angledBody = false;
            if (skeleton.Find(Humanoid.Chest) is { } chest)
                b.SpineBones = new[] { new SpineBone { Bone = chest, WeightMin = 0f, WeightMax = 0.25f } };
        });
    }
}
