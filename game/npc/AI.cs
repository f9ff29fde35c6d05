using System.Collections;
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Cameras;

namespace WreckingHour.Npc;

/// <summary>
/// The behaviour of every non-player character: companions that follow the player on command, and
/// fighters that stand watch, patrol, listen for gunfire, search and attack. It runs as routines: one
/// behaviour routine (StandWatch, Patrol or AttackTarget) beside a turn, the model yaw and the footsteps.
/// This file holds the data, the set-up, the spawn routine and the player's commands; perception,
/// movement and combat live in the other AI.*.cs files.
/// </summary>
public partial class AI : NpcBrain
{
    // ---- references ----
    public Transform myTransform;
    /// <summary>The child with the animator and the visible model; empty means the NPC itself.</summary>
    public Transform objectWithAnims;
    public Animator AnimatorComponent;
    public Collider[] colliders = Array.Empty<Collider>();
    public AudioSource footstepsFx;
    public Transform playerTransform;
    public PlayerMotor FPSWalker;
    public PlayerWeapons PlayerWeaponsComponent;
    public WeaponState WeaponBehaviorComponent;
    public NpcWeapon NPCAttackComponent;
    public DamageReceiver CharacterDamageComponent;
    public GameObject NPCMgrObj;
    public NpcDirectory NPCRegistryComponent;

    // ---- configuration ----
    public float randomSpawnChance = 1f;
    public bool patrolOnce;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float idleYaw, movingYaw;
    public float shootRange = 15f;
    public float listenRange = 30f;
    public float delayShootTime = 0.35f;
    public float shotDuration;
    public bool cancelAttackTaunt;
    public float vocalVol = 0.7f;
    public AudioClip stayFx1, stayFx2, followFx1, followFx2, jokeFx, jokeFx2;
    public int jokeActivate = 33;
    public AudioClip[] tauntSnds = Array.Empty<AudioClip>();
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public AudioClip[] alertSnds = Array.Empty<AudioClip>();
    public float alertVol = 0.7f;
    public AudioClip[] footSteps = Array.Empty<AudioClip>();
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f;
    public float runStepTime = 1f;
    public bool drawDebugGizmos;

    // ---- state ----
    public float spawnTime;
    public Vector3 startPosition;
    public bool collisionState;
    public float speedAmt = 1f;
    public float lastRunTime;
    public float yawAmt;
    public float stepInterval;
    public Transform curWayPoint;
    public bool countBackwards;
    public float commandedTime;
    public float talkedTime;
    public int jokeCount;
    public float jokePlaying;
    public bool animInit, animInitialized;
    public float attackRangeAmt = 30f;
    /// <summary>Largest angle (degrees) between facing and aim at which the NPC attacks.</summary>
    public readonly float shootAngle = 3f;
    public bool targetVisible;
    public Vector3 targetPos;
    public float targetDistance;
    public Vector3 targetDirection;
    public List<RaycastHit> hits = new();
    public RaycastHit attackHit;
    public bool sightBlocked;
    public bool playerIsBehind;
    public bool pursueTarget;
    public float timeout;
    public bool heardTarget;
    public bool attackFinished = true;
    public bool turning;
    /// <summary>Last time a taunt or alert was said.</summary>
    public float lastTauntTime = -100f;
    /// <summary>The alert line of the current attack has been said.</summary>
    public bool alertTaunt;
    /// <summary>Set-up could not find what an NPC needs (the registry or the player camera): no behaviour.</summary>
    public bool inert;

    Routine _turnRoutine, _footstepRoutine, _yawRoutine;
    static readonly WaitForSeconds Pass = new(0.3f);
    static readonly WaitForSeconds SpawnDelay = new(0.1f);
    static readonly WaitForSeconds LevelGrace = new(1f);

    AI Target => TargetAIComponent as AI;

    /// <summary>The level holds the player out of play (not started, paused, over): see <see cref="NpcDirectory.playerHeld"/>.</summary>
    bool PlayerHeld => NPCRegistryComponent != null && NPCRegistryComponent.playerHeld;

    // ---------------------------------------------------------------- set-up

