using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// Marks a loose physics object as draggable: its hold distance, its grab sound, how it floats in
/// water, and its saved physics state. It also carries the sale data the game's selling machine
/// reads; sale data is designer data and is not saved.
/// </summary>
public class DraggableObject : Behaviour, ITriggerHandler
{
    // ---- sale data ----
    /// <summary>Shown after "CODE NAME: " on the sale panel.</summary>
    public string itemName = "";
    /// <summary>Shown after "BRIEF: ".</summary>
    public string itemDescription = "";
    /// <summary>Lowest price, inclusive.</summary>
    public int minPrice;
    /// <summary>Upper price bound, exclusive.</summary>
    public int maxPrice;

    // ---- dragging ----
    /// <summary>Hold distance when <see cref="automaticDistance"/> is off.</summary>
    public float dragDistance = 2f;
    /// <summary>The object can also be used: the prompt offers its use beside "Grab".</summary>
    public bool dragAndUse;
    /// <summary>Hold at the distance at which it was grabbed.</summary>
    public bool automaticDistance = true;

    // ---- grab sound ----
    public DragSoundType soundType = DragSoundType.None;
    /// <summary>Played at the object when grabbed.</summary>
    public AudioClip? dragSound;
    public float dragVolume = 1f;

    // ---- water ----
    public bool enableWaterBuoyancy = true;
    /// <summary>Water triggers may spawn foam for it.</summary>
    public bool enableWaterFoam = true;
    /// <summary>Derive <see cref="density"/> from the mass and the collider's volume at creation.</summary>
    public bool calculateDensity;
    /// <summary>Relative to the water's density: below it floats, above it sinks.</summary>
    public float density = 0.75f;
    /// <summary>Voxel edge as a fraction of the object's bounds.</summary>
    public float normalizedVoxelSize = 0.5f;
    public float dragInWater = 1f, angularDragInWater = 1f;

    // ---- run time ----
    public WaterVolume? water;
    public Collider? m_collider;
    public Rigidbody? m_rigidbody;
    public float initialDrag, initialAngularDrag;
    /// <summary>Edge lengths of one voxel, in world units.</summary>
    public Vector3 voxelSize;
    /// <summary>Voxel centres in the object's local space; built on the first water contact.</summary>
    public Vector3[]? voxels;
    public bool isPlayedOnce;
    /// <summary>Saved: the once-only grab sound has played.</summary>
    public bool isPlayed;
    public bool isGrabbed;

    protected override void Awake()
    {
        m_collider = GetComponent<Collider>() ?? GetComponentInChildren<Collider>();
        m_rigidbody = GetComponent<Rigidbody>();
        if (m_rigidbody != null)
        {
            initialDrag = m_rigidbody!.Drag;
            initialAngularDrag = m_rigidbody.AngularDrag;
            if (calculateDensity && m_collider != null)
            {
                float volume = ColliderGeometry.Volume(m_collider!);
                if (volume > 1e-6f) density = m_rigidbody.Mass / volume;
                else Log.Warning($"[DraggableObject] {Name} has no volume to take its density from; kept {density}.");
            }
        }
    }

    // ---- grab sound ----
    public void OnRigidbodyDrag()
    {
        if (isPlayedOnce || dragSound is null || soundType == DragSoundType.None) return;
        if (soundType == DragSoundType.MoreTimes) PlaySound();
        else if (!isPlayed)
        {
            PlaySound();
            isPlayed = true;
        }
        isPlayedOnce = true;
    }

    public void OnRigidbodyRelease() => isPlayedOnce = false;

    private void PlaySound() => AudioSource.PlayClipAtPoint(dragSound, Transform.Position, dragVolume);

