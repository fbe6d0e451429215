using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Characters;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;

namespace Gloam.Systems;

/// <summary>
/// Builds a zombie by code: a grey-green low-poly figure on the humanoid skeleton with glowing
/// eyes, its rag-doll, animator, navigation agent, voice, footsteps, health and brain.
/// </summary>
public static class ZombieFigure
{
    /// <summary>The zombies' own layer: their sight and the player's checks can leave it out.</summary>
    public const int EnemyLayer = 12;

    /// <summary>What blocks a zombie's sight: everything but the player, the arms, other zombies and ignored colliders.</summary>
    public static int SightMask => PlayerRig.WorldMask & ~(1 << EnemyLayer);

    /// <summary>The look every zombie shares but its eyes (each gets its own copy).</summary>
    public static CharacterLook Look()
    {
        var eyes = new Material(Shader.Lit, "Zombie Eyes") { Color = new Color4(0.9f, 0.35f, 0.1f) };
        eyes.EnableKeyword(Material.EmissionKeyword);
        eyes.SetColor(Material.EmissionColorProperty, new Color4(1f, 1f, 1f, 1f));
        return new CharacterLook
        {
            Skin = new Material(Shader.Lit, "Zombie Skin") { Color = new Color4(0.42f, 0.47f, 0.38f) },
            Shirt = new Material(Shader.Lit, "Zombie Shirt") { Color = new Color4(0.36f, 0.3f, 0.26f) },
            Trousers = new Material(Shader.Lit, "Zombie Trousers") { Color = new Color4(0.13f, 0.14f, 0.17f) },
            Shoes = new Material(Shader.Lit, "Zombie Feet") { Color = new Color4(0.3f, 0.32f, 0.27f) },
            Eyes = eyes,
        };
    }

    /// <summary>
    /// A zombie standing (or lying, by <paramref name="sleep"/>) at <paramref name="position"/>;
    /// <paramref name="setup"/> sets its designer fields before it starts. Share one
    /// <paramref name="voice"/> and <paramref name="look"/> between the zombies of a scene.
    /// </summary>
    public static ZombieBehaviourAI Spawn(string name, Vector3 position, float yaw = 0f,
        ZombieBehaviourAI.StartingSleep sleep = ZombieBehaviourAI.StartingSleep.None, ZombieVoice? voice = null,
        CharacterLook? look = null, Action<ZombieBehaviourAI>? setup = null)
    {
        using var _ = Runtime.BeginBuild();
        Layers.Define(EnemyLayer, "Enemy");
        // a zombie's bones sit inside its own capsule and against each other: none of them needs to touch another zombie part
        Engine.Physics.Physics.IgnoreLayerCollision(EnemyLayer, EnemyLayer, true);
        voice ??= new ZombieVoice();
        var skeleton = HumanoidBuilder.Build(name, position, look ?? Look());
        var root = skeleton.SceneObject;
        root.Transform.Rotation = Rot.Euler(0f, yaw, 0f);
        RagdollBuilder.Build(skeleton);
        SetLayer(root.Transform, EnemyLayer);

        root.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Height = 1.8f; c.Radius = 0.3f; });
        var audio = root.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.MinDistance = 1.5f; a.MaxDistance = 25f; });
        root.AddComponent<NavMeshAgent>(a => { a.radius = 0.35f; a.height = 1.8f; a.speed = 0.4f; a.acceleration = 8f; a.stoppingDistance = 1.2f; a.angularSpeed = 240f; });
        var animator = root.AddComponent<Animator>(a => { a.Controller = ZombieAnimator.Create(sleep); a.ApplyRootMotion = true; });
        var headCollider = skeleton.Find(Humanoid.Head)!.SceneObject.GetComponent<Collider>();
        root.AddComponent<NPCHealth>(h =>
        {
            h.Hips = skeleton.Find(Humanoid.Hips);
            h.Health = h.MaxHealth = 100;
            h.head = headCollider;
            h.allowHeadshot = true;
            h.headshotDamage = 100;
            h.corpseRemoveType = CorpseRemoveType.Destroy;
            h.corpseTime = 10f;
            h.enableEyesGlow = true;
            h.eyeRenderer = skeleton.EyeRenderer;
            h.HtAudio = null;
        });
        root.AddComponent<NPCFootsteps>(f =>
        {
            f.footstepsAudio = audio;
            f.defaultFootsteps = voice.Steps;
            f.allowDefaultFootsteps = true;
            f.footstepsMask = SightMask;
            f.walkVelocity = 1f;
            f.walkNextWait = 0.62f;
            f.runNextWait = 0.34f;
        });
        var ai = root.AddComponent<ZombieBehaviourAI>(z =>
        {
            z.animator = animator;
            z.sleepBehaviour = sleep;
            z.sightMask = SightMask;
            z.sensorSettings.headOffset = new Vector3(0f, 1.6f, 0f);
            z.m_NPCSounds.ScreamSound = voice.Scream;
            z.m_NPCSounds.EatingSound = voice.Eating;
            z.m_NPCSounds.AgonizeSound = voice.Agony;
            z.m_NPCSounds.TakeDamageSound = voice.Hurt;
            z.m_NPCSounds.DieSound = voice.Die;
            z.m_NPCSounds.IdleSounds = voice.Groans;
            z.m_NPCSounds.ReactionSounds = voice.Reactions;
            z.m_NPCSounds.AttackSounds = voice.Attacks;
            z.damageSettings.damageKickback = new Vector2(6f, 3f);
            z.damageSettings.kickbackTime = 0.15f;
            setup?.Invoke(z);
        });
        return ai;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
