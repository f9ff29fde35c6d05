using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Npc;

public partial class AI
{
    /// <summary>The marker that moves with the player's head while leaning around a corner (may be absent).</summary>
    public Transform LeanPoint
    {
        get
        {
            if (_leanSearchedFor != playerTransform)
            {
                _leanSearchedFor = playerTransform;
                _leanPoint = playerTransform?.FindDeep("LeanPoint");
            }
            return _leanPoint;
        }
    }
    Transform _leanPoint, _leanSearchedFor;

    Collider LeanCollider => LeanPoint?.GameObject.GetComponent<Collider>();

    bool TargetIsPlayerBody => target != null && target == playerTransform;
    bool TargetIsLeanPoint => target != null && target == LeanPoint;
    bool TargetIsLiveNpc => target != null && TargetAIComponent != null && TargetAIComponent.IsActiveAndEnabled;

    /// <summary>The target's position plus its own up times <see cref="NpcBrain.targetEyeHeight"/>.</summary>
    Vector3 TargetPoint() => target.Position + target.Up * targetEyeHeight;

    Vector3 PlayerBodyPoint() => playerTransform.Position + upVec * PlayerBodyHeight;

    void TargetPlayerBody()
    {
        target = playerTransform;
        targetEyeHeight = PlayerBodyHeight;
    }

    /// <summary>
    /// Perception: drops a lost target, hears the player's gunfire, follows a leaning player, and tests
    /// whether the target can be seen (range, the calm NPC's blind back, and the nearest thing on the line
    /// of sight). Nothing happens in the first second after the NPC spawned.
    /// </summary>
    public void CanSeeTarget()
    {
        float now = Time.GameTime;
        if (now < spawnTime + 1f) return;

        if ((TargetAIComponent != null && !TargetAIComponent.IsActiveAndEnabled)
            || (target != null && (target.GameObject.IsDestroyed || !target.GameObject.ActiveInHierarchy || TargetNpcIsDown())))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        // Before the level starts, while it is paused and once it is over the player is not there for us.
        if (PlayerHeld && !huntPlayer && (TargetIsPlayerBody || TargetIsLeanPoint))
        {
            target = null;
            targetVisible = heardPlayer = pursueTarget = false;
            timeout = 0f;
            return;
        }

        var capsule = PlayerCapsule;
        if ((factionNum != 1 || playerAttacked) && capsule != null && playerTransform != null && !PlayerHeld)
        {
            var eye = EyePosition;
            float d = Vector3.Distance(eye, PlayerBodyPoint());
            var lean = LeanPoint;
            if (!heardPlayer && !huntPlayer && FPSWalker != null && now - FPSWalker.lastReleaseTime > 2.5f
                && (target == null || TargetIsPlayerBody || TargetIsLeanPoint))
            {
                bool heard = false;
                if (d < listenRange && ResolvePlayerWeapons()?.currentWeapon is { } weapon)
                {
                    WeaponBehaviorComponent = weapon;
                    heard = now - LastPlayerShot(weapon) < 2f && !weapon.silent;
                }
                // A blast the player set off carries by its charge, from where it went off.
                if (!heard) heard = HeardPlayerBlast(now, eye);
                if (heard)
                {
                    if (TargetIsLeanPoint) { targetEyeHeight = 0f; pursueTarget = true; }
                    else TargetPlayerBody();
                    timeout = now + 6f;
                    heardPlayer = true;
                    return;
                }
            }
            if (huntPlayer) TargetPlayerBody();
            if (d < attackRangeAmt && FPSWalker != null)
            {
                // Leaning starts above 0.1 and ends below it: a lean of exactly 0.1 changes nothing.
                float leanAbs = MathF.Abs(FPSWalker.leanAmount);
                if (lean != null && d > 2f && leanAbs > 0.1f && TargetIsPlayerBody && (now < attackedTime + 6f || heardPlayer))
                {
                    targetEyeHeight = 0f;
                    target = lean;
                }
                if ((d < 2f || leanAbs < 0.1f) && TargetIsLeanPoint) TargetPlayerBody();
            }
        }

        if (!(TargetIsPlayerBody || TargetIsLeanPoint || TargetIsLiveNpc)) { targetVisible = false; return; }

        var e = EyePosition;
        targetPos = TargetPoint();
        targetDistance = Vector3.Distance(e, targetPos);
        targetDirection = targetDistance > 0.00001f ? (targetPos - e) / targetDistance : Vector3.Zero;
        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            targetVisible = false;
            return;
        }
        Physics.RaycastAll(e, targetDirection, hits, targetDistance, searchMask, QueryTriggerInteraction.Ignore);
        sightBlocked = false;