    // ---- water ----
    public void OnTriggerEnter(Collider other)
    {
        if (!enableWaterBuoyancy || other == null) return;
        var volume = other.GetComponent<WaterVolume>();
        if (volume == null) return;
        water = volume;
        if (voxels is null) BuildVoxels();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other == null || water == null || other.SceneObject != water!.SceneObject) return;
        water = null;
        // out of the water the body moves as it did before it went in
        if (m_rigidbody != null)
        {
            m_rigidbody!.Drag = initialDrag;
            m_rigidbody.AngularDrag = initialAngularDrag;
        }
    }

    /// <summary>Fills <see cref="voxels"/> with the cell centres of an n×n×n grid over the collider that lie inside it.</summary>
    public void BuildVoxels()
    {
        if (m_collider == null || !ColliderGeometry.TryGetLocalBounds(m_collider!, out var local))
        {
            voxels = Array.Empty<Vector3>();
            return;
        }
        // a bad fraction must not ask for millions of cells
        float f = float.IsFinite(normalizedVoxelSize) ? Math.Clamp(normalizedVoxelSize, 0.05f, 1f) : 0.5f;
        int n = Math.Max(1, (int)Math.Round(1f / f, MidpointRounding.ToEven));
        var ct = m_collider!.Transform;
        var tr = Transform;
        var cellLocal = local.Size * f;
        voxelSize = cellLocal * Vector3.Abs(ct.LossyScale);
        // collider frame to object frame, and the object frame placed where physics has the body
        var toObject = ct == tr ? Matrix4x4.Identity : ct.LocalToWorld * tr.WorldToLocal;
        var toWorld = BodyPose();
        var list = new List<Vector3>(n * n * n);
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        for (int k = 0; k < n; k++)
        {
            var p = local.Min + new Vector3((i + 0.5f) * cellLocal.X, (j + 0.5f) * cellLocal.Y, (k + 0.5f) * cellLocal.Z);
            // the cell is laid out in the collider's own frame, then tested on the body's real pose
            var inObject = Vector3.Transform(p, toObject);
            if (m_collider.Contains(Vector3.Transform(inObject, toWorld))) list.Add(inObject);
        }
        voxels = list.ToArray();
    }

    protected override void FixedUpdate()
    {
        if (water == null || voxels is not { Length: > 0 } || m_rigidbody == null) return;
        var body = m_rigidbody!;
        var w = water!;
        float dens = float.IsFinite(density) && density > 1e-4f ? density : 0.75f;
        var full = -Physics.Gravity * (body.Mass / dens * w.Density);
        var perVoxel = full / voxels.Length;
        float h = MathF.Max(voxelSize.Y, 1e-4f);
        var up = w.Up;
        var toWorld = BodyPose();
        float sum = 0f;
        for (int i = 0; i < voxels.Length; i++)
        {
            var p = Vector3.Transform(voxels[i], toWorld);
            float s = Maths.Clamp01((w.GetWaterLevel(p) - p.Y + h * 0.5f) / h);
            if (s <= 0f) continue;
            var tilt = Quaternion.Slerp(Rot.FromToRotation(up, w.GetSurfaceNormal(p)), Quaternion.Identity, s);
            body.AddForceAtPosition(Vector3.Transform(perVoxel * s, tilt), p);
            sum += s;
        }
        float S = Maths.Clamp01(sum / voxels.Length);
        body.Drag = initialDrag + S * (dragInWater - initialDrag);
        body.AngularDrag = initialAngularDrag + S * (angularDragInWater - initialAngularDrag);
    }

    // the transform trails the body between physics steps; forces act on the body where it is
    private Matrix4x4 BodyPose()
    {
        var tr = Transform;
        if (m_rigidbody == null) return tr.LocalToWorld;
        return Matrix4x4.CreateScale(tr.LossyScale) * Matrix4x4.CreateFromQuaternion(m_rigidbody!.Rotation) *
               Matrix4x4.CreateTranslation(m_rigidbody.Position);
    }

    // ---- saving ----
    /// <summary>The saved state, in a fixed key order. A carried object is saved as a free, falling body.</summary>
    public Dictionary<string, object> OnSave()
    {
        var body = m_rigidbody;
        bool alive = body != null;
        var tr = Transform;
        return new Dictionary<string, object>
        {
            ["position"] = tr.Position,
            ["rotation"] = tr.EulerAngles,
            ["isPlayed"] = isPlayed,
            ["rigidbody_kinematic"] = alive && body!.IsKinematic && !isGrabbed,
            ["rigidbody_gravity"] = !alive || body!.UseGravity || isGrabbed,
            ["rigidbody_freeze"] = alive && body!.FreezeRotation && !isGrabbed,
        };
    }

    /// <summary>Restores what <see cref="OnSave"/> wrote; missing or damaged entries keep the current value.</summary>
    public void OnLoad(JToken? token)
    {
        if (token is not JObject o) return;
        var tr = Transform;
        if (SavedValues.Vector(o["position"]) is { } pos) tr.Position = pos;
        if (SavedValues.Vector(o["rotation"]) is { } rot) tr.EulerAngles = rot;
        if (SavedValues.Bool(o["isPlayed"]) is { } played) isPlayed = played;
        if (m_rigidbody == null) return;
        var body = m_rigidbody!;
        if (SavedValues.Bool(o["rigidbody_kinematic"]) is { } k) body.IsKinematic = k;
        if (SavedValues.Bool(o["rigidbody_gravity"]) is { } g) body.UseGravity = g;
        if (SavedValues.Bool(o["rigidbody_freeze"]) is { } f) body.FreezeRotation = f;
    }
}
