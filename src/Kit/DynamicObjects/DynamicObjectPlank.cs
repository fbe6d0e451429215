using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Kestrel.Utility;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// A board nailed across a jammed door: held still until used, then knocked loose by a shove from
/// the player's side. Where it hangs on a joint, the joint's break force decides whether the shove
/// tears it off.
/// </summary>
public class DynamicObjectPlank : Behaviour, ISaveable
{
    public float strenght = 10f;
    public AudioClip[] woodCrack = Array.Empty<AudioClip>();
    public Rigidbody? objRigidbody;
    public AudioSource? audioSource;

    protected override void Awake()
    {
        objRigidbody ??= GetComponent<Rigidbody>();
        audioSource ??= GetComponent<AudioSource>();
        // a plank on a joint hangs from its nails (the joint's break force decides when it tears off);
        // one without is simply held still until used
        var joint = GetComponent<Joint>();
        if (joint != null) joint!.Broken += (_, _) => Loosen();
        else if (objRigidbody != null)
        {
            objRigidbody!.IsKinematic = true;
            objRigidbody.UseGravity = false;
        }
    }

    private void Loosen()
    {
        if (this == null || !Enabled) return;
        SceneObject.Tag = "Untagged";
        SceneObject.Layer = 0;
        Enabled = false;
    }

    protected override void Start()
    {
        var own = GetComponent<Collider>();
        var player = SceneObject.FindWithTag("Player")?.GetComponent<CharacterController>();
        if (own != null && player != null) Physics.IgnoreCollision(own!, player!);
    }

    public void UseObject()
    {
        if (!Enabled) return;
        var rb = objRigidbody;
        if (rb == null) return;
        var joint = GetComponent<Joint>();
        bool loose = joint == null || joint!.IsDestroyed;
        if (loose)
        {
            rb!.IsKinematic = false;
            rb.UseGravity = true;
        }
        if (woodCrack.Length > 0 && audioSource != null) audioSource!.PlayOneShot(woodCrack[Random.Shared.Next(woodCrack.Length)]);
        var forward = Utilities.MainPlayerCamera?.Transform.Forward ?? -Transform.Forward;
        rb!.AddForce(forward * strenght * 10f, ForceMode.Impulse);
        if (loose) Loosen(); // else the joint breaks under the shove, or holds

    }

    public Dictionary<string, object?>? OnSave() => new()
    {
        ["isEnabled"] = Enabled,
        ["position"] = Transform.Position,
        ["rotation"] = Transform.EulerAngles,
        ["rigidbody_kinematic"] = objRigidbody?.IsKinematic ?? true,
        ["rigidbody_gravity"] = objRigidbody?.UseGravity ?? false,
        ["rigidbody_freeze"] = objRigidbody != null && objRigidbody!.Constraints != RigidbodyConstraints.None,
    };

    public void OnLoad(JToken token)
    {
        if (token is not JObject o) return;
        if (SavedValues.Bool(o["isEnabled"]) is { } en) Enabled = en;
        if (SavedValues.Vector(o["position"]) is { } p) Transform.Position = p;
        if (SavedValues.Vector(o["rotation"]) is { } r) Transform.EulerAngles = r;
        if (objRigidbody == null) return;
        if (SavedValues.Bool(o["rigidbody_kinematic"]) is { } k) objRigidbody!.IsKinematic = k;
        if (SavedValues.Bool(o["rigidbody_gravity"]) is { } g) objRigidbody!.UseGravity = g;
        if (SavedValues.Bool(o["rigidbody_freeze"]) is { } f) objRigidbody!.Constraints = f ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None;
    }
}