        if (!huntPlayer && timeout < now && now > attackedTime + 6f && TargetIsPlayerBody && !heardPlayer
            && !(FPSWalker != null && FPSWalker.sprinting)
            && Vector3.Dot(targetDirection, myTransform.Forward) < -0.45f)
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            return;
        }

        playerIsBehind = false;
        bool friendlyCalm = factionNum == 1 && !playerAttacked;
        var leanCol = friendlyCalm ? LeanCollider : null;
        // The first thing on the line decides, so nothing is seen through a wall: the walk goes nearest first.
        if (!NearestFirst(hits)) hits.Sort(ByDistance);
        for (int i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            var t = h.Transform;
            bool onTarget = t.IsChildOf(target);
            if (!onTarget && !t.IsChildOf(myTransform)) { sightBlocked = true; break; }
            if (friendlyCalm && (h.Collider == capsule || (leanCol != null && h.Collider == leanCol))) { sightBlocked = true; break; }
            if (onTarget) { attackHit = h; break; }
        }
        if (!sightBlocked)
        {
            pursueTarget = TargetIsLeanPoint;
            targetVisible = true;
            return;
        }
        var other = TargetAIComponent as AI;
        if (other != null && !huntPlayer && other.attackTime > now
            && Vector3.Distance(other.myTransform.Position, myTransform.Position) < listenRange)
        {
            timeout = now + 6f;
            heardTarget = true;
        }
        targetVisible = false;
    }

    /// <summary>
    /// A dead NPC's body stays in the scene with its behaviour switched off. An attack that ended on it
    /// keeps the body as <see cref="NpcBrain.target"/> without the behaviour, so the body is looked at
    /// through its own component: held on to, it would keep the NPC from hearing anything for good.
    /// </summary>
    bool TargetNpcIsDown()
    {
        if (target == playerTransform || target == LeanPoint) return false;
        var npc = target.GameObject.GetComponent<NpcBrain>();
        return npc != null && !npc.IsActiveAndEnabled;
    }

    static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    static bool NearestFirst(List<RaycastHit> list)
    {
        for (int i = 1; i < list.Count; i++)
            if (list[i].Distance < list[i - 1].Distance) return false;
        return true;
    }

    bool HeardPlayerBlast(float now, Vector3 eye)
    {
        var reg = NPCRegistryComponent;
        if (reg == null || now - reg.lastBlastTime >= 2f || !IsPlayers(reg.lastBlaster)) return false;
        return Vector3.Distance(eye, reg.lastBlastPosition) < reg.lastBlastLoudness;
    }

    bool IsPlayers(GameObject who) =>
        who != null && playerTransform != null && (who.Transform.IsChildOf(playerTransform.Root) || who.CompareTag("Player"));

    /// <summary>
    /// When the player last started firing a shot anyone can hear: the weapon's own record, or the shot the
    /// registry heard reported from the player's side.
    /// </summary>
    float LastPlayerShot(WeaponState weapon)
    {
        float t = weapon.lastFireStartTime;
        var reg = NPCRegistryComponent;
        if (reg != null && reg.lastShooter != null && playerTransform != null
            && (reg.lastShooter.Transform.IsChildOf(playerTransform.Root) || reg.lastShooter.CompareTag("Player")))
            t = MathF.Max(t, reg.lastShotTime);
        return t;
    }

    /// <summary>Run toward where the target is now (unless attacking or hunting); forget the search when it is gone.</summary>
    public void SearchTarget(Vector3 position)
    {
        if (!attackFinished) return;
        if (TargetIsPlayerBody || TargetIsLeanPoint || TargetIsLiveNpc)
        {
            if (!huntPlayer)
            {
                speedAmt = runSpeed;
                TravelToPoint(target.Position);
            }
        }
        else
        {
            timeout = 0f;
            damaged = false;
        }
    }
}
