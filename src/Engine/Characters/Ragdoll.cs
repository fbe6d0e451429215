using System.Numerics;
using Engine.Physics;

namespace Engine.Characters;

/// <summary>
/// The rag-doll of a character: the bodies of the bones under <see cref="Root"/>, kinematic and
/// following the clip while animated, falling under physics once simulated. Sits on the
/// character's root, beside its animator.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Vector3> _prev = new(), _cur = new();
    private bool _simulated, _collected;
    private float _lastDt;

    /// <summary>The top bone (the hips); every body under it is a bone.</summary>
    public Transform? Root { get; set; }

    /// <summary>Bone bodies, parents before children.</summary>
    public IReadOnlyList<Rigidbody> Bodies { get { EnsureCollected(); return _bodies; } }

    /// <summary>The collider on each body's own object, by the index of <see cref="Bodies"/>.</summary>
    public IReadOnlyList<Collider> Colliders { get { EnsureCollected(); return _colliders; } }

    public bool IsSimulated => _simulated;

    /// <summary>Raised after each switch, with true for simulated.</summary>
    public event Action<Ragdoll, bool>? Switched;

    /// <summary>True once every bone body has come to rest.</summary>
    public bool IsAsleep
    {
        get
        {
            EnsureCollected();
            foreach (var b in _bodies) if (EngineObject.Alive(b) && !b.IsSleeping) return false;
            return _bodies.Count > 0;
        }
    }

    protected internal override void Awake() => EnsureCollected();

    private void EnsureCollected()
    {
        if (!_collected) Collect();
    }

    /// <summary>Gathers the bone bodies under <see cref="Root"/>; a bone body with no collider of its own is skipped with a log line.</summary>
    public void Collect()
    {
        _collected = true;
        _bodies.Clear();
        _colliders.Clear();
        var top = Root ?? Transform;
        var found = new List<Rigidbody>();
        top.SceneObject.CollectInChildren(found, true);
        foreach (var rb in found)
        {
            var col = rb.SceneObject.GetComponent<Collider>();
            if (col is null)
            {
                Log.Info($"[Ragdoll] Bone '{rb.Name}' of '{Name}' has a body but no collider; skipped.");
                continue;
            }
            _bodies.Add(rb);
            _colliders.Add(col);
        }
        _prev.Clear();
        _cur.Clear();
        foreach (var rb in _bodies) { _prev.Add(rb.Transform.Position); _cur.Add(rb.Transform.Position); }
    }

    /// <summary>Notes that a bone has no body (scene data that leaves one out): logged once, the bone just rides along.</summary>
    public static void SkipBone(string character, string bone) =>
        Log.Info($"[Ragdoll] Bone '{bone}' of '{character}' has no body; skipped.");

    /// <summary>Hands the bones to physics (true) or back to the animation (false).</summary>
    public void SetSimulated(bool simulated)
    {
        EnsureCollected();
        _simulated = simulated;
        foreach (var a in GetComponents<Animation.Animator>()) a.Enabled = !simulated;
        foreach (var a in GetComponents<Animation.Animation>()) a.Enabled = !simulated;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!EngineObject.Alive(rb)) continue;
            rb.IsKinematic = !simulated;
            rb.UseGravity = simulated;
            if (simulated)
            {
                // carry on with the speed the clip gave the bone
                var v = _lastDt > 0f ? (_cur[i] - _prev[i]) / _lastDt : Vector3.Zero;
                rb.Velocity = JConvSafe(v);
                rb.WakeUp();
            }
        }
        try { Switched?.Invoke(this, simulated); }
        catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"Ragdoll switch on '{Name}'"); }
    }

    private static Vector3 JConvSafe(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return Vector3.Zero;
        float len = v.Length();
        return len > 20f ? v * (20f / len) : v;
    }

    /// <summary>The bone body nearest a world point (by its collider's surface), or null without bodies.</summary>
    public Rigidbody? NearestBody(Vector3 point)
    {
        EnsureCollected();
        Rigidbody? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (!EngineObject.Alive(_colliders[i])) continue;
            float d = Vector3.DistanceSquared(_colliders[i].ClosestPoint(point), point);
            if (d < bestD) { bestD = d; best = _bodies[i]; }
        }
        return best;
    }

    /// <summary>Pushes the bone nearest <paramref name="point"/> there (a shot, a blow); only a simulated rag-doll moves.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Impulse) =>
        NearestBody(point)?.AddForceAtPosition(force, point, mode);

    protected internal override void LateUpdate()
    {
        if (_simulated) return;
        // the last two animated poses give the bones their speed when physics takes over
        _lastDt = Time.DeltaTime;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _prev[i] = _cur[i];
            if (EngineObject.Alive(_bodies[i])) _cur[i] = _bodies[i].Transform.Position;
        }
    }
}
