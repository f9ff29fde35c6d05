using System.Numerics;
using Platform.Kit;

namespace WreckingHour.Bot;

/// <summary>Something the bot may shoot: a breakable, or a hostile that is after the player.</summary>
public struct BotTarget
{
    /// <summary>Where to aim (the middle of its bounds).</summary>
    public Vector3 Position;
    /// <summary>Roughly how big it is, for the aim tolerance (metres).</summary>
    public float Radius;
    /// <summary>A ray from the eye reaches it first.</summary>
    public bool Visible;
    /// <summary>The walkable area leads to it (a path was found).</summary>
    public bool Reachable;
    /// <summary>A hostile character rather than a breakable: it shoots back, so it comes first when close.</summary>
    public bool Hostile;
    /// <summary>Which breakable or character this is, so the bot stays on one target.</summary>
    public int Id;
    /// <summary>Points it is worth (0: not known, all count the same).</summary>
    public int Score;
    /// <summary>Damage it still takes to break (0: not known).</summary>
    public float HitPoints;
}

/// <summary>A weapon in the player's hands, as the bot weighs it.</summary>
/// <param name="Index">Its place in the inventory (what its number key selects).</param>
/// <param name="Role">What it is for.</param>
/// <param name="DamagePerSecond">How hard it hits with the trigger held: the better of two of a role wins.</param>
/// <param name="Range">How far its shots reach (metres).</param>
public readonly record struct BotWeapon(int Index, WeaponRole Role, float DamagePerSecond, float Range)
{
    public static BotWeapon Of(int index, WeaponDef def) => new(index, def.Role, def.DamagePerSecond, def.Range);
}

/// <summary>What the bot knows about itself and the level this frame.</summary>
public sealed class BotView
{
    public float Time;
    /// <summary>The player's feet and the eye (camera) position.</summary>
    public Vector3 Feet, Eye;
    /// <summary>Where the view looks (unit vector).</summary>
    public Vector3 ViewForward = Vector3.UnitZ;
    public readonly List<BotTarget> Targets = new();
    /// <summary>The walking path to the chosen target, corners from the player's feet; empty when none.</summary>
    public readonly List<Vector3> Path = new();
    public int CurrentWeapon = -1;
    /// <summary>The weapons the player holds and can use (not empty), by inventory index.</summary>
    public readonly List<BotWeapon> Weapons = new();
    public bool Switching;
    public int Ammo = 1, Grenades;
    /// <summary>The weapon reloads (has a magazine).</summary>
    public bool UsesAmmo;
}

/// <summary>
/// The bot's decisions, with nothing of the scene in them: which target, where to walk, where to look,
/// when to fire, which weapon, when to throw. The world side fills a <see cref="BotView"/>; this turns it
/// into the same frame of input a player's keys and mouse would give.
/// </summary>
public sealed class BotBrain
{
    /// <summary>Degrees the view turns at most per frame (a quick flick of the mouse).</summary>
    public float MaxTurn = 12f;
    /// <summary>Fire when the aim is this close to the target's edge, degrees (at least).</summary>
    public float MinTolerance = 1.0f;
    /// <summary>Near enough to shoot without walking closer.</summary>
    public float ShootRange = 18f;
    /// <summary>Corners closer than this count as reached.</summary>
    public float CornerReach = 0.6f;
    /// <summary>Hostiles closer than this are dealt with before any breakable.</summary>
    public float ThreatRange = 20f;

    /// <summary>+1 or -1: the kit's sign for "look right" and "look up" (the bot finds it out by watching).</summary>
    public float YawSign = 1f, PitchSign = 1f;

    public int TargetId { get; private set; } = -1;
    float _lastGrenade = -100f, _lastPress = -100f, _lastSwitch = -100f;
    float _prevYawErr = float.NaN, _prevPitchErr = float.NaN, _sentYaw, _sentPitch;
    int _yawWrong, _pitchWrong;

