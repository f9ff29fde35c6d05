using System.Collections;
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Npc;

public partial class AI
{
    /// <summary>Hold the post, follow the player, or go to an ordered position; hand over to attacks.</summary>
    public IEnumerator StandWatch()
    {
        while (true)
        {
            if (huntPlayer) { StartRoutine(SpawnNPC()); yield break; }
            var attack = Awareness();
            if (attack != null) yield return attack;

            if (attackTime < Time.GameTime)
            {
                if (!followPlayer || orderedMove)
                {
                    if (Vector3.Distance(myTransform.Position, startPosition) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else StopMoving();
                }
                else if (playerTransform != null) KeepUpWithPlayer();
            }
            if (animInit) yield return null;
            else yield return Pass;
        }
    }

    /// <summary>Walk the route (ping-pong), follow the player or run to an ordered position; hand over to attacks.</summary>
    public IEnumerator Patrol()
    {
        while (true)
        {
            if (huntPlayer) { StartRoutine(SpawnNPC()); yield break; }
            var route = waypointGroup;
            if (curWayPoint == null || route == null) { StartRoutine(StandWatch()); yield break; }

            var w = curWayPoint.Position;
            float dist = Vector3.Distance(w, myTransform.Position);
            int n = route.IndexOf(curWayPoint);
            if (patrolOnce && n == route.Count - 1)
            {
                if (dist < pickNextDestDist) { StandWatchAt(w); yield break; }
            }
            else if (dist < pickNextDestDist)
            {
                if (route.Count == 1) { StandWatchAt(w); yield break; }
                curWayPoint = PickNextWaypoint(curWayPoint, n);
                if (spawned) walkOnPatrol = true;
            }

            var attack = Awareness();
            if (attack != null)
            {
                yield return attack;
                yield return Pass;
                continue;
            }
            if (attackTime >= Time.GameTime) { yield return Pass; continue; }

            if (!orderedMove && followPlayer)
            {
                if (playerTransform != null) KeepUpWithPlayer();
                else StopMoving();
            }
            else if (orderedMove && !followPlayer)
            {
                if (Vector3.Distance(myTransform.Position, startPosition) > pickNextDestDist)
                {
                    speedAmt = runSpeed;
                    TravelToPoint(startPosition);
                }
                else
                {
                    StopMoving();
                    StartRoutine(StandWatch());
                    yield break;
                }
            }
            else
            {
                speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                TravelToPoint(w);
            }
            yield return Pass;
        }
    }

    void StandWatchAt(Vector3 w)
    {
        speedAmt = 0f;
        startPosition = w;
        StartRoutine(StandWatch());
    }

    /// <summary>
    /// The opening of every watch and patrol pass: the notice range, the player passing through, perception,
    /// and either the attack routine (returned, for the caller to wait on) or a registry search.
    /// </summary>
    Routine Awareness()
    {
        float now = Time.GameTime;
        attackRangeAmt = now < attackedTime + 6f ? attackRange * 6f : attackRange;
        var capsule = PlayerCapsule;
        if (playerObj != null && playerObj.ActiveInHierarchy && !collisionState && capsule != null)
        {
            for (int i = 0; i < colliders.Length; i++)
                if (colliders[i] != null) Physics.IgnoreCollision(colliders[i], capsule);
            collisionState = true;
        }
        CanSeeTarget();
        if ((target != null && targetVisible) || heardPlayer || heardTarget)
            return StartAttack();
        NPCRegistryComponent?.FindClosestTarget(GameObject, this, myTransform.Position, attackRangeAmt, factionNum);
        return null;
    }

    /// <summary>
    /// Head for the follow slot (<see cref="FollowSlot"/>, kept while the player stands): run to catch up beyond twice the arrival distance
    /// or to get out of the player's line of fire, walk once 2 s have passed since the last run.
    /// </summary>
    internal void FollowPlayer()
    {
        float now = Time.GameTime;
        var slot = KeptSlot();
        float d = Vector3.Distance(myTransform.Position, slot);
        if (d > 2f * pickNextDestDist || InFiringLine()) { speedAmt = runSpeed; lastRunTime = now; }
        else if (now > lastRunTime + 2f) speedAmt = walkSpeed;
        TravelToPoint(slot);
    }

    void StopMoving()
    {
        speedAmt = 0f;
        if (agent != null) agent.IsStopped = true;
        SetSpeed(0f);
        if (attackFinished && attackTime < Time.GameTime) SetAnimState(0);
    }

    /// <summary>Send the agent to <paramref name="position"/> at <see cref="speedAmt"/> (not while attacking).</summary>
    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent == null) return;
        // The very same destination keeps the path already planned rather than searching it again every pass.
        if (!agent.HasPath || agent.Destination != position) agent.SetDestination(position);
        agent.IsStopped = false;
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    /// <summary>The animation state and footstep rhythm for a speed.</summary>
    public void SetSpeed(float speed)
    {
        bool hasPath = agent != null && agent.HasPath;
        if (speed > walkSpeed && hasPath) { SetAnimState(2); stepInterval = runStepTime; }
        else if (speed > 0f && hasPath) { SetAnimState(1); stepInterval = walkStepTime; }
        else
        {
            stepInterval = -1f;
            if (attackFinished && attackTime < Time.GameTime) SetAnimState(0);
        }
    }