    protected override void Awake()
    {
        // The bodies of the routines an NPC starts again and again are made with it, not in its first fight
        // (a copy gets its own: a copied body would still step the original).
        _attackBody = new AttackRoutine(this);
        _shootBody = new ShootRoutine(this);
        _turnBody = new TurnRoutine(this);
        _attackRun = _shootRun = _turnRoutine = null;
    }

    protected override void OnEnable()
    {
        // An inert NPC stays so until it is switched on again; then it tries afresh.
        inert = false;
        myTransform = Transform;
        upVec = Vector3.UnitY;
        startPosition = myTransform.Position;
        timeout = 0f;
        attackedTime = -16f;
        if (jokeFx != null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;
        // The sources are added once, however often the NPC is switched off and on.
        footstepsFx ??= NewSource(footStepVol);
        vocalFx ??= NewSource(vocalVol);
        searchMask = 1059841;
        if (objectWithAnims == null) objectWithAnims = myTransform;
        AnimatorComponent = objectWithAnims.GetComponent<Animator>();

        var cam = PlayerCamera.Main as CameraControl;
        if (cam == null)
        {
            inert = true;
            Log.Error($"NPC '{Name}' has no player camera (CameraControl on the main camera) to find the player by; it stays still.");
            return;
        }
        playerObj = cam.playerObj;
        playerTransform = playerObj?.Transform;
        ResolvePlayerWeapons(cam);
        FPSWalker = playerObj?.GetComponent<PlayerMotor>();
        NPCAttackComponent = GetComponent<NpcWeapon>();
        CharacterDamageComponent = GetComponent<DamageReceiver>();
        colliders = GetComponentsInChildren<Collider>();
        attackRangeAmt = attackRange;
        SetAnimState(0);
        if (!spawned)
        {
            StopAllRoutines();
            StartRoutine(SpawnNPC());
        }
    }

    AudioSource NewSource(float volume)
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.SpatialBlend = 1f; s.Volume = volume; s.Pitch = 1f; s.DopplerLevel = 0f;
        s.BypassEffects = s.BypassListenerEffects = s.BypassReverbZones = true;
        s.MaxDistance = 10f; s.LinearRolloff = true; s.PlayOnAwake = false;
        return s;
    }

    /// <summary>
    /// The player's inventory sits under the camera's weapon object, which the camera itself finds on its
    /// first frame: until then it is looked for through the player's vitals, and again whenever it is missing.
    /// </summary>
    PlayerWeapons ResolvePlayerWeapons(CameraControl cam = null)
    {
        if (PlayerWeaponsComponent != null) return PlayerWeaponsComponent;
        cam ??= PlayerCamera.Main as CameraControl;
        var weaponObj = cam?.weaponObj ?? playerObj?.GetComponent<PlayerVitals>()?.weaponObj;
        PlayerWeaponsComponent = weaponObj?.GetComponentInChildren<PlayerWeapons>();
        return PlayerWeaponsComponent;
    }

    protected override void Start()
    {
        NPCMgrObj = GameObject.Find("NPC Manager");
        NPCRegistryComponent = NPCMgrObj?.GetComponent<NpcDirectory>();
        if (NPCRegistryComponent == null)
        {
            if (!inert) Log.Error($"NPC '{Name}' finds no \"NPC Manager\" with an NPC registry in the scene; it stays still.");
            inert = true;
            StopAllRoutines();
            return;
        }
        if (inert) { StopAllRoutines(); return; }
        NPCRegistryComponent.Register(this);
        playerObj = (PlayerCamera.Main as CameraControl)?.playerObj ?? playerObj;
        playerTransform = playerObj?.Transform;
        agent = GetComponent<NavMeshAgent>();
        if (Rng.Value > randomSpawnChance)
        {
            NPCRegistryComponent.Unregister(this);
            Destroy(GameObject);
        }
    }

    // ---------------------------------------------------------------- spawn

