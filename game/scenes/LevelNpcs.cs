using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Level;
using WreckingHour.Npc;

namespace WreckingHour.Scenes;

/// <summary>The NPCs of each level: who stands where, on which route, on which side.</summary>
public static class LevelNpcs
{
    /// <summary>Place the NPCs of level <paramref name="number"/> of a mode under <paramref name="levelRoot"/>.</summary>
    public static void Populate(bool modern, int number, GameObject levelRoot)
    {
        EnsureManager();
        if (levelRoot == null) return;
        // The walkable area is only known once the whole level stands, so the NPCs are placed on its first frame.
        var go = new GameObject("NPC Placer");
        go.Transform.SetParent(levelRoot.Transform, false);
        var placer = go.AddComponent<LevelNpcPlacer>();
        placer.modern = modern;
        placer.levelNumber = Math.Max(1, number);
    }

    /// <summary>The scene's "NPC Manager" with its registry, made once.</summary>
    public static NpcDirectory EnsureManager()
    {
        var mgr = GameObject.Find("NPC Manager");
        if (mgr == null) mgr = new GameObject("NPC Manager");
        return mgr.GetComponent<NpcDirectory>() ?? mgr.AddComponent<NpcDirectory>();
    }

    /// <summary>What a level holds: how many of each side, how tough, whether a companion comes along.</summary>
    public readonly record struct Plan(int RedGang, int YellowGang, int Patrols, int Tough, int Melee, bool Companion, float Damage, float Inaccuracy);

    /// <summary>
    /// The rule each level's NPC set in the level table is made by (<see cref="LevelDef.Npcs"/>).
    /// Early levels: a few red-gang watchers and patrols that shoot wide and hit softly. Later: both gangs
    /// (who fight each other when they meet), more patrols, armoured rifles and bats, harder hits.
    /// </summary>
    public static Plan PlanFor(bool modern, int number)
    {
        int n = Math.Clamp(number, 1, 30);
        int hostiles = Math.Min((modern ? 3 : 2) + n, 14);
        bool twoGangs = n >= 3 || modern;
        int yellow = twoGangs ? hostiles / 2 : 0;
        int red = hostiles - yellow;
        int patrols = Math.Min(hostiles, 1 + n / 2);
        int tough = n >= 6 ? Math.Min(hostiles / 3, (n - 4) / 2) : 0;
        int melee = n >= 3 ? Math.Min(hostiles / 4, 1 + n / 5) : 0;
        bool companion = n % 3 == 1 || (modern && n % 4 == 2);
        float damage = 2f + Math.Min(n, 12) * 0.35f;
        float inaccuracy = Math.Max(3f, 9f - n * 0.45f);
        return new Plan(red, yellow, patrols, tough, melee, companion, damage, inaccuracy);
    }
}

/// <summary>Places a level's NPCs on the walkable area around the player on the level's first frame.</summary>
public sealed class LevelNpcPlacer : Component
{
    public bool modern;
    public int levelNumber = 1;
    public int placed;
    readonly List<Vector3> _taken = new();
    Vector3 _spawn;
    readonly List<Vector3> _path = new();
    Random _rnd;

    protected override void Start()
    {
        _rnd = new Random(levelNumber * 7919 + (modern ? 104729 : 0));
        var player = PlayerCamera.Main?.playerObj ?? GameObject.FindWithTag("Player");
        var center = player != null ? player.Transform.Position : Transform.Position;
        if (!NavMesh.SamplePosition(center, out center, 6f))
        {
            Log.Error($"Level {levelNumber} has no walkable area near the player; its NPCs are left out.");
            return;
        }
        var plan = LevelTable.Find(modern, levelNumber)?.Npcs ?? LevelNpcs.PlanFor(modern, levelNumber);
        var root = Transform.Parent;
        _spawn = center;
        // Down the street the player faces, the red gang first and the yellow one further on: the player
        // meets them by going their way, never with a gun at the back the moment the level starts.
        var facing = GameObject.FindWithTag("PlayerPos")?.Transform ?? player?.Transform;
        float ahead = facing != null ? YawTo(Vector3.Zero, new Vector3(facing.Forward.X, 0, facing.Forward.Z)) : 0f;
        float heading = ahead + ((float)_rnd.NextDouble() - 0.5f) * 30f;
        var redBase = center + Dir(heading) * 44f;
        var yellowBase = center + Dir(heading + ((float)_rnd.NextDouble() - 0.5f) * 16f) * 82f;
        var meet = (redBase + yellowBase) * 0.5f;

        int toughLeft = plan.Tough, meleeLeft = plan.Melee, patrolsLeft = plan.Patrols;
        for (int i = 0; i < plan.RedGang + plan.YellowGang; i++)
        {
            // Alternate the sides while both have members left, then the rest of the larger gang.
            int paired = 2 * Math.Min(plan.RedGang, plan.YellowGang);
            bool red = i < paired ? i % 2 == 0 : plan.RedGang > plan.YellowGang;
            int faction = red ? 2 : 3;
            var home = red ? redBase : yellowBase;
            if (!FindSpot(home, 2f, 9f, center, out var spot, hostile: true)) continue;
            var kind = toughLeft-- > 0 ? NpcKind.Tough : meleeLeft-- > 0 ? NpcKind.Melee : NpcKind.Standard;
            float yaw = YawTo(spot, center);
            var ai = NpcFactory.Create($"{(red ? "Red" : "Yellow")} {i + 1}", faction, spot, yaw, root, kind, plan.Damage, activate: false);
            ai.NPCAttackComponent = ai.GetComponent<NpcWeapon>();
            ai.GetComponent<NpcWeapon>().inaccuracy = plan.Inaccuracy;
            if (patrolsLeft > 0 && MakeRoute(ai, spot, meet, center) is { } route)
            {
                patrolsLeft--;
                ai.waypointGroup = route;
            }
            ai.GameObject.SetActive(true);
            placed++;
        }
        if (plan.Companion && FindSpot(center, 3f, 5f, center, out var near))
        {
            var friend = NpcFactory.Create("Companion", 1, near, YawTo(near, center), root, NpcKind.Standard, 8f, activate: false);
            friend.followPlayer = true;
            friend.GameObject.SetActive(true);
            placed++;
        }
    }

