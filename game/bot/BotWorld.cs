using System.Numerics;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;
using WreckingHour.Level;

namespace WreckingHour.Bot;

/// <summary>
/// The bot's eyes: finds the breakables and the hostiles of the level, checks which it can see (a ray
/// from the eye) and reach (the walkable area), and plans the walk to the chosen one. Scans are spread
/// out in time so a bot costs little next to the level it plays.
/// </summary>
public sealed class BotWorld
{
    /// <summary>
    /// Whether a character is against the player: an NPC of another faction than the player's (1), or a
    /// friendly one the player has shot at. Health without a brain (a prop) is no one's enemy.
    /// </summary>
    public static Func<Component, bool> IsHostile { get => Engine.LocalOfCurrent<Hostility>().IsHostile; set => Engine.LocalOfCurrent<Hostility>().IsHostile = value; }

    sealed class Hostility { public Func<Component, bool> IsHostile = NpcIsHostile; }

    public static bool NpcIsHostile(Component c)
    {
        var brain = c.GetComponent<NpcBrain>();
        return brain != null && (brain.factionNum != 1 || brain.playerAttacked);
    }


    readonly List<(Component c, Vector3 pos, float radius, bool hostile, bool reachable)> _found = new();
    PlayerWeapons _weapons;
    readonly List<Vector3> _path = new();
    int _pathFor = -1;
    float _nextScan = -1f, _nextPath = -1f, _nextSort = -1f;
    /// <summary>What a sight check found, and until when it stands (the target the bot is on is looked at every frame).</summary>
    readonly Dictionary<int, (bool visible, float until)> _sight = new();
    /// <summary>The bot's own number for each thing it has looked at: unique, unlike a hash code, and the same in every run.</summary>
    readonly Dictionary<Component, int> _ids = new(ReferenceEqualityComparer.Instance);
    int _lastId;
    readonly Dictionary<BreakableObject, (Vector3 pos, float radius, bool reachable)> _placed = new();
    readonly ByDistance _byDistance = new();

    sealed class ByDistance : IComparer<(Component c, Vector3 pos, float radius, bool hostile, bool reachable)>
    {
        public Vector3 Eye;
        public int Compare((Component c, Vector3 pos, float radius, bool hostile, bool reachable) a, (Component c, Vector3 pos, float radius, bool hostile, bool reachable) b) =>
            Vector3.DistanceSquared(a.pos, Eye).CompareTo(Vector3.DistanceSquared(b.pos, Eye));
    }

