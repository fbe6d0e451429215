#pragma warning disable CS9191 // Jitter takes some arguments by in; passing them by ref reads the same
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> with collide-and-slide: it climbs steps up to
/// <see cref="StepOffset"/>, walks up slopes up to <see cref="SlopeLimit"/>, slides down steeper
/// ones, and reports where it touched. It blocks rigid bodies but does not push them; components
/// on its object implementing <see cref="IControllerHitHandler"/> hear of every contact and can.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _height = 2f, _radius = 0.5f, _skin = 0.08f, _step = 0.3f, _slope = 45f, _minMove;
    private Vector3 _center;
    private bool _warnedDisabled;

    private readonly List<(Collider c, Vector3 point, Vector3 normal)> _hits = new(8);
    private readonly List<IControllerHitHandler> _receivers = new(2);
    private int _receiversVersion = -1;
    private readonly ControllerColliderHit _hit = new();
    private Vector3 _groundNormal;

    public float Height
    {
        get => _height;
        set { float v = Bad(value) ? 2f : MathF.Abs(value); if (v == _height) return; _height = v; Changed(); }
    }

    public float Radius
    {
        get => _radius;
        set { float v = Bad(value) ? 0.5f : MathF.Max(0.01f, MathF.Abs(value)); if (v == _radius) return; _radius = v; Changed(); }
    }

    /// <summary>Centre of the capsule relative to the object's origin (turned with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set { var v = JConv.IsFinite(value) ? value : Vector3.Zero; if (v == _center) return; _center = v; Changed(); }
    }

    /// <summary>Gap kept between the capsule and what it touches; contacts within it count.</summary>
    public float SkinWidth
    {
        get => _skin;
        set => _skin = Bad(value) ? 0.08f : Maths.Clamp(value, 0.001f, 1f);
    }

    /// <summary>Highest step the controller walks onto.</summary>
    public float StepOffset
    {
        get => _step;
        set => _step = Bad(value) ? 0.3f : MathF.Max(0f, value);
    }

    /// <summary>Steepest slope, in degrees, the controller walks up; steeper ground makes it slide.</summary>
    public float SlopeLimit
    {
        get => _slope;
        set => _slope = Bad(value) ? 45f : Maths.Clamp(value, 0f, 180f);
    }

    /// <summary>Moves shorter than this are ignored.</summary>
    public float MinMoveDistance
    {
        get => _minMove;
        set => _minMove = Bad(value) ? 0f : MathF.Max(0f, value);
    }

    public CollisionFlags CollisionFlags { get; private set; }
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;
    /// <summary>Actual speed of the last move.</summary>
    public Vector3 Velocity { get; private set; }

    internal float HalfLength => MathF.Max(0f, _height * 0.5f - _radius);
    internal Vector3 WorldCenter => Transform.Position + Vector3.Transform(_center, Transform.Rotation);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale) =>
        into.Add(new OwnedCapsule(this, _radius, HalfLength * 2f));

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, not per second), sliding along what it hits.
    /// Returns where it touched.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
        {
            if (!_warnedDisabled) Log.Warning($"[Physics] Move called on the disabled character controller of '{Name}'.");
            _warnedDisabled = true;
            return CollisionFlags.None;
        }
        var w = world ?? PhysicsWorld.Instance;
        w.Flush();
        if (!JConv.IsFinite(motion)) motion = Vector3.Zero;
        _hits.Clear();
        var start = WorldCenter;
        var pos = Depenetrate(w, start);
        _feetStart = pos.Y - HalfLength - _radius;
        var flags = CollisionFlags.None;
        if (motion.Length() >= _minMove)
        {
            var horizontal = new Vector3(motion.X, 0f, motion.Z);
            float lift = _step > 0f && horizontal.LengthSquared() > 1e-12f && (IsGrounded || motion.Y <= 0f) ? _step : 0f;
            var end = Attempt(w, pos, horizontal, motion.Y, lift, ref flags);
            // a step that ends on nothing the controller can stand on does not count: walk without it
            if (lift > 0f && _downState == 2)
            {
                _hits.Clear();
                flags = CollisionFlags.None;
                end = Attempt(w, pos, horizontal, motion.Y, 0f, ref flags);
            }
            pos = end;
        }
        CollisionFlags = flags;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        if (pos != start) Transform.Position += pos - start;
        w.SyncController(this);
        Report(motion);
        return flags;
    }

    /// <summary>Moves by <paramref name="speed"/> per second horizontally with gravity applied; returns whether grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        _fall = IsGrounded ? 0f : _fall + PhysicsWorld.Instance.Gravity.Y * Time.DeltaTime;
        var v = new Vector3(speed.X, _fall, speed.Z);
        Move(v * Time.DeltaTime);
        return IsGrounded;
    }

    private float _fall, _feetStart;
    private int _downState; // 0 no contact below, 1 stood on ground, 2 touched only what cannot hold it

    private bool Walkable(Vector3 n)
    {
        float cos = Maths.Clamp(n.Y, -1f, 1f);
        return MathF.Acos(cos) * Maths.Rad2Deg <= _slope + 0.01f;
    }

    private enum Pass { Up, Side, Down }

    private Vector3 Attempt(PhysicsWorld w, Vector3 start, Vector3 horizontal, float vertical, float lift, ref CollisionFlags flags)
    {
        _groundNormal = Vector3.Zero;
        _downState = 0;
        var pos = start;
        float up = lift + MathF.Max(vertical, 0f);
        if (up > 0f) pos = Slide(w, pos, new Vector3(0, up, 0), Pass.Up, ref flags);
        float lifted = MathF.Min(lift, MathF.Max(0f, pos.Y - start.Y));
        if (horizontal.LengthSquared() > 0f) pos = Slide(w, pos, horizontal, Pass.Side, ref flags);
        float down = lifted + MathF.Max(-vertical, 0f);
        if (down > 0f) pos = Slide(w, pos, new Vector3(0, -down, 0), Pass.Down, ref flags);
        return pos;
    }

    private Vector3 Slide(PhysicsWorld w, Vector3 pos, Vector3 delta, Pass pass, ref CollisionFlags flags)
    {
        var remaining = delta;
        var firstDir = Vector3.Normalize(delta);
        for (int iter = 0; iter < 5; iter++)
        {
            float dist = remaining.Length();
            if (dist < 1e-5f) break;
            var dir = remaining / dist;
            if (!w.SweepController(this, pos, dir, dist + _skin, out float hitDist, out var normal, out var point, out var other))
            {
                pos += remaining;
                break;
            }
            float advance = MathF.Max(0f, hitDist - _skin);
            if (advance > dist) advance = dist;
            pos += dir * advance;
            remaining -= dir * advance;
            if (_hits.Count < 16) _hits.Add((other, point, normal));

            if (pass == Pass.Up)
            {
                flags |= CollisionFlags.Above;
                break;
            }
            if (pass == Pass.Down)
            {
                flags |= CollisionFlags.Below;
                var surface = w.GroundNormal(this, point, normal);
                bool onFace = SameFace(surface, normal);
                // an edge holds the controller only if it is no higher than a step above where the move began
                bool ground = onFace ? Walkable(normal) : Walkable(surface) && point.Y - _feetStart <= _step + _skin;
                _groundNormal = ground && !onFace ? surface : normal;
                if (_downState != 2) _downState = ground ? 1 : 2;
                if (ground) break;
                remaining -= normal * Vector3.Dot(remaining, normal); // slide down the steep face
                continue;
            }
            // sideways: only a real walkable face is climbed; edges, walls and steep ground block
            var n = normal;
            bool face = Walkable(n) && SameFace(w.SurfaceNormal(this, point, n), n);
            if (face) flags |= CollisionFlags.Below;
            else if (n.Y < -0.3f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            if (!face)
            {
                var flat = new Vector3(n.X, 0f, n.Z);
                if (flat.LengthSquared() > 1e-8f) n = Vector3.Normalize(flat);
            }
            remaining -= n * Vector3.Dot(remaining, n);
            // never slide back against the original direction
            if (Vector3.Dot(remaining, firstDir) < 0f) break;
        }
        return pos;
    }

    private static bool SameFace(Vector3 a, Vector3 b) => Vector3.Dot(a, b) > 0.995f;

    private Vector3 Depenetrate(PhysicsWorld w, Vector3 pos)
    {
        for (int i = 0; i < 4; i++)
        {
            if (!w.ControllerOverlap(this, pos, _radius + 0.002f, out var push)) break; // touching counts: sweeps cannot start in contact
            pos += push;
        }
        return pos;
    }

    private void Report(Vector3 motion)
    {
        if (_hits.Count == 0) return;
        var go = SceneObject;
        if (_receiversVersion != go.componentsVersion)
        {
            _receiversVersion = go.componentsVersion;
            _receivers.Clear();
            foreach (var c in go.components) if (c is IControllerHitHandler h) _receivers.Add(h);
        }
        if (_receivers.Count == 0) return;
        float len = motion.Length();
        var dir = len > 1e-6f ? motion / len : Vector3.Zero;
        for (int i = 0; i < _hits.Count; i++)
        {
            var (c, point, normal) = _hits[i];
            if (!c) continue;
            _hit.Controller = this;
            _hit.Collider = c;
            _hit.Point = point;
            _hit.Normal = normal;
            _hit.MoveDirection = dir;
            _hit.MoveLength = len;
            for (int k = 0; k < _receivers.Count; k++)
            {
                var r = _receivers[k];
                if (r is Component comp && !comp.IsActiveAndEnabled) continue;
                try { r.OnControllerColliderHit(_hit); }
                catch (Exception ex) when (!Runtime.RethrowExceptions)
                {
                    Log.Exception(ex, $"{r.GetType().Name}.OnControllerColliderHit on '{Name}'");
                }
            }
        }
        _hits.Clear();
    }
}
