using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Npc;

public partial class AI
{
    /// <summary>
    /// Pursue, search, turn toward and attack the current target, one pass every 0.3 s. Ends when the
    /// target is gone, out of notice range, or unseen once the search time is over (a hunting NPC only
    /// when its target is gone).
    /// </summary>
    public IEnumerator AttackTarget() => new AttackRoutine(this);

    const int AttackEnded = 0, AttackGoesOn = 1, AttackShooting = 2;

    /// <summary>
    /// One pass of the attack after its first-second grace: <see cref="AttackEnded"/> when the attack is over,
    /// <see cref="AttackShooting"/> when it waits for the attack in <paramref name="shot"/> before the pass's
    /// wait, <see cref="AttackGoesOn"/> otherwise.
    /// </summary>
    int AttackPass(out Routine shot)
    {
        shot = null;
        float now = Time.GameTime;
        if (PlayerHeld && huntPlayer)
        {
            // A hunter waits where it is until the player is in play.
            speedAmt = 0f;
            SetSpeed(0f);
            if (agent != null) agent.IsStopped = true;
            return AttackGoesOn;
        }

        if (target == null || (TargetAIComponent != null && !TargetAIComponent.IsActiveAndEnabled && !huntPlayer))
        {
            TargetAIComponent = null;
            timeout = 0f;
            heardPlayer = heardTarget = damaged = false;
            return AttackEnded;
        }

        if (now > lastTauntTime + tauntDelay && Rng.Value < tauntChance && tauntSnds.Length > 0 && (alertTaunt || alertSnds.Length == 0))
        {
            vocalFx.Volume = tauntVol;
            PlayVoice(tauntSnds[Rng.Range(0, tauntSnds.Length)]);
            lastTauntTime = now;
        }
        if (!alertTaunt && alertSnds.Length > 0)
        {
            vocalFx.Volume = alertVol;
            PlayVoice(alertSnds[Rng.Range(0, alertSnds.Length)]);
            lastTauntTime = now;
            alertTaunt = true;
        }

        float dist = Vector3.Distance(myTransform.Position, target.Position);

        if (huntPlayer)
        {
            InitializeAnim();
            if (playerTransform != null)
            {
                target = playerTransform;
                speedAmt = runSpeed;
                TravelToPoint(playerTransform.Position);
            }
        }
        else
        {
            if (heardPlayer && (TargetIsPlayerBody || TargetIsLeanPoint))
            {
                InitializeAnim(); speedAmt = runSpeed; SearchTarget(lastVisibleTargetPosition);
            }
            if (heardTarget)
            {
                InitializeAnim(); speedAmt = runSpeed; SearchTarget(lastVisibleTargetPosition);
            }
            if (dist > attackRangeAmt)
            {
                target = null;
                speedAmt = walkSpeed;
                return AttackEnded;
            }
        }

        lastVisibleTargetPosition = pursueTarget && LeanPoint != null ? LeanPoint.Position : TargetPoint();
        // A target lost here leaves the pass as one that does not see it.
        CanSeeTarget();

        if (targetVisible)
        {
            timeout = now + 6f;
            if (dist > shootRange)
            {
                if (!huntPlayer) SearchTarget(lastVisibleTargetPosition);
            }
            else
            {
                if (!turning)
                {
                    StopTurn();
                    StartTurn(lastVisibleTargetPosition, 20f, 2f, true);
                }
                speedAmt = 0f;
                SetSpeed(0f);
                if (agent != null) agent.Speed = 0f;
            }
            InitializeAnim();
            speedAmt = runSpeed;
            float angle = FacingAngle();
            if (dist < shootRange && angle < shootAngle)
            {
                if (attackFinished)
                {
                    shot = StartShoot();
                    return AttackShooting;
                }
                else
                {
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.IsStopped = true;
                }
            }
        }
        else if (!huntPlayer && attackFinished)
        {
            if (timeout <= now)
            {
                heardPlayer = heardTarget = alertTaunt = false;
                speedAmt = 0f;
                SetSpeed(0f);
                if (agent != null) agent.IsStopped = true;
                target = null;
                return AttackEnded;
            }
            InitializeAnim();
            speedAmt = runSpeed;
            SetSpeed(runSpeed);
            SearchTarget(lastVisibleTargetPosition);
        }

        return AttackGoesOn;
    }

