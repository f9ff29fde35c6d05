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
    public IEnumerator AttackTarget()
    {
        while (true)
        {
            if (Time.TimeSinceLevelLoad < 1f) yield return LevelGrace;
            float now = Time.GameTime;

            if (target == null || (TargetAIComponent != null && !TargetAIComponent.IsActiveAndEnabled && !huntPlayer))
            {
                TargetAIComponent = null;
                timeout = 0f;
                heardPlayer = heardTarget = damaged = false;
                yield break;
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
                    yield break;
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
                        _turnRoutine = StartRoutine(RotateTowards(lastVisibleTargetPosition, 20f, 2f, true));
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
                        yield return StartRoutine(Shoot());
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
                    yield break;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                SearchTarget(lastVisibleTargetPosition);
            }

            if (animInit) yield return null;
            else yield return Pass;
        }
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
    public IEnumerator Shoot()
    {
        attackFinished = false;
        speedAmt = 0f;
        SetSpeed(0f);
        if (agent != null) agent.IsStopped = true;
        SetAnimState(3);
        AnimatorComponent?.SetTrigger("Attack");

        float until = Time.GameTime + delayShootTime;
        while (Time.GameTime < until) yield return null;

        NPCAttackComponent?.Fire();
        if (cancelAttackTaunt && vocalFx != null) vocalFx.Stop();
        attackTime = Time.GameTime + 2f;

        until = Time.GameTime + delayShootTime + Rng.Range(shotDuration, shotDuration + 0.75f);
        while (Time.GameTime < until) yield return null;

        attackFinished = true;
        SetAnimState(0);
    }
}
