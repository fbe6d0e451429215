using System.Numerics;
using Engine;
using Engine.Physics;
using Gloam.Player;

namespace Gloam.Systems;

/// <summary>
/// A usable ladder: used ("UseObject"), it decides whether the player climbs up from the foot or down
/// from the top, checks the space is free and hands the player to the controller, which climbs.
/// Its three points are local to the ladder's object.
/// </summary>
public class Ladder : Behaviour, ILadder
{
    public PlayerController? player;
    public MouseLook? mouseLook;
    /// <summary>View while climbing: x the world yaw the view turns to, y the pitch, in degrees.</summary>
    public Vector2 LadderLook;
    /// <summary>The foot of the ladder.</summary>
    public Vector3 ladderCenter;
    /// <summary>From the foot to the top of the climb.</summary>
    public Vector3 ladderUp;
    /// <summary>From the top of the climb to where the player steps off.</summary>
    public Vector3 ladderExit;

    public Vector3 LadderCenter => Transform.TransformPoint(ladderCenter);
    public Vector3 LadderUp => Transform.TransformPoint(ladderCenter + ladderUp);
    public Vector3 LadderExit => Transform.TransformPoint(ladderCenter + ladderUp + ladderExit);
    /// <summary>The collider on the ladder's own object, the one the interaction ray hits.</summary>
    public Collider? Collider => GetComponent<Collider>();
    Collider? ILadder.LadderCollider => Collider;

    protected override void Awake() => FindPlayer();

    // a player spawned after the ladder is picked up at the first use
    private bool FindPlayer()
    {
        if (player == null && PlayerController.HasReference) player = PlayerController.Instance;
        if (mouseLook == null && ScriptManager.HasReference) mouseLook = ScriptManager.Instance.C<MouseLook>();
        return player != null;
    }

    /// <summary>Sent by the interact manager to the aimed-at object.</summary>
    public void UseObject()
    {
        if (!FindPlayer()) return;
        float originalYaw = mouseLook != null ? Rot.ToEuler(mouseLook!.playerOriginalRotation).Y : 0f;
        var look = new Vector2(Maths.Repeat(LadderLook.X - originalYaw, 360f), LadderLook.Y);
        var p = player!;
        if (LadderDotUp() > 0f)
        {
            var c = LadderCenter;
            if (CheckForObstacles(new Vector3(c.X, p.Transform.Position.Y + Engine.Physics.Physics.DefaultContactOffset, c.Z))) return;
            p.UseLadder(this, look, true);
        }
        else
        {
            if (CheckForObstacles(LadderUp - new Vector3(0f, 0.5f, 0f))) return;
            p.UseLadder(this, look, false);
        }
        var col = Collider;
        if (col != null) col!.Enabled = false;
    }

    /// <summary>+1 when the exit is above the player, −1 when below, 0 when level.</summary>
    public float LadderDotUp()
    {
        if (!FindPlayer()) return 0f;
        var v = LadderExit - player!.Transform.Position;
        v.X = 0f;
        v.Z = 0f;
        float len = v.Length();
        var n = len <= 1e-5f ? Vector3.Zero : v / len;
        return Vector3.Dot(n, Vector3.UnitY);
    }

    /// <summary>
    /// Whether something is in the space the player's capsule fills when centred at <paramref name="position"/>
    /// (a sphere of its radius swept from its bottom to its top), so that a ceiling above a standing
    /// player's head never reads as an obstacle.
    /// </summary>
    public bool CheckForObstacles(Vector3 position)
    {
        if (player == null) return false;
        var cc = player!.CharacterControl;
        float radius = cc != null ? cc.Radius : 0.4f, height = cc != null ? cc.Height : 2f;
        float straight = MathF.Max(0f, height - 2f * radius);
        var bottom = position - Vector3.UnitY * (straight / 2f);
        if (!Engine.Physics.Physics.SphereCast(bottom, radius, Vector3.UnitY, out var hit, straight, player.surfaceCheckMask, QueryTriggerInteraction.Ignore))
            return false;
        Log.Info($"[Ladder] Something is in the way: {hit.Collider.SceneObject.Name}");
        return true;
    }
}