    /// <summary>Fill <paramref name="v"/> for this frame; false when there is no player to drive.</summary>
    public bool Look(BotView v, GameObject player, int chosenId)
    {
        if (player == null) return false;
        float now = Time.GameTime;
        v.Time = now;
        v.Feet = player.Transform.Position;
        var cam = Camera.Main;
        v.Eye = cam != null ? cam.Transform.Position : v.Feet + new Vector3(0, 1.6f, 0);
        v.ViewForward = cam != null ? cam.Transform.Forward : player.Transform.Forward;

        bool scanned = false;
        if (now >= _nextScan) { Scan(); _nextScan = now + 0.5f; scanned = true; }
        v.Targets.Clear();
        // Sight is checked for the nearest few only: the rest are far and wait their turn. The order
        // changes slowly as the player walks, so it is brought up to date a few times a second.
        if (scanned || now >= _nextSort)
        {
            _byDistance.Eye = v.Eye;
            _found.Sort(_byDistance);
            _nextSort = now + 0.2f;
        }
        if (scanned && _sight.Count > 256) _sight.Clear();
        if (scanned && _ids.Count > 1024) ForgetGone();
        for (int i = 0; i < _found.Count; i++)
        {
            var (c, pos, radius, hostile, reachable) = _found[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || Gone(c)) continue;
            // Breakables stand still between scans; characters move, so they are looked at afresh.
            if (hostile)
            {
                pos = Centre(c.GameObject, out radius);
                reachable = NavMesh.Current != null && NavMesh.SamplePosition(pos, out _, 4f);
            }
            var t = new BotTarget { Position = pos, Radius = radius, Hostile = hostile, Reachable = reachable, Id = IdOf(c) };
            if (c is BreakableObject b) { t.Score = b.score; t.HitPoints = MathF.Max(0f, b.hitPoints); }
            if (v.Targets.Count < 12)
            {
                // Others' sight is looked at again every tenth of a second: enough to notice one come
                // into view, and a dozen rays a frame less.
                if (t.Id == chosenId || hostile || !_sight.TryGetValue(t.Id, out var seen) || now >= seen.until)
                {
                    seen = (Sees(v.Eye, pos, c.GameObject), now + 0.1f);
                    _sight[t.Id] = seen;
                }
                t.Visible = seen.visible;
            }
            else if (!t.Reachable) continue;
            v.Targets.Add(t);
        }

        if (_weapons == null || _weapons.IsDestroyed)
            _weapons = player.Transform.Root.GameObject.GetComponentInChildren<PlayerWeapons>() ?? Objects.FindObjectOfType<PlayerWeapons>();
        var weapons = _weapons;
        v.Weapons.Clear();
        if (weapons != null)
        {
            for (int i = 0; i < weapons.weaponOrder.Length; i++)
            {
                var w = weapons.weaponOrder[i];
                var ws = w?.GetComponent<WeaponState>();
                // A gun with nothing left in it or in reserve is no use: the bot reaches for another.
                if (w == null || ws != null && !(ws.owned && (ws.magazineSize == 0 || ws.ammo + ws.reserveAmmo > 0))) continue;
                v.Weapons.Add(ws == null ? new BotWeapon(i, WeaponRole.Melee, 0f, 0f)
                    : new BotWeapon(i, ws.role, ws.DamagePerSecond, ws.range));
            }
            v.CurrentWeapon = weapons.currentWeaponIndex;
            v.Switching = weapons.switching;
            v.Grenades = weapons.grenades;
            var cur = weapons.currentWeapon;
            v.UsesAmmo = cur != null && cur.magazineSize > 0;
            v.Ammo = cur?.ammo ?? 1;
        }

        // The walk is planned for the target the brain is on, and re-planned twice a second.
        v.Path.Clear();
        int chosen = -1;
        for (int i = 0; i < v.Targets.Count; i++)
            if (v.Targets[i].Id == chosenId) { chosen = i; break; }
        if (chosen < 0 && v.Targets.Count > 0) chosen = 0;
        if (chosen >= 0)
        {
            var id = v.Targets[chosen].Id;
            if (id != _pathFor || now >= _nextPath)
            {
                _path.Clear();
                if (NavMesh.Current != null && Approach(v.Targets[chosen], v.Feet, out var goal))
                    NavMesh.CalculatePath(v.Feet, goal, _path);
                _pathFor = id;
                _nextPath = now + 0.5f;
            }
            v.Path.AddRange(_path);
        }
        return true;
    }

    /// <summary>
    /// A walkable spot beside the target on the player's side: the target itself stands on (or is) the
    /// ground, and its own top may be walkable but out of reach.
    /// </summary>
    static bool Approach(in BotTarget t, Vector3 feet, out Vector3 goal)
    {
        var away = feet - t.Position;
        away.Y = 0;
        var dir = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var side = new Vector3(dir.Z, 0, -dir.X);
        foreach (var d in (ReadOnlySpan<Vector3>)[dir, Vector3.Normalize(dir + side), Vector3.Normalize(dir - side), side, -side, -dir])
        {
            var probe = t.Position + d * (t.Radius + 1.2f);
            probe.Y = feet.Y;
            if (NavMesh.SamplePosition(probe, out goal, 1.5f) && MathF.Abs(goal.Y - feet.Y) < 3f) return true;
        }
        return NavMesh.SamplePosition(t.Position, out goal, 4f);
    }