    static Vector3 Dir(float degrees) => new(MathF.Sin(degrees * Mathf.Deg2Rad), 0, MathF.Cos(degrees * Mathf.Deg2Rad));
    static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg;

    /// <summary>
    /// A free spot on the walkable area near <paramref name="around"/> that the player can reach, away from
    /// other NPCs and out of walls; a <paramref name="hostile"/> one also clear of the spawn (see
    /// <see cref="LevelNpcSpots.ClearOfSpawn"/>).
    /// </summary>
    bool FindSpot(Vector3 around, float minR, float maxR, Vector3 player, out Vector3 spot, bool hostile = false)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            float r = minR + (float)_rnd.NextDouble() * (maxR - minR) + attempt * 0.5f;
            var c = around + Dir((float)_rnd.NextDouble() * 360f) * r;
            if (!LevelNpcSpots.Usable(c, player, _taken, _path, out spot)) continue;
            if (hostile && !LevelNpcSpots.ClearOfSpawn(spot, _spawn)) continue;
            _taken.Add(spot);
            return true;
        }
        spot = default;
        return false;
    }

    /// <summary>A route from the NPC's spot toward where the gangs meet and back along a side street.</summary>
    WaypointRoute MakeRoute(AI ai, Vector3 from, Vector3 meet, Vector3 player)
    {
        var go = new GameObject($"{ai.Name} route");
        go.Transform.SetParent(Transform, false);
        var route = go.AddComponent<WaypointRoute>();
        var toward = meet - from;
        toward.Y = 0;
        var side = Vector3.Normalize(new Vector3(-toward.Z, 0, toward.X) + new Vector3(1e-4f, 0, 0));
        var wanted = new[] { from, from + toward * 0.45f, from + toward * 0.8f + side * 4f, from + side * 7f };
        foreach (var w in wanted)
            if (LevelNpcSpots.Usable(w, player, null, _path, out var p)) route.Add(p);
        if (route.Count >= 2) return route;
        Destroy(go);
        return null;
    }
}

/// <summary>The one test every NPC spot passes: on the walkable area, reachable, out of geometry, not crowded.</summary>
public static class LevelNpcSpots
{
    /// <summary>No hostile starts nearer the spawn than this.</summary>
    public const float SpawnClearance = 25f;
    /// <summary>Beyond this a standing NPC does not notice the player (its attack range, with a margin).</summary>
    public const float NoticeReach = 32f;

    /// <summary>
    /// A hostile's starting spot is fair to the player at <paramref name="spawn"/>: at least
    /// <see cref="SpawnClearance"/> away, and either beyond <see cref="NoticeReach"/> or with something solid
    /// between its eyes and the player's.
    /// </summary>
    public static bool ClearOfSpawn(Vector3 spot, Vector3 spawn)
    {
        float d = Vector3.Distance(spot, spawn);
        if (d < SpawnClearance) return false;
        if (d > NoticeReach) return true;
        var eye = spot + new Vector3(0, 1.6f, 0);
        var to = spawn + new Vector3(0, 1.5f, 0) - eye;
        float len = to.Length();
        return Physics.Raycast(eye, to / len, out _, len - 0.5f, Physics.DefaultRaycastLayers & ~(1 << KitLayers.Player), QueryTriggerInteraction.Ignore);
    }

    public static bool Usable(Vector3 wanted, Vector3 player, List<Vector3> taken, List<Vector3> path, out Vector3 spot)
    {
        if (!NavMesh.SamplePosition(wanted, out spot, 3f)) return false;
        if (Physics.CheckCapsule(spot + new Vector3(0, 0.45f, 0), spot + new Vector3(0, 1.55f, 0), 0.3f,
                Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return false;
        if (taken != null)
            foreach (var t in taken)
                if (Vector3.DistanceSquared(t, spot) < 9f) return false;
        return NavMesh.CalculatePath(player, spot, path);
    }
}
