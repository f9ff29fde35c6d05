using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Walks its object over the walkable area toward a destination: plans a path, follows it with
/// acceleration and braking, keeps clear of other agents and turns toward where it goes. Enabling it
/// attaches it to the walkable area at its position; an agent too far from it is off the mesh and does nothing.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 120f;
    public float StoppingDistance;
    public float Radius = 0.4f;
    public float Height = 1.8f;
    public bool AutoBraking = true;
    public bool UpdatePosition = true;
    public bool UpdateRotation = true;
    /// <summary>How far (metres) from the walkable area an agent may stand when it attaches.</summary>
    public float AttachDistance = 1f;

    bool _stopped;
    public bool IsStopped
    {
        get => _stopped;
        set => _stopped = value;
    }

    List<Vector3> _corners = new();
    int _next;
    bool _attachPending, _onMesh;
    int _meshVersion = -1;
    // Which of two agents on the very same spot steps which way: by the order they first came on,
    // which every run of a recording shares (object hash codes do not).
    int _serial;
    NavMesh _mesh;
    NavigationService _nav;
    Vector3 _velocity;

    public Vector3 Velocity => _velocity;
    public Vector3 Destination { get; private set; }
    public bool HasPath => _corners.Count > 0 && IsOnNavMesh;
    /// <summary>Paths are planned at once: never pending.</summary>
    public bool PathPending => false;

    public bool IsOnNavMesh
    {
        get { EnsureAttached(); return _onMesh && IsActiveAndEnabled; }
    }

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Transform.Position;
            float d = 0;
            for (int i = _next; i < _corners.Count; i++) { d += Vector3.Distance(p, _corners[i]); p = _corners[i]; }
            return d;
        }
    }

    /// <summary>The corners still ahead, current position first.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    protected override void Awake()
    {
        // Copies start with their own path state.
        _corners = new List<Vector3>();
        _mesh = null; _nav = null; _onMesh = false; _meshVersion = -1; _serial = 0;
    }

    protected override void OnEnable()
    {
        _nav = NavigationSystem.For(Engine.Current)?.Service;
        _nav?.Agents.Add(this);
        if (_serial == 0 && _nav != null) _serial = ++_nav.AgentSerials;
        _attachPending = true;
        _onMesh = false;
        _velocity = Vector3.Zero;
        _corners.Clear();
    }

    protected override void OnDisable()
    {
        _nav?.Agents.Remove(this);
        _onMesh = false;
        _velocity = Vector3.Zero;
        _corners.Clear();
    }

    void EnsureAttached()
    {
        if (_nav == null || !IsActiveAndEnabled) return;
        if (!_attachPending && _meshVersion == _nav.Version) return;
        _attachPending = false;
        _meshVersion = _nav.Version;
        _mesh = _nav.Current;
        _onMesh = _mesh.Nearest(Transform.Position, AttachDistance, out var p, out _);
        if (_onMesh) Transform.Position = p;
    }

    /// <summary>Plan a path to <paramref name="target"/>; false (and no path) when off the mesh or it cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        EnsureAttached();
        Destination = target;
        _corners.Clear();
        _next = 0;
        if (!_onMesh) return false;
        if (!_mesh.FindPath(Transform.Position, target, _corners, MathF.Max(AttachDistance, 2f))) { _corners.Clear(); return false; }
        _next = _corners.Count > 1 ? 1 : 0;
        return true;
    }

    public void ResetPath() { _corners.Clear(); _next = 0; }

    /// <summary>The walkable area changed under way: plan the way to the same destination again.</summary>
    internal void Replan()
    {
        if (_corners.Count > 0 && _onMesh && IsActiveAndEnabled) SetDestination(Destination);
    }

    /// <summary>Jump to a point and attach there.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        _corners.Clear();
        _velocity = Vector3.Zero;
        _attachPending = true;
        return IsOnNavMesh;
    }

    protected override void Update()
    {
        EnsureAttached();
        if (!_onMesh) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var pos = Transform.Position;
        var desired = Vector3.Zero;
        if (_corners.Count > 0 && !_stopped)
        {
            // Skip corners already reached.
            while (_next < _corners.Count - 1 && Horizontal(_corners[_next] - pos).Length() < MathF.Max(0.1f, Speed * dt)) _next++;
            var target = _corners[_next];
            var to = Horizontal(target - pos);
            float remaining = RemainingDistance;
            if (remaining <= MathF.Max(StoppingDistance, 0.05f) || Crowded(_corners[^1], remaining))
            {
                _corners.Clear();
            }
            else if (to.LengthSquared() > 1e-8f)
            {
                float speed = Speed;
                if (AutoBraking && Acceleration > 0f) speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)) + 0.05f);
                desired = Vector3.Normalize(to) * speed;
            }
        }
        desired += Separation(pos) * MathF.Max(Speed, 1f);
        float acc = _stopped ? MathF.Max(Acceleration, 1f) * 4f : MathF.Max(Acceleration, 0.01f);
        _velocity = Mathf.MoveTowards(_velocity, desired, acc * dt);
        if (_velocity.LengthSquared() < 1e-8f) { _velocity = Vector3.Zero; return; }
        var step = _velocity * dt;
        if (_corners.Count > 0 && _next == _corners.Count - 1)
        {
            // Do not overshoot the end.
            float left = Horizontal(_corners[^1] - pos).Length();
            if (step.Length() > left) step = step * (left / step.Length());
        }
        var np = pos + step;
        if (!Walkable(ref np, pos))
        {
            // Slide along the edge: try each axis alone.
            var nx = pos + new Vector3(step.X, 0, 0); var nz = pos + new Vector3(0, 0, step.Z);
            if (Walkable(ref nx, pos)) np = nx;
            else if (Walkable(ref nz, pos)) np = nz;
            else { _velocity = Vector3.Zero; return; }
        }
        _velocity = (np - pos) / dt;
        if (UpdatePosition) Transform.Position = np;
        if (UpdateRotation)
        {
            var flat = Horizontal(_velocity);
            if (flat.LengthSquared() > 0.01f)
            {
                var want = Mathf.LookRotation(flat);
                Transform.Rotation = Mathf.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
            }
        }
    }

    bool Walkable(ref Vector3 p, Vector3 from)
    {
        int n = _mesh.Locate(new Vector3(p.X, from.Y, p.Z), _mesh.Settings.StepHeight * 1.5f, _mesh.Settings.StepHeight * 1.5f);
        if (n < 0) return false;
        p.Y = _mesh.NodeY[n];
        return true;
    }

    /// <summary>Close to the end while another agent already stands on it: this is as near as it gets.</summary>
    bool Crowded(Vector3 end, float remaining)
    {
        foreach (var o in _nav.Agents)
        {
            if (o == this || !o._onMesh) continue;
            float reach = Radius + o.Radius + 0.2f;
            if (remaining <= reach && Horizontal(o.Transform.Position - end).Length() < o.Radius + 0.2f) return true;
        }
        return false;
    }

    Vector3 Separation(Vector3 pos)
    {
        var push = Vector3.Zero;
        foreach (var o in _nav.Agents)
        {
            if (o == this || !o._onMesh) continue;
            var d = Horizontal(pos - o.Transform.Position);
            float min = Radius + o.Radius + 0.1f;
            float l = d.Length();
            if (l >= min || MathF.Abs(pos.Y - o.Transform.Position.Y) > Height) continue;
            if (l < 1e-4f) d = new Vector3(1, 0, 0) * (_serial > o._serial ? 1 : -1);
            push += Vector3.Normalize(d) * ((min - l) / min);
        }
        return push;
    }

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);
}