    readonly List<BreakableObject> _scanBreakables = new();
    readonly List<IHealth> _scanHealth = new();

    void Scan()
    {
        _found.Clear();
        // One walk of the scene for both kinds (the enabled ones on active objects, in the objects' order),
        // where two searches by type each walked it.
        var breakables = _scanBreakables;
        var healths = _scanHealth;
        var all = Engine.Current.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var cs = go.Components;
            for (int j = 0; j < cs.Count; j++)
            {
                var c = cs[j];
                if (c.IsDestroyed || !c.Enabled) continue;
                if (c is BreakableObject b) breakables.Add(b);
                if (c is IHealth h) healths.Add(h);
            }
        }
        foreach (var b in breakables)
            if (!b.broken)
            {
                // Breakables stand where they were put: where they are and whether the walkable area
                // reaches them is worked out once.
                if (!_placed.TryGetValue(b, out var p))
                {
                    var pos = Centre(b.GameObject, out var r);
                    p = (pos, r, NavMesh.Current != null && NavMesh.SamplePosition(pos, out _, 4f));
                    _placed[b] = p;
                }
                _found.Add((b, p.pos, p.radius, false, p.reachable));
            }
        foreach (var h in healths)
        {
            if (h is BreakableObject || h is PlayerVitals || h.IsDead || h is not IDamageable || h is not Component c) continue;
            if (c.GameObject.CompareTag("Player") || !IsHostile(c)) continue;
            _found.Add((c, Centre(c.GameObject, out var r), r, true, false));
        }
        // Emptied: kept, they would hold the scene.
        breakables.Clear();
        healths.Clear();
    }

    static bool Gone(Component c) => c switch
    {
        BreakableObject b => b.broken,
        IHealth h => h.IsDead,
        _ => false,
    };

    [ThreadStatic] static List<Collider> _colliderScratch;
    static List<Collider> ColliderScratch => _colliderScratch ??= new();

    /// <summary>The middle of an object's colliders (its own or its children's), and a rough radius.</summary>
    public static Vector3 Centre(GameObject go, out float radius)
    {
        // The list is reused (a hostile's middle is looked for every frame) and emptied after: it would hold the scene.
        var cols = ColliderScratch;
        cols.Clear();
        go.CollectInChildren(cols);
        bool any = false;
        Bounds b = default;
        foreach (var c in cols)
        {
            if (!c.Enabled || c is CharacterController) continue;
            if (!any) { b = c.Bounds; any = true; }
            else b.Encapsulate(c.Bounds);
        }
        cols.Clear();
        if (!any) { radius = 0.5f; return go.Transform.Position + new Vector3(0, 0.5f, 0); }
        var e = b.Extents;
        // The smallest half-size: aiming within it hits whichever way the object stands.
        radius = MathF.Max(0.2f, MathF.Min(e.X, MathF.Min(e.Y, e.Z)));
        return b.Center;
    }

    /// <summary>A ray from the eye to <paramref name="point"/> meets <paramref name="target"/> (or a part of it) first.</summary>
    public static bool Sees(Vector3 eye, Vector3 point, GameObject target)
    {
        var to = point - eye;
        float d = to.Length();
        if (d < 1e-3f) return true;
        if (!Physics.Raycast(eye, to / d, out var hit, d + 0.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return false;
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.GameObject == target) return true;
        return false;
    }

    internal int IdOf(Component c)
    {
        if (!_ids.TryGetValue(c, out var id)) _ids[c] = id = ++_lastId;
        return id;
    }

    readonly List<Component> _gone = new();

    void ForgetGone()
    {
        foreach (var c in _ids.Keys) if (c.IsDestroyed) _gone.Add(c);
        foreach (var c in _gone) _ids.Remove(c);
        _gone.Clear();
    }
}