    public override IEnumerator SpawnNPC()
    {
        yield return SpawnDelay;
        if (inert) yield break;
        agent = GetComponent<NavMeshAgent>();
        if (agent == null)
        {
            Log.Error($"NPC '{Name}' has no navigation agent; it stays still.");
            yield break;
        }
        agent.Enabled = false;
        agent.Enabled = true;
        agent.Speed = runSpeed;
        agent.Acceleration = 60f;
        if (!agent.IsOnNavMesh)
        {
            yield return null;
            if (!agent.IsOnNavMesh)
            {
                Log.Info("<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.");
                yield break;
            }
        }
        spawnTime = Time.GameTime;
        if (_footstepRoutine == null || _footstepRoutine.IsDone) _footstepRoutine = StartRoutine(PlayFootSteps());
        if (objectWithAnims != myTransform && (_yawRoutine == null || _yawRoutine.IsDone)) _yawRoutine = StartRoutine(UpdateModelYaw());

        if (huntPlayer)
        {
            factionNum = 2;
            target = playerTransform;
            targetEyeHeight = PlayerBodyHeight;
            attackRange = 2048f;
            if (target != null) lastVisibleTargetPosition = TargetPoint();
            StartAttack();
            speedAmt = runSpeed;
            if (playerTransform != null) TravelToPoint(playerTransform.Position);
            yield break;
        }
        var route = waypointGroup;
        if (!standWatch && route != null && firstWaypoint >= 1 && firstWaypoint <= route.Count && route.wayPoints[firstWaypoint - 1] != null)
        {
            curWayPoint = route.wayPoints[firstWaypoint - 1];
            speedAmt = runSpeed;
            startPosition = curWayPoint.Position;
            TravelToPoint(curWayPoint.Position);
            StartRoutine(Patrol());
            yield break;
        }
        TravelToPoint(startPosition);
        StartRoutine(StandWatch());
    }

    /// <summary>
    /// The first call in the NPC's life makes the behaviour passes run every frame so its first travel
    /// order is looked at again at once; the next call ends that for good.
    /// </summary>
    public void InitializeAnim()
    {
        if (animInit || animInitialized) animInit = false;
        else animInit = animInitialized = true;
    }

    // ---------------------------------------------------------------- commands

    public override void CommandNPC()
    {
        float now = Time.GameTime;
        if (factionNum == 1 && followOnUse && now > commandedTime + 0.5f)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = now;
            if (attackFinished && !turning && playerTransform != null)
            {
                StartTurn(playerTransform.Position, 10f, 2f, false);
            }
            bool jokeBusy = jokeFx != null && jokePlaying + jokeFx.Length >= now;
            if (followPlayer)
            {
                if ((stayFx1 != null || stayFx2 != null) && !jokeBusy) PlayVoice(Rng.Value > 0.5f ? stayFx1 : stayFx2);
                startPosition = myTransform.Position;
                followPlayer = false;
            }
            else
            {
                if ((followFx1 != null || followFx2 != null) && !jokeBusy) PlayVoice(Rng.Value > 0.5f ? followFx1 : followFx2);
                followPlayer = true;
            }
            commandLabel = followPlayer ? "FOLLOW" : "STAY";
            commandLabelTime = now;
        }
        if (jokeFx != null && factionNum == 1 && followOnUse)
        {
            if (jokeCount == 0) talkedTime = now;
            if (now < talkedTime + 0.5f)
            {
                talkedTime = now;
                jokeCount++;
                if (jokeCount > jokeActivate)
                {
                    PlayVoice(jokeFx2 != null && Rng.Value <= 0.5f ? jokeFx2 : jokeFx);
                    jokePlaying = now;
                    jokeCount = 0;
                }
            }
            else jokeCount = 0;
        }
    }

    public override void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }

    public override void PlayVoice(AudioClip clip)
    {
        if (clip == null || vocalFx == null) return;
        vocalFx.Clip = clip;
        vocalFx.Pitch = Rng.Range(0.94f, 1f);
        vocalFx.SpatialBlend = 1f;
        vocalFx.PlayOneShot(clip);
    }

    void SetAnimState(int state) => AnimatorComponent?.SetInteger("AnimState", state);

    /// <summary>The NPC's "AnimState" (0 idle, 1 walk, 2 run, 3 attack).</summary>
    public int AnimState => AnimatorComponent?.GetInteger("AnimState") ?? 0;

    void StopTurn()
    {
        // The handle is kept: the next turn starts in it.
        if (_turnRoutine != null) StopRoutine(_turnRoutine);
        turning = false;
    }

    public override void Die()
    {
        _turnRoutine = _footstepRoutine = _yawRoutine = null;
        turning = false;
        attackFinished = true;
        stepInterval = -1f;
        base.Die();
    }
}
