using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the scene's navigation mesh to a destination: plans a path, steers along
/// its corners with speed, acceleration and turning limits, brakes to stop within its stopping
/// distance, keeps clear of other agents and re-plans when obstacles change the mesh.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    /// <summary>Degrees a second.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>How far the object's origin sits above the floor point the agent walks.</summary>
    public float baseOffset;
    /// <summary>False: the agent simulates but leaves the object's position to someone else (root motion).</summary>
    public bool updatePosition = true;
    /// <summary>False: the agent leaves the object's rotation alone.</summary>
    public bool updateRotation = true;
    /// <summary>0 is the most important; an agent gives way to those with a lower number.</summary>
    public int avoidancePriority = 50;
    /// <summary>Steer around and keep apart from other agents.</summary>
    public bool avoidAgents = true;

    private readonly NavMeshPath _path = new();
    private bool _hasPath, _onMesh, _located, _loggedOffMesh, _stopped;
    private Vector3 _position, _destination, _velocity, _desired;
    private int _cell = -1, _corner, _pathVersion = -1;
    private NavMeshData? _data;

    // ---------------------------------------------------------------- state

    public NavMeshPathStatus pathStatus => _hasPath ? _path.status : NavMeshPathStatus.PathInvalid;
    public bool hasPath => _hasPath && _path.count > 0;
    /// <summary>Paths are computed at once; never pending.</summary>
    public bool pathPending => false;
    public bool isOnNavMesh { get { Locate(); return _onMesh; } }
    public Vector3 velocity { get => _velocity; set => _velocity = IsFinite(value) ? value : Vector3.Zero; }
    public Vector3 desiredVelocity => _desired;

    /// <summary>Stopped agents brake to a halt but keep their path.</summary>
    public bool isStopped
    {
        get => _stopped;
        set => _stopped = value;
    }

    public Vector3 destination
    {
        get => _hasPath ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path; infinity without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return float.PositiveInfinity;
            float d = Vector3.Distance(_position, _path.buffer[Math.Min(_corner, _path.count - 1)]);
            for (int i = _corner + 1; i < _path.count; i++) d += Vector3.Distance(_path.buffer[i - 1], _path.buffer[i]);
            return d;
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => hasPath ? _path.buffer[Math.Min(_corner, _path.count - 1)] : _position;

    /// <summary>Where the agent stands on the mesh (also when it does not move the object).</summary>
    public Vector3 nextPosition
    {
        get => _position;
        set
        {
            if (!IsFinite(value) || NavMesh.Query() is not { } q) return;
            _cell = -1;
            _position = q.MoveAlong(_position, value, ref _cell);
        }
    }

    /// <summary>The current path (a copy).</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath();
            if (_hasPath) p.CopyFrom(_path);
            return p;
        }
    }

    internal NavMeshPath CurrentPath => _path;

    // ---------------------------------------------------------------- operations

    /// <summary>Plans a path to <paramref name="target"/>; false when the target is not a point or the agent is off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsFinite(target))
        {
            Log.Warning($"[Navigation] Agent '{Name}' refused a destination that is not a finite point: {target}.");
            return false;
        }
        Locate();
        if (!_onMesh) return false;
        _destination = target;
        Plan();
        return _path.status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Computes a path from where the agent stands without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        if (result is null) return false;
        Locate();
        if (!_onMesh || !IsFinite(targetPosition)) { result.ClearCorners(); return false; }
        return NavMesh.CalculatePath(_position, targetPosition, result);
    }

    public void ResetPath()
    {
        _hasPath = false;
        _path.ClearCorners();
        _corner = 0;
    }

    /// <summary>Moves the agent to a point on the mesh at once, dropping its path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!IsFinite(newPosition))
        {
            Log.Warning($"[Navigation] Agent '{Name}' refused a warp to a point that is not finite: {newPosition}.");
            return false;
        }
        var q = NavMesh.Query();
        if (q is null || !q.Nearest(newPosition, MathF.Max(radius, 0.1f) + _dataStep(), out var p, out _))
        {
            Log.Warning($"[Navigation] Agent '{Name}' cannot warp to {newPosition}: no navigation mesh there.");
            return false;
        }
        _data = NavMesh.Data;
        _position = p;
        _cell = q.CellUnder(p);
        _onMesh = _located = true;
        _velocity = _desired = Vector3.Zero;
        ResetPath();
        Apply(0f);
        return true;
    }

    /// <summary>Moves by an offset along the mesh, sliding on its edges (for root motion and scripted shoves).</summary>
    public void Move(Vector3 offset)
    {
        if (!IsFinite(offset)) return;
        Locate();
        if (!_onMesh || NavMesh.Query() is not { } q) return;
        _position = q.MoveAlong(_position, _position + offset, ref _cell);
        Apply(0f);
    }

    private float _dataStep() => NavMesh.Data?.settings.stepHeight + NavMesh.Data?.settings.agentHeight * 0.5f ?? 1f;

    // ---------------------------------------------------------------- lifecycle

    protected internal override void OnEnable() => SceneServices.Register(this);
    protected internal override void OnDisable() => SceneServices.Unregister(this);

    protected internal override void Start() => Locate();

    /// <summary>Finds the agent's floor point the first time the mesh is there; an agent off the mesh says so once and stays.</summary>
    private void Locate()
    {
        if (_located) return;
        var q = NavMesh.Query();
        if (q is null)
        {
            if (!_loggedOffMesh) Log.Warning($"[Navigation] Agent '{Name}' has no navigation mesh in the scene; it stays where it is.");
            _loggedOffMesh = true;
            return;
        }
        _located = true;
        _data = NavMesh.Data;
        var at = Transform.Position - new Vector3(0, baseOffset, 0);
        if (IsFinite(at) && q.Nearest(at, MathF.Max(radius, 0.1f) + _dataStep(), out var p, out _))
        {
            _position = p;
            _cell = q.CellUnder(p);
            _onMesh = true;
        }
        else
        {
            _onMesh = false;
            _position = at;
            if (!_loggedOffMesh) Log.Warning($"[Navigation] Agent '{Name}' was created off the navigation mesh at {at}; it stays where it is.");
            _loggedOffMesh = true;
        }
    }

    private void Plan()
    {
        _hasPath = true;
        _corner = 1;
        _pathVersion = _data?.Version ?? -1;
        if (NavMesh.Query() is not { } q) { _path.ClearCorners(); return; }
        q.FindPath(_position, _destination, _path);
        if (_path.status == NavMeshPathStatus.PathInvalid) _hasPath = false;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        Locate();
        if (!_onMesh || dt <= 0f) return;
        if (_hasPath && _data is not null && _data.Version != _pathVersion) Plan();
        if (NavMesh.Query() is not { } q) return;

        Steer(dt);
        if (avoidAgents) Avoid();
        var step = _desired - _velocity;
        float maxDv = MathF.Max(0f, acceleration) * dt;
        float len = step.Length();
        _velocity = len <= maxDv || len < 1e-6f ? _desired : _velocity + step * (maxDv / len);
        var target = _position + _velocity * dt;
        _position = q.MoveAlong(_position, target, ref _cell);
        if (avoidAgents) Separate(q);
        Apply(dt);
    }

    private void Steer(float dt)
    {
        _desired = Vector3.Zero;
        if (!hasPath || _stopped) return;
        // corners passed (or reached) are dropped
        float reach = MathF.Max(0.05f, speed * dt);
        while (_corner < _path.count - 1 && Flat(_path.buffer[_corner] - _position).Length() <= reach) _corner++;
        if (_corner >= _path.count) _corner = _path.count - 1;
        float left = remainingDistance;
        if (left <= MathF.Max(stoppingDistance, 0.01f)) return;
        var to = Flat(_path.buffer[_corner] - _position);
        float dist = to.Length();
        if (dist < 1e-5f) return;
        float v = MathF.Max(0f, speed);
        if (autoBraking && _corner == _path.count - 1 || autoBraking && left - stoppingDistance < v * v / (2f * MathF.Max(0.01f, acceleration)))
            v = MathF.Min(v, MathF.Sqrt(2f * MathF.Max(0.01f, acceleration) * MathF.Max(0f, left - stoppingDistance)));
        _desired = to / dist * v;
    }

    /// <summary>Sidesteps to the right of an agent coming the other way, slows behind one going the same way.</summary>
    private void Avoid()
    {
        float sp = _desired.Length();
        if (sp < 1e-4f) return;
        var dir = _desired / sp;
        var right = new Vector3(dir.Z, 0, -dir.X);
        float look = radius * 2f + sp * 0.8f + 0.5f;
        var others = SceneServices.All<NavMeshAgent>();
        var push = Vector3.Zero;
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (ReferenceEquals(o, this) || !o._onMesh) continue;
            var d = Flat(o._position - _position);
            float dist = d.Length();
            float both = radius + o.radius;
            if (dist > look + o.radius || dist < 1e-5f) continue;
            float ahead = Vector3.Dot(d, dir);
            if (ahead <= 0f) continue;
            float side = Vector3.Dot(d, right);
            if (MathF.Abs(side) > both + 0.2f) continue;
            float w = 1f - MathF.Min(1f, MathF.Max(0f, dist - both) / look);
            // coming towards us (or standing): step aside, away from its side; going our way: hold back
            bool headOn = Vector3.Dot(o._velocity, dir) < sp * 0.5f;
            if (headOn) push += (side >= 0f ? -right : right) * (sp * w);
            else push -= dir * (sp * w * 0.6f);
        }
        if (push == Vector3.Zero) return;
        var nd = _desired + push;
        float l = nd.Length();
        _desired = l > 1e-5f ? nd / l * MathF.Min(sp, l + sp * 0.3f) : Vector3.Zero;
    }

    /// <summary>Pushes out of any agent it overlaps, sharing the push by priority.</summary>
    private void Separate(NavMeshQuery q)
    {
        var others = SceneServices.All<NavMeshAgent>();
        var push = Vector3.Zero;
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (ReferenceEquals(o, this) || !o._onMesh || !o.avoidAgents) continue;
            var d = Flat(_position - o._position);
            float dist = d.Length();
            float both = radius + o.radius;
            if (dist >= both || MathF.Abs(_position.Y - o._position.Y) > MathF.Max(height, o.height)) continue;
            float share = o.avoidancePriority < avoidancePriority ? 1f : o.avoidancePriority > avoidancePriority ? 0f : 0.5f;
            if (share == 0f) continue;
            var n = dist > 1e-5f ? d / dist : new Vector3(MathF.Cos(GetHashCode()), 0, MathF.Sin(GetHashCode()));
            push += n * ((both - dist) * share);
        }
        if (push != Vector3.Zero) _position = q.MoveAlong(_position, _position + push, ref _cell);
    }

    private void Apply(float dt)
    {
        var t = Transform;
        if (updatePosition) t.Position = _position + new Vector3(0, baseOffset, 0);
        if (!updateRotation) return;
        var flat = Flat(_velocity);
        if (flat.LengthSquared() < 0.01f) return;
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-flat.X, -flat.Z));
        if (dt <= 0f) { t.Rotation = want; return; }
        float maxDeg = MathF.Max(0f, angularSpeed) * dt;
        var cur = t.Rotation;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(cur, want)));
        float angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        t.Rotation = angle <= maxDeg || angle < 1e-3f ? want : Quaternion.Slerp(cur, want, maxDeg / angle);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