    /// <summary>
    /// The attack routine as a reusable body: the watch and patrol passes start one every time they see or
    /// hear something, so each NPC keeps one and starts it again rather than making a new one each time.
    /// </summary>
    sealed class AttackRoutine : IEnumerator
    {
        readonly AI _ai;
        int _state;
        public object Current { get; private set; }
        public AttackRoutine(AI ai) { _ai = ai; }
        public void Reset() { _state = 0; Current = null; }

        public bool MoveNext()
        {
            var ai = _ai;
            while (true)
            {
                switch (_state)
                {
                    case 0:
                        if (Time.TimeSinceLevelLoad < 1f) { _state = 1; Current = LevelGrace; return true; }
                        goto case 1;
                    case 1:
                        int r = ai.AttackPass(out var shot);
                        if (r == AttackEnded) { _state = 3; Current = null; return false; }
                        if (r == AttackShooting) { _state = 2; Current = shot; return true; }
                        goto case 2;
                    case 2:
                        _state = 0;
                        Current = ai.animInit ? null : Pass;
                        return true;
                    default:
                        return false;
                }
            }
        }
    }

    AttackRoutine _attackBody;
    Routine _attackRun;

    /// <summary>Start the attack routine, in this NPC's own body and handle when its last attack has ended.</summary>
    Routine StartAttack()
    {
        if (_attackRun != null && !_attackRun.IsDone) return StartRoutine(AttackTarget());
        _attackBody.Reset();
        return _attackRun = StartRoutine(_attackBody, _attackRun);
    }

    /// <summary>Degrees between the NPC's facing and the level direction from its eye to the aim point (0 when either is zero).</summary>
    float FacingAngle()
    {
        var e = EyePosition;
        var to = new Vector3(lastVisibleTargetPosition.X - e.X, 0f, lastVisibleTargetPosition.Z - e.Z);
        var f = myTransform.Forward;
        float lt = to.Length(), lf = f.Length();
        if (lt < 1e-6f || lf < 1e-6f) return 0f;
        float c = Math.Clamp(Vector3.Dot(to, f) / (lt * lf), -1f, 1f);
        return MathF.Acos(c) * Mathf.Rad2Deg;
    }

    /// <summary>One attack: stop, wind up, fire the NPC's weapon, pause.</summary>
    public IEnumerator Shoot() => new ShootRoutine(this);

    sealed class ShootRoutine : IEnumerator
    {
        readonly AI _ai;
        int _state;
        float _until;
        public object Current => null;
        public ShootRoutine(AI ai) { _ai = ai; }
        public void Reset() => _state = 0;

        public bool MoveNext()
        {
            var ai = _ai;
            switch (_state)
            {
                case 0:
                    ai.attackFinished = false;
                    ai.speedAmt = 0f;
                    ai.SetSpeed(0f);
                    if (ai.agent != null) ai.agent.IsStopped = true;
                    ai.SetAnimState(3);
                    ai.AnimatorComponent?.SetTrigger("Attack");
                    _until = Time.GameTime + ai.delayShootTime;
                    _state = 1;
                    goto case 1;
                case 1:
                    if (Time.GameTime < _until) return true;
                    ai.NPCAttackComponent?.Fire();
                    if (ai.cancelAttackTaunt && ai.vocalFx != null) ai.vocalFx.Stop();
                    ai.attackTime = Time.GameTime + 2f;
                    _until = Time.GameTime + ai.delayShootTime + Rng.Range(ai.shotDuration, ai.shotDuration + 0.75f);
                    _state = 2;
                    goto case 2;
                case 2:
                    if (Time.GameTime < _until) return true;
                    ai.attackFinished = true;
                    ai.SetAnimState(0);
                    _state = 3;
                    return false;
                default:
                    return false;
            }
        }
    }

    ShootRoutine _shootBody;
    Routine _shootRun;

    Routine StartShoot()
    {
        if (_shootRun != null && !_shootRun.IsDone) return StartRoutine(Shoot());
        _shootBody.Reset();
        return _shootRun = StartRoutine(_shootBody, _shootRun);
    }
}
