using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// An upright capsule moved by code with collide-and-slide: it stops at walls and slides along them,
/// climbs steps up to <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/> degrees and
/// slides off steeper ones. Moves are swept, so fast moves at low frame rates do not pass through thin walls.
/// It is a capsule collider too: rays and casts hit it, triggers see it.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    public float StepOffset = 0.3f;
    public float SlopeLimit = 45f;
    public float SkinWidth = 0.02f;
    /// <summary>Moves shorter than this are skipped.</summary>
    public float MinMoveDistance;

    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>Displacement of the last move per second.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>How far it has dropped below the highest point since it last stood on ground (0 while grounded).</summary>
    public float FallDistance { get; private set; }
    /// <summary>The height of the last completed fall, set on the move that landed.</summary>
    public float LastFallDistance { get; private set; }
    /// <summary>Normal of the ground it stands on (up when airborne).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    /// <summary>The collider of the last thing it touched.</summary>
    public Collider LastHit { get; private set; }

    float _moveFeet;
    float _airTop = float.NaN, _groundY = float.NaN;
    readonly List<ShapeCollider> _cand = new();

    public CharacterController()
    {
        Radius = 0.5f;
        Height = 2f;
    }

    protected override void Awake()
    {
        base.Awake();
        _airTop = float.NaN; _groundY = float.NaN;
    }

    /// <summary>Move by <paramref name="motion"/> (world units, this frame) and report what was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = _world;
        if (world == null || !IsActiveAndEnabled)
        {
            Transform.Position += motion;
            return CollisionFlags.None;
        }
        if (motion.LengthSquared() < MinMoveDistance * MinMoveDistance) return CollisionFlags;
        world.Sync();
        world.Refresh(this);
        var start = _wCenter;
        var pos = start;
        var flags = CollisionFlags.None;
        float cosLimit = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathF.PI / 180f);
        bool wasGrounded = IsGrounded;
        Vector3 groundN = Vector3.UnitY;
        bool grounded = false;
        LastHit = null;
        Depenetrate(ref pos);
        _moveFeet = pos.Y - _wHalf.Y - _wHalf.X;
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float up = MathF.Max(motion.Y, 0f), down = MathF.Max(-motion.Y, 0f);
        float step = wasGrounded && motion.Y <= 0f && horizontal.LengthSquared() > 1e-10f ? StepOffset : 0f;

        // 1. up: the rise of the move plus room to step over something low
        if (up + step > 0f)
        {
            var before = pos;
            SlideMove(ref pos, new Vector3(0, up + step, 0), cosLimit, ref flags, ref grounded, ref groundN, 1);
            step = MathF.Max(0f, MathF.Min(step, pos.Y - before.Y));
        }
        // 2. across
        if (horizontal.LengthSquared() > 0f)
            SlideMove(ref pos, horizontal, cosLimit, ref flags, ref grounded, ref groundN, 4, keepLevel: true);
        // 3. down: the fall of the move plus what the step lifted
        if (down + step > 0f)
        {
            var f = CollisionFlags.None;
            // Reach a little further than asked so ground within the skin still counts as ground.
            float reach = down + step + SkinWidth * 2f;
            float y0 = pos.Y;
            SlideMove(ref pos, new Vector3(0, -reach, 0), cosLimit, ref f, ref grounded, ref groundN, 3);
            if ((f & CollisionFlags.Below) == 0 && y0 - pos.Y > down + step) pos.Y = y0 - (down + step);
            flags |= f;
        }
        Depenetrate(ref pos);

        var delta = pos - start;
        Transform.Position += delta;
        world.Refresh(this);
        float dt = Engine.Current.Clock.DeltaTime;
        Velocity = dt > 0f ? delta / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        GroundNormal = IsGrounded ? groundN : Vector3.UnitY;

        float y = Transform.Position.Y;
        if (IsGrounded)
        {
            if (!float.IsNaN(_airTop)) LastFallDistance = MathF.Max(0f, _airTop - y);
            _airTop = float.NaN;
            _groundY = y;
            FallDistance = 0f;
        }
        else
        {
            // The fall is measured from where it last stood (or the top of its jump, if higher).
            if (float.IsNaN(_airTop)) _airTop = float.IsNaN(_groundY) ? y : MathF.Max(_groundY, y);
            else if (y > _airTop) _airTop = y;
            FallDistance = MathF.Max(0f, _airTop - y);
        }
        return flags;
    }

    /// <summary>Walk at <paramref name="speed"/> (per second, horizontal) with gravity; returns whether grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Engine.Current.Clock.DeltaTime;
        _fallSpeed = IsGrounded ? 0f : _fallSpeed + Physics.Gravity.Y * dt;
        if (IsGrounded) _fallSpeed = -1f;
        Move(new Vector3(speed.X, 0, speed.Z) * dt + new Vector3(0, _fallSpeed * dt, 0));
        return IsGrounded;
    }

    float _fallSpeed;

    bool Blocks(ShapeCollider c)
    {
        if (c == this || c.IsTrigger) return false;
        if (c.Transform.IsChildOf(Transform) || (c.AttachedRigidbody != null && c.AttachedRigidbody.Transform == Transform)) return false;
        return _world.CanTouch(this, c);
    }

    void SlideMove(ref Vector3 pos, Vector3 move, float cosLimit, ref CollisionFlags flags, ref bool grounded, ref Vector3 groundN, int iterations, bool keepLevel = false)
    {
        var remaining = move;
        var firstDir = Vector3.Normalize(move);
        for (int it = 0; it < iterations && remaining.LengthSquared() > 1e-10f; it++)
        {
            if (!Sweep(pos, remaining, out float frac, out var n, out var hitCol))
            {
                pos += remaining;
                break;
            }
            float len = remaining.Length();
            float travel = MathF.Max(0f, frac * len - SkinWidth);
            var dir = remaining / len;
            pos += dir * travel;
            LastHit = hitCol;

            bool ground = n.Y >= cosLimit;
            if (!ground && dir.Y < 0f && n.Y > 0f && hitCol is ShapeCollider hc)
            {
                var contact = Geometry.ClosestPoint(hc, pos - new Vector3(0, _wHalf.Y, 0));
                if (OnLedge(contact, pos, cosLimit)) { ground = true; n = Vector3.UnitY; }
            }
            if (n.Y >= cosLimit && dir.Y <= 0f) { flags |= CollisionFlags.Below; grounded = true; groundN = n; }
            else if (n.Y < -0.3f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;

            var rest = dir * (len - travel);
            if (ground && dir.Y < 0f)
            {
                // Standing on walkable ground: the downward part is spent, nothing slides downhill.
                break;
            }
            var slideN = n;
            if (keepLevel && !ground && n.Y > 0f)
            {
                // A slope too steep to walk acts as a wall for walking: no climbing it.
                slideN = new Vector3(n.X, 0, n.Z);
                slideN = slideN.LengthSquared() > 1e-8f ? Vector3.Normalize(slideN) : n;
            }
            rest -= slideN * Vector3.Dot(rest, slideN);
            if (keepLevel && ground) rest.Y = MathF.Max(rest.Y, 0f);
            // Never slide back against the wanted direction (stops jitter in corners).
            if (Vector3.Dot(rest, firstDir) <= 0f && keepLevel) break;
            remaining = rest;
        }
    }

    /// <summary>Swept capsule against solid colliders: the fraction of <paramref name="move"/> before contact.</summary>
    bool Sweep(Vector3 pos, Vector3 move, out float frac, out Vector3 normal, out Collider hit)
    {
        frac = 1f; normal = default; hit = null;
        float r = _wHalf.X, half = _wHalf.Y;
        var end = pos + move;
        var ext = new Vector3(r, half + r, r) + new Vector3(SkinWidth * 2f);
        var min = Vector3.Min(pos, end) - ext; var max = Vector3.Max(pos, end) + ext;
        _cand.Clear();
        _world.Candidates(min, max, -1, QueryTriggerInteraction.Ignore, _cand);
        var probe = new CapsuleSupport(r, half);
        var rot = AxisRotation;
        bool any = false;
        foreach (var c in _cand)
        {
            if (!Blocks(c)) continue;
            _world.Refresh(c);
            if (!Narrow.Sweep(c, probe, rot, pos, move, min, max, out var l, out var n, out _)) continue;
            if (l <= 0f)
            {
                // Touching already: only a block when moving into it.
                if (!Narrow.Penetration(c, probe, rot, pos, min, max, out var pn, out _)) continue;
                if (Vector3.Dot(pn, move) >= 0f) continue;
                n = pn; l = 0f;
            }
            if (!any || l < frac)
            {
                frac = l; normal = n; hit = c; any = true;
            }
        }
        if (any && normal.LengthSquared() < 1e-12f) normal = -Vector3.Normalize(move);
        return any;
    }

    /// <summary>
    /// A rounded bottom resting on the edge of a step reports a steep normal; it is ground all the same when
    /// the surface just inside the edge is walkable and the edge sits within step height of the feet.
    /// </summary>
    bool OnLedge(Vector3 contact, Vector3 pos, float cosLimit)
    {
        // Measured from the feet where the move began, so a step-up cannot stack on itself.
        if (contact.Y - _moveFeet > StepOffset + SkinWidth) return false;
        var toAxis = new Vector3(pos.X - contact.X, 0, pos.Z - contact.Z);
        if (toAxis.LengthSquared() < 1e-8f) return true;
        // The surface the edge belongs to lies on the far side of the edge from the capsule axis.
        var from = contact - Vector3.Normalize(toAxis) * 0.03f + new Vector3(0, 0.1f, 0);
        if (!_world.Raycast(from, -Vector3.UnitY, 0.2f, -1, QueryTriggerInteraction.Ignore, out var h)) return false;
        return h.Normal.Y >= cosLimit && Blocks((ShapeCollider)h.Collider);
    }

    void Depenetrate(ref Vector3 pos)
    {
        float r = _wHalf.X, half = _wHalf.Y;
        var probe = new CapsuleSupport(r, half);
        var rot = AxisRotation;
        for (int it = 0; it < 4; it++)
        {
            var ext = new Vector3(r, half + r, r);
            _cand.Clear();
            _world.Candidates(pos - ext, pos + ext, -1, QueryTriggerInteraction.Ignore, _cand);
            bool moved = false;
            foreach (var c in _cand)
            {
                if (!Blocks(c)) continue;
                _world.Refresh(c);
                if (!Narrow.Penetration(c, probe, rot, pos, pos - ext, pos + ext, out var n, out var depth)) continue;
                if (depth < 1e-4f) continue;
                pos += n * (depth + SkinWidth * 0.5f);
                moved = true;
            }
            if (!moved) break;
        }
    }
}
