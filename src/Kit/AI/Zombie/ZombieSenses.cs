/*
 * Decides what one zombie can see and keeps its prey up to date. SearchForThreat drives it:
 * without prey it looks for the player or, when others may be attacked, among the colliders around
 * it; with prey it tests sight again and counts the time out of view. The sight tests go through
 * GetSightsResult, which can also set off the very-close alarm, so a check may change the zombie's
 * behaviour. Threats holds the result of the latest radius query.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gloam.Systems;

/// <summary>What a zombie sees and whom it hunts: its sight cone and range, the very-close alarm, threats around it, and keeping or losing its prey.</summary>
internal sealed class ZombieSenses
{
    private readonly ZombieBehaviourAI z;
    /// <summary>
    /// Its size caps one radius query at 32 colliders.
    /// </summary>
    private readonly Collider[] _threatBuffer = new Collider[32];
    public readonly List<Collider> Threats = new();

    public ZombieSenses(ZombieBehaviourAI zombie) => z = zombie;

    public bool SeesObject(float range, Vector3 point)
    {
        // Range is measured from the body, but the line of sight below starts at the head;
        // anything in sightMask between head and point blocks it, triggers included.
        if (Vector3.Distance(z.Transform.Position, point) > range) return false;
        return !Engine.Physics.Physics.Linecast(z.npcHead, point, z.sightMask, QueryTriggerInteraction.Collide);
    }

    public bool IsObjectInSights(float fov, Vector3 point)
    {
        // The fov is the full width of the cone, so 120 accepts up to 60 degrees to either side.
        var d = ZombieBehaviourAI.Flat(point - z.Transform.Position);
        return z.AngleTo(d) <= fov * 0.5f;
    }

    public bool GetSightsResult(Vector3 preyPoint, Vector3 headPoint)
    {
        // The head point decides range and cover, the prey point the cone. With sights disabled,
        // the cone and the alarm are both left out.
        bool sees = SeesObject(z.sensorSettings.sightsDistance, headPoint);
        if (!z.enableNPCSights) return sees;
        if (sees && IsObjectInSights(z.sensorSettings.sightsFOV, preyPoint)) return true;
        // Something close and uncovered but outside the cone is not seen; the zombie reacts as to
        // a sound instead. veryCloseAttract keeps this from repeating on each check.
        if (Vector3.Distance(z.Transform.Position, headPoint) <= z.sensorSettings.veryCloseRange && SeesObject(z.sensorSettings.veryCloseRange, headPoint)
            && !z.veryCloseAttract && !z.isAgonyOrEating)
        {
            z.SoundReaction(preyPoint, true);
            z.veryCloseAttract = true;
        }
        return false;
    }

    public void ThreatsInRadius(float r)
    {
        if (z.threatMask == 0) { Threats.Clear(); return; }
        Engine.Physics.Physics.OverlapSphereNonAlloc(z.Transform.Position, r, _threatBuffer, z.threatMask, QueryTriggerInteraction.Collide);
        Threats.Clear();
        foreach (var c in _threatBuffer) if (c != null) Threats.Add(c);
        // The query's count is not used, so the slots must be emptied, or colliders from this
        // query would show up in a later, smaller one.
        Array.Clear(_threatBuffer);
    }

    public Transform? GetClosestVisibleThreat()
    {
        ThreatsInRadius(z.sensorSettings.threatRadius);
        return ClosestVisible();
    }

    // of the threats the last query found
    private Transform? ClosestVisible()
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var c in Threats)
        {
            // The zombie's own body and bones may lie on the threat mask and must not become its
            // prey.
            if (c.SceneObject == z.SceneObject || c.Transform.IsChildOf(z.Transform)) continue;
            var p = c.Transform.Position;
            if (!GetSightsResult(p, p)) continue;
            var dmg = c.GetComponentInParent<DamageBehaviour>();
            // A dead target is skipped, but one without a DamageBehaviour still counts.
            if (dmg != null && !dmg.IsAlive()) continue;
            float d = Vector3.Distance(z.Transform.Position, p);
            if (d > 0f && d < bestD) { bestD = d; best = c.Transform; }
        }
        return best;
    }

    public bool SearchForThreat()
    {
        // These conditions drop whatever prey is held, even when it is not the player.
        if (z.PlayerDead() || z.behaviourSettings.playerInvisible || z.ignorePlayer)
        {
            z.priorityThreat = null;
            return false;
        }
        if (z.priorityThreat == null)
        {
            if (z.behaviourSettings.attackOthers)
            {
                ThreatsInRadius(z.sensorSettings.threatRadius);
                // The player goes before other threats: once in reach, no one else is considered
                // on this call, even if the player is hidden. Prey found in this mode is reported
                // as true from the next call on.
                foreach (var c in Threats)
                    if (z.playerObject != null && (c.Transform == z.playerObject || c.Transform.IsChildOf(z.playerObject)))
                    {
                        if (GetSightsResult(z.playerObject.Position, z.playerHead)) z.priorityThreat = z.playerObject;
                        return false;
                    }
                // the threats in reach were just gathered: no second query
                z.priorityThreat = ClosestVisible();
                return false;
            }
            if (z.playerObject != null && GetSightsResult(z.playerObject.Position, z.playerHead))
            {
                z.priorityThreat = z.playerObject;
                z.lastThreatPosition = z.playerObject.Position;
                z.chaseTime = 0f;
                return true;
            }
            return false;
        }
        bool isPlayer = z.priorityThreat == z.playerObject;
        var preyPos = z.priorityThreat.Position;
        bool seen = GetSightsResult(preyPos, isPlayer ? z.playerHead : preyPos);
        if (!seen)
        {
            // Adds one frame's time per call, so the grace period is right only when this runs
            // once a frame. With chaseTimeHide at 5, prey is dropped after about 5 seconds unseen,
            // and one glimpse resets the count.
            z.chaseTime += Time.DeltaTime;
            if (z.chaseTime >= z.sensorSettings.chaseTimeHide)
            {
                z.priorityThreat = null;
                z.chaseTime = 0f;
                return false;
            }
        }
        else z.chaseTime = 0f;
        // Updated during the grace period as well, so the zombie still follows prey that has just
        // slipped out of view.
        z.lastThreatPosition = preyPos;
        return true;
    }
}