    /// <summary>
    /// The next waypoint of a route walked back and forth without repeating its ends; a waypoint not on the
    /// route (index -1) leads to the first one, and no index leaves the route.
    /// </summary>
    public Transform PickNextWaypoint(Transform currentWaypoint, int curWaypointNumber)
    {
        var l = waypointGroup.wayPoints;
        int c = l.Count;
        if (c == 0) return null;
        int n = curWaypointNumber;
        if (n < 0 || n >= c) return l[0];
        if (c == 1) return l[0];
        if (countBackwards)
        {
            if (n != 0) return l[n - 1];
            countBackwards = false;
            return l[1];
        }
        if (n < c - 1) return l[n + 1];
        countBackwards = true;
        return l[n - 1];
    }

    /// <summary>
    /// Turn in place toward a point for at most <paramref name="turnTimer"/> seconds (or until cancelled);
    /// in an attack the aim follows the live target.
    /// </summary>
    public override IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking) =>
        new TurnRoutine(this).Begin(position, rotationSpeed, turnTimer, attacking);

    /// <summary>A turn as a reusable body: attacks and commands start one every few passes.</summary>
    sealed class TurnRoutine : IEnumerator
    {
        readonly AI _ai;
        Vector3 _position;
        float _rotationSpeed, _turnTimer, _start;
        bool _attacking;
        int _state;
        public object Current => null;
        public TurnRoutine(AI ai) { _ai = ai; }
        public void Reset() => _state = 0;

        public TurnRoutine Begin(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
        {
            _position = position; _rotationSpeed = rotationSpeed; _turnTimer = turnTimer; _attacking = attacking;
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            var ai = _ai;
            if (_state == 2) return false;
            if (_state == 0)
            {
                _start = Time.GameTime;
                ai.SetSpeed(0f);
                if (ai.agent != null) ai.agent.IsStopped = true;
                _state = 1;
            }
            if (Time.GameTime < _start + _turnTimer && !ai.cancelRotate)
            {
                ai.turning = true;
                if (ai.pursueTarget && ai.LeanPoint != null) _position = ai.LeanPoint.Position;
                else if (_attacking && ai.target != null && (ai.TargetIsPlayerBody || ai.TargetIsLiveNpc)) ai.lastVisibleTargetPosition = ai.TargetPoint();
                else ai.lastVisibleTargetPosition = _position;
                var me = ai.myTransform.Position;
                float dx = ai.lastVisibleTargetPosition.X - me.X, dz = ai.lastVisibleTargetPosition.Z - me.Z;
                // Only a point straight above or below gives no direction to face.
                if (!(dx == 0f && dz == 0f))
                {
                    var want = Mathf.LookRotation(new Vector3(dx, 0f, dz));
                    var r = Mathf.Slerp(ai.myTransform.Rotation, want, _rotationSpeed * Time.DeltaTime);
                    ai.myTransform.Rotation = Mathf.Euler(0f, Mathf.ToEuler(r).Y, 0f);
                    return true;
                }
            }
            ai.turning = false;
            ai.cancelRotate = false;
            _state = 2;
            return false;
        }
    }

    TurnRoutine _turnBody;

    /// <summary>Stop any turn and start one toward <paramref name="position"/>, in this NPC's own turn body and handle.</summary>
    void StartTurn(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        StopTurn();
        _turnRoutine = StartRoutine(_turnBody.Begin(position, rotationSpeed, turnTimer, attacking), _turnRoutine);
    }

    /// <summary>Ease the model's yaw offset toward the moving or the standing offset.</summary>
    public IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            float goal = stepInterval > 0f ? movingYaw : idleYaw;
            yawAmt = Mathf.MoveTowards(yawAmt, goal, 180f * Time.DeltaTime);
            if (objectWithAnims != null) objectWithAnims.LocalRotation = Mathf.Euler(0f, yawAmt, 0f);
            yield return null;
        }
    }

    /// <summary>A step sound every walk or run interval; a standing NPC checks again every frame.</summary>
    public IEnumerator PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Length > 0 && stepInterval > 0f && footstepsFx != null)
            {
                footstepsFx.Pitch = 1f;
                footstepsFx.Volume = footStepVol;
                footstepsFx.PlayOneShot(footSteps[Rng.Range(0, footSteps.Length)]);
            }
            if (stepInterval > 0f)
            {
                float until = Time.GameTime + stepInterval;
                while (Time.GameTime < until) yield return null;
            }
            else yield return null;
        }
    }
}
