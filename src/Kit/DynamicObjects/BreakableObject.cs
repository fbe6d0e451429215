using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Kestrel.Utility;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// A crate, pot or board that breaks into pieces when its health is used up, by damage or by a hit
/// hard enough (<see cref="BreakImpulse"/>), optionally freeing an object kept inside.
/// </summary>
public class BreakableObject : DamageBehaviour, ISaveable, ICollisionHandler
{
    public IRuntimeSaveables? saveGameHandler;
    public ObjectTemplate[] ObjectsInside = Array.Empty<ObjectTemplate>();
    public Transform? Center;
    public bool SpawnObjectInside, RandomObject, AddFloatingIcon;
    public ObjectTemplate? BrokenPrefab;
    public float ObjectHealth = 100f;
    public bool DestroyPieces;
    /// <summary>Seconds the pieces stay: from X (inclusive) to Y (exclusive).</summary>
    public Vector2 PiecesKeepRange = new(10f, 20f);
    public Vector3 BrokenRotation, SpawnedRotation;
    public bool ExplosionEffect;
    public float UpwardsModifer = 1.5f, ExplosionPower = 200f, ExplosionRadius = 0.5f;
    public AudioClip? BreakSound;
    public float BreakVolume = 1f;
    /// <summary>A collision impulse (N·s) at or above this breaks the object outright; 0 = only damage breaks it.</summary>
    public float BreakImpulse;
    public bool isBroken;

    /// <summary>The broken version made by the last break, if any.</summary>
    public SceneObject? brokenInstance { get; private set; }

    protected override void Awake() => saveGameHandler ??= SceneServices.Get<IRuntimeSaveables>();

    public override void ApplyDamage(int damageAmount)
    {
        if (isBroken) return;
        ObjectHealth -= damageAmount;
        if (ObjectHealth > 0f) return;
        ObjectHealth = 0f;
        isBroken = true;
        BreakObject();
    }

    public override bool IsAlive() => !isBroken;

    public void OnCollisionEnter(Collision collision)
    {
        if (isBroken || BreakImpulse <= 0f) return;
        if (collision.Impulse.Length() >= BreakImpulse) ApplyDamage(int.MaxValue);
    }

    public void BreakObject()
    {
        if (BrokenPrefab == null)
        {
            Log.Error("[Breakable Object] Broken Prefab is missing!");
            return;
        }
        var t = Transform;
        SceneObject.SetActive(false);
        var broken = brokenInstance = Templates.Instantiate(BrokenPrefab!, t.Position, Rot.Euler(t.EulerAngles + BrokenRotation));
        if (SpawnObjectInside && ObjectsInside.Length > 0)
        {
            var pick = ObjectsInside[RandomObject ? Random.Shared.Next(ObjectsInside.Length) : 0];
            var at = Center != null ? Center!.Position : t.Position;
            if (pick != null)
            {
                var spawned = saveGameHandler != null
                    ? saveGameHandler!.InstantiateSaveableReference(pick!, at, Rot.Euler(SpawnedRotation))
                    : Templates.Instantiate(pick!, at, Rot.Euler(SpawnedRotation));
                if (AddFloatingIcon && spawned != null) SceneServices.Get<IFloatingIcons>()?.AddFloatingIcon(spawned);
            }
        }
        // the pieces' bodies join the physics world only at its next step; a push before that is lost
        if (ExplosionEffect && Center != null) Physics.SyncTransforms();
        float longest = 0f;
        foreach (var c in broken.GetComponentsInChildren<Collider>(true))
        {
            if (DestroyPieces)
            {
                int lo = (int)PiecesKeepRange.X, hi = Math.Max(lo + 1, (int)PiecesKeepRange.Y);
                float keep = Random.Shared.Next(lo, hi);
                longest = MathF.Max(longest, keep);
                (c.SceneObject.GetComponent<DestroyAfterCall>() ?? c.SceneObject.AddComponent<DestroyAfterCall>()).DestroyObject(keep);
            }
            if (ExplosionEffect && Center != null && c.AttachedRigidbody is { } rb)
                rb.AddExplosionForce(ExplosionPower, Center!.Position, ExplosionRadius, UpwardsModifer);
        }
        if (DestroyPieces) Destroy(broken, longest);
        if (BreakSound != null) Utilities.PlayOneShot3D(t.Position, BreakSound, BreakVolume);
    }

    public Dictionary<string, object?>? OnSave() => new()
    {
        ["breakable_health"] = ObjectHealth,
        ["is_broken"] = isBroken,
    };

    public void OnLoad(JToken token)
    {
        if (token is not JObject o) return;
        if (SavedValues.Float(o["breakable_health"]) is { } h) ObjectHealth = h;
        if (SavedValues.Bool(o["is_broken"]) is { } b) isBroken = b;
        if (isBroken) SceneObject.SetActive(false);
    }
}