    /// <summary>Metres of walking a point of damage is worth: breaking costs time as walking does.</summary>
    const float MetresPerHitPoint = 0.05f;
    /// <summary>Extra metres for a target out of sight: the way round is longer than the straight line.</summary>
    const float HiddenDetour = 15f;

    /// <summary>
    /// The target to go for: close hostiles first; then the breakable that pays best for the time it
    /// takes (points over the walk to it plus the time to break it, a hidden one counting a detour), the
    /// one we are on a little favoured so the bot does not dither.
    /// </summary>
    public static int Choose(BotView v, int currentId, float threatRange, IReadOnlyDictionary<int, float> setAside = null)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < v.Targets.Count; i++)
        {
            var t = v.Targets[i];
            float d = Vector3.Distance(v.Eye, t.Position);
            if (!t.Visible && !t.Reachable) continue;
            if (setAside != null && setAside.TryGetValue(t.Id, out var until) && v.Time < until) continue;
            float score;
            if (t.Hostile)
            {
                if (!t.Visible || d >= threatRange) continue; // far hostiles are left alone
                score = d - 100_000f;
            }
            else
            {
                float cost = d + t.HitPoints * MetresPerHitPoint + (t.Visible ? 0f : HiddenDetour);
                if (t.Id == currentId) cost = MathF.Max(0.1f, cost - 3f);
                score = cost / MathF.Max(1, t.Score);
            }
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    /// <summary>Yaw (degrees, positive to the right of +Z) and pitch (degrees, positive up) of a direction.</summary>
    public static (float yaw, float pitch) Angles(Vector3 dir)
    {
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        float flat = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
        float pitch = MathF.Atan2(dir.Y, flat) * 180f / MathF.PI;
        return (yaw, pitch);
    }

    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Walking input (x strafe, y forward) towards the next corner of <paramref name="path"/>, for a body facing <paramref name="facingYaw"/>.</summary>
    public static Vector2 MoveAlong(IReadOnlyList<Vector3> path, Vector3 feet, float facingYaw, float reach)
    {
        for (int i = 0; i < path.Count; i++)
        {
            var to = path[i] - feet;
            to.Y = 0;
            if (to.Length() < reach) continue;
            // A corner already walked past (the path is planned now and then, from where the feet were):
            // going back to it would have the bot pace to and fro.
            if (i + 1 < path.Count)
            {
                var seg = path[i + 1] - path[i];
                seg.Y = 0;
                if (Vector3.Dot(-to, seg) > 0f) continue;
            }
            var dir = Vector3.Normalize(to);
            float a = facingYaw * MathF.PI / 180f;
            var fwd = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            return new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd));
        }
        return Vector2.Zero;
    }

    /// <summary>Whether the view is on the target: the angle to its centre within its apparent size.</summary>
    public bool OnTarget(BotView v, in BotTarget t)
    {
        var to = t.Position - v.Eye;
        float d = to.Length();
        if (d < 1e-3f) return true;
        float cos = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(v.ViewForward));
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
        float tol = MathF.Max(MinTolerance, MathF.Atan2(t.Radius * 0.7f, d) * 180f / MathF.PI);
        return angle <= tol;
    }

    /// <summary>Weapon for a target at <paramref name="distance"/> among those held, or -1 to keep the current one.</summary>
    /// <remarks>
    /// By role first: the rifle has the most damage a second, so it is the tool for most things; the
    /// scattergun's burst up close; the launcher for what takes a lot of breaking (a car, a statue) when
    /// it stands far enough off for the blast; the marksman's weapon and the sidearm when nothing better
    /// is left. Of two weapons of a role the one that hits harder wins; a weapon whose shots do not reach
    /// that far is passed over. With none of these, the last weapon held.
    /// </remarks>
    public static int PickWeapon(IReadOnlyList<BotWeapon> held, float distance, bool hostile, float toughness = 0f)
    {
        WeaponRole[] order = distance switch
        {
            < 6f => hostile ? CloseFight : Close,
            _ when toughness >= 250f && distance > 8f && !hostile => Tough,
            < 20f => Middle,
            _ => Far,
        };
        foreach (var role in order)
        {
            int best = -1;
            float bestDps = float.MinValue;
            for (int i = 0; i < held.Count; i++)
            {
                var w = held[i];
                if (w.Role != role || (role != WeaponRole.Melee && w.Range < distance)) continue;
                if (w.DamagePerSecond > bestDps) { best = w.Index; bestDps = w.DamagePerSecond; }
            }
            if (best >= 0) return best;
        }
        return held.Count > 0 ? held[^1].Index : -1;
    }

    // What to reach for, best first, by how far off the target is. The launcher is never used close by:
    // its blast would take the player too.
    static readonly WeaponRole[] CloseFight = [WeaponRole.Scatter, WeaponRole.Automatic, WeaponRole.Rifle, WeaponRole.Sidearm, WeaponRole.Marksman, WeaponRole.Melee];
    static readonly WeaponRole[] Close = [WeaponRole.Scatter, WeaponRole.Rifle, WeaponRole.Automatic, WeaponRole.Sidearm, WeaponRole.Marksman, WeaponRole.Melee];
    static readonly WeaponRole[] Tough = [WeaponRole.Launcher, WeaponRole.Rifle, WeaponRole.Automatic, WeaponRole.Scatter, WeaponRole.Marksman, WeaponRole.Sidearm, WeaponRole.Melee];
    static readonly WeaponRole[] Middle = [WeaponRole.Rifle, WeaponRole.Automatic, WeaponRole.Scatter, WeaponRole.Sidearm, WeaponRole.Marksman, WeaponRole.Launcher, WeaponRole.Melee];
    static readonly WeaponRole[] Far = [WeaponRole.Rifle, WeaponRole.Marksman, WeaponRole.Automatic, WeaponRole.Launcher, WeaponRole.Sidearm, WeaponRole.Scatter, WeaponRole.Melee];

    /// <summary>Seconds on one target before it is set aside for a while (out of reach after all, or too tough).</summary>
    public float Patience = 15f;
    /// <summary>Seconds a target stays set aside.</summary>
    public float SetAsideFor = 25f;

    readonly Dictionary<int, float> _setAside = new();
    float _targetSince;
    Vector3 _stuckFrom;
    float _stuckCheck = -1f, _unstickUntil = -1f;
    int _unstickSide = 1;

    /// <summary>Targets set aside, with the time they may be chosen again.</summary>
    public IReadOnlyDictionary<int, float> SetAside => _setAside;

    public void Decide(BotView v, ref PlayerInputFrame f)
    {
        f = default;
        f.selectWeapon = -1;
        int idx = Choose(v, TargetId, ThreatRange, _setAside);
        if (idx < 0) { TargetId = -1; return; }
        var t = v.Targets[idx];
        if (t.Id != TargetId) { TargetId = t.Id; _targetSince = v.Time; _prevYawErr = _prevPitchErr = float.NaN; }
        else if (v.Time - _targetSince > Patience || (!t.Visible && v.Path.Count == 0 && v.Time - _targetSince > 1.5f))
        {
            // Long on one target and it still stands, or out of sight with no way there: try the others first.
            _setAside[t.Id] = v.Time + SetAsideFor;
            TargetId = -1;
            return;
        }

        // Look: turn towards the target a bounded step a frame, learning the kit's signs as it goes.
        var (viewYaw, viewPitch) = Angles(v.ViewForward);
        var (wantYaw, wantPitch) = Angles(t.Position - v.Eye);
        float yawErr = DeltaAngle(viewYaw, wantYaw), pitchErr = wantPitch - viewPitch;
        Learn(ref YawSign, ref _yawWrong, _prevYawErr, yawErr, _sentYaw);
        Learn(ref PitchSign, ref _pitchWrong, _prevPitchErr, pitchErr, _sentPitch);
        _sentYaw = Math.Clamp(yawErr, -MaxTurn, MaxTurn);
        _sentPitch = Math.Clamp(pitchErr, -MaxTurn, MaxTurn);
        f.look = new Vector2(_sentYaw * YawSign, _sentPitch * PitchSign);
        _prevYawErr = yawErr;
        _prevPitchErr = pitchErr;

        float dist = Vector3.Distance(v.Eye, t.Position);
        // Walk: along the path while the target is out of sight or out of range.
        if (!t.Visible || dist > ShootRange)
        {
            f.move = MoveAlong(v.Path, v.Feet, viewYaw, CornerReach);
            f.sprintHeld = !t.Visible && f.move.Y > 0.7f;
            Unstick(v, ref f);
        }
        else if (t.Hostile && dist < 8f)
            f.move = new Vector2(MathF.Sin(v.Time * 1.7f), -0.3f); // sidestep while trading shots

        // Weapon: the right tool for the distance, switched only now and then.
        int want = PickWeapon(v.Weapons, dist, t.Hostile, t.HitPoints);
        if (want >= 0 && want != v.CurrentWeapon && !v.Switching && v.Time - _lastSwitch > 1.5f)
        {
            f.selectWeapon = want;
            _lastSwitch = v.Time;
            return;
        }
        if (v.UsesAmmo && v.Ammo <= 0) { f.reloadPressed = v.Time - _lastPress > 0.5f; _lastPress = f.reloadPressed ? v.Time : _lastPress; return; }

        if (!t.Visible || v.Switching || !OnTarget(v, t)) return;
        // A cluster of breakables in throwing range gets a grenade.
        if (!t.Hostile && v.Grenades > 0 && dist is > 6f and < 16f && v.Time - _lastGrenade > 6f && Neighbours(v, t.Position, 4f) >= 2)
        {
            f.grenadeHeld = true;
            _lastGrenade = v.Time;
            return;
        }
        f.fireHeld = true;
        // Press again now and then so semi-automatic weapons keep firing too.
        if (v.Time - _lastPress > 0.25f) { f.firePressed = true; _lastPress = v.Time; }
        f.aimHeld = dist > 25f;
    }

    /// <summary>Walking but not getting anywhere (a kerb, a corner, another body): jump and step aside for a moment.</summary>
    void Unstick(BotView v, ref PlayerInputFrame f)
    {
        if (v.Time < _unstickUntil)
        {
            f.move = new Vector2(_unstickSide, 0.3f);
            return;
        }
        if (f.move.LengthSquared() < 0.01f) { _stuckCheck = -1f; return; }
        if (_stuckCheck < 0f) { _stuckCheck = v.Time; _stuckFrom = v.Feet; return; }
        if (v.Time - _stuckCheck < 1.5f) return;
        bool stuck = Vector3.Distance(_stuckFrom, v.Feet) < 0.4f;
        _stuckCheck = v.Time;
        _stuckFrom = v.Feet;
        if (!stuck) return;
        f.jumpPressed = true;
        _unstickSide = -_unstickSide;
        _unstickUntil = v.Time + 0.6f;
        f.move = new Vector2(_unstickSide, 0.3f);
    }

    static int Neighbours(BotView v, Vector3 p, float r)
    {
        int n = 0;
        foreach (var t in v.Targets) if (!t.Hostile && Vector3.Distance(t.Position, p) < r) n++;
        return n - 1;
    }

    /// <summary>If turning by what we sent made the error grow three times running, the kit turns the other way.</summary>
    static void Learn(ref float sign, ref int wrong, float prevErr, float err, float sent)
    {
        if (float.IsNaN(prevErr) || MathF.Abs(sent) < 0.5f) return;
        // We asked to close |sent| degrees; a correct sign shrinks the error, a wrong one grows it.
        if (MathF.Abs(err) > MathF.Abs(prevErr) + MathF.Abs(sent) * 0.5f) wrong++;
        else if (MathF.Abs(err) < MathF.Abs(prevErr)) wrong = 0;
        if (wrong >= 3) { sign = -sign; wrong = 0; }
    }
}
