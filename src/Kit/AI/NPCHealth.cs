/*
 * Keeps an enemy's hit points and carries it from living body to corpse. Start gives each bone
 * that has a collider an NPCBodyPart, which sends its hits to Damage, and then sets the bones to
 * their living state. Damage runs the reactions, subtracts the points and, when they reach zero,
 * goes through death in a fixed order: controller, capsule, rag-doll, eyes, corpse timer, Died.
 * Health is shared with the bone receivers, which read it to tell whether the enemy lives.
 */
using Engine;
using Engine.Audio;
using Engine.Characters;
using Engine.Physics;
using Engine.Rendering;

namespace Gloam.Systems;

/// <summary>
/// An enemy's health: turns the rag-doll bones under <see cref="Hips"/> into damage receivers,
/// wakes the enemy's reactions when hurt, drops it into its rag-doll at death and removes the
/// corpse later.
/// </summary>
public class NPCHealth : Behaviour
{
    /// <summary>
    /// Overwritten in Start with the reactions on this object; one added later is not called.
    /// </summary>
    public INPCReaction[] hitReactions = Array.Empty<INPCReaction>();
    public Transform? Hips;
    public string FleshTag = "Flesh";
    public int Health, MaxHealth;
    public AudioClip? HtAudio;
    public bool disableHealth;
    public Collider? head;
    public bool allowHeadshot;
    public int headshotDamage;
    public CorpseRemoveType corpseRemoveType;
    public float corpseTime = 10f;
    public bool enableEyesGlow;
    public MeshRenderer? eyeRenderer;
    /// <summary>
    /// Filled in Start from bones with both a body and a collider; EnableRagdoll has nothing to
    /// switch before that.
    /// </summary>
    public BodyPart[] bodyParts = Array.Empty<BodyPart>();
    public bool isDead;

    /// <summary>Hits taken since start (dead or alive), for tests and debugging.</summary>
    public int HitsTaken { get; private set; }

    /// <summary>Raised once, at death.</summary>
    public event Action<NPCHealth>? Died;

    protected override void Start()
    {
        hitReactions = GetComponents<INPCReaction>();
        var parts = new List<BodyPart>();
        if (Hips != null)
        {
            var bodies = new List<Rigidbody>();
            Hips.SceneObject.CollectInChildren(bodies, true);
            foreach (var rb in bodies)
            {
                var col = rb.SceneObject.GetComponent<Collider>();
                if (col is null)
                {
                    Log.Warning($"[NPCHealth] Bone '{rb.Name}' of '{Name}' has no collider; skipped.");
                    continue;
                }
                // A receiver already on the bone is reused, so the bone does not pass the same hit
                // on twice.
                var part = col.SceneObject.GetComponent<NPCBodyPart>() ?? col.SceneObject.AddComponent<NPCBodyPart>();
                part.health = this;
                col.SceneObject.Tag = FleshTag;
                // A head hit then costs headshotDamage in place of the weapon's own amount,
                // whether that is higher or lower.
                part.isHead = allowHeadshot && head != null && ReferenceEquals(head, col);
                parts.Add(new BodyPart(rb, col, part));
            }
        }
        bodyParts = parts.ToArray();
        if (enableEyesGlow && eyeRenderer != null)
        {
            // the renderer's own copy: one enemy's eyes going dark leaves the others lit
            var eyes = eyeRenderer.Material;
            eyes.EnableKeyword(Material.EmissionKeyword);
            eyes.SetColor(Material.EmissionColorProperty, new Color4(1f, 1f, 1f, 1f));
        }
        // Comes after bodyParts is assigned, since it walks that array. Until death the bones are
        // kinematic triggers without gravity, so they follow the animation instead of falling.
        EnableRagdoll(false);
    }

    /// <summary>
    /// Switching on also counts as death: the first time, it fires the objective and sets isDead.
    /// Switching off leaves isDead as it is.
    /// </summary>
    public void EnableRagdoll(bool enabled)
    {
        var ragdoll = GetComponent<Ragdoll>();
        if (ragdoll != null) ragdoll.SetSimulated(enabled);
        foreach (var part in bodyParts)
        {
            if (!EngineObject.Alive(part.rigidbody)) continue;
            part.rigidbody.IsKinematic = !enabled;
            part.rigidbody.UseGravity = enabled;
            part.collider.IsTrigger = !enabled;
        }
        if (enabled && !isDead)
        {
            GetComponent<TriggerObjective>()?.OnTrigger();
            isDead = true;
        }
    }

    protected override void Update()
    {
        if (disableHealth) return;
        // Brings Health back into 0 to MaxHealth once a frame: 130 of 100 becomes 100, and -10
        // after a heavy last hit becomes 0.
        if (Health <= 0) Health = 0;
        else if (Health > MaxHealth) Health = MaxHealth;
    }

    public void Damage(int damage)
    {
        HitsTaken++;
        // Runs before the checks below, so a corpse or an enemy with disableHealth still reacts.
        // An exception in one reaction is logged and the damage still counts, unless
        // RethrowExceptions is on.
        foreach (var r in hitReactions)
        {
            try { r.HitReaction(); }
            catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"HitReaction on '{Name}'"); }
        }
        if (Health <= 0 || disableHealth) return;
        if (damage < 0)
        {
            // a hit never heals
            Log.Warning($"[NPCHealth] Negative damage {damage} on '{Name}' ignored.");
            return;
        }
        // Health was above 0 here, so the block below runs only for the hit that crosses zero: 30
        // minus 40 gives -10 and kills, and the next hit returns early. Damage of 0 only brings
        // the reactions and the sound.
        Health -= damage;
        if (Health <= 0)
        {
            GetComponent<NPCEntity>()?.OnDeath();
            var capsule = GetComponent<CapsuleCollider>();
            // Goes off before the bones turn solid, otherwise the rag-doll would start inside the
            // enemy's own capsule.
            if (capsule != null) capsule.Enabled = false;
            EnableRagdoll(true);
            if (enableEyesGlow && eyeRenderer != null) eyeRenderer.Material.SetColor(Material.EmissionColorProperty, new Color4(0f, 0f, 0f, 1f));
            // Leaves the saveables at death already, while the body itself stays for corpseTime
            // seconds more.
            if (corpseRemoveType == CorpseRemoveType.Destroy) SceneServices.Get<IRuntimeSaveables>()?.RemoveSaveableObject(SceneObject);
            if (corpseRemoveType != CorpseRemoveType.None) Invoke(nameof(CorpseRemove), corpseTime);
            try { Died?.Invoke(this); }
            catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"Death of '{Name}'"); }
        }
        // Plays for the killing hit too, but not for hits that returned above.
        if (HtAudio != null) AudioSource.PlayClipAtPoint(HtAudio, Transform.Position, 1f);
    }

    /// <summary>
    /// Called by name through Invoke. It reads corpseRemoveType again, so a change made during the
    /// wait decides what happens.
    /// </summary>
    public void CorpseRemove()
    {
        if (corpseRemoveType == CorpseRemoveType.Disable) SceneObject.SetActive(false);
        else if (corpseRemoveType == CorpseRemoveType.Destroy) Destroy(SceneObject);
    }
}
