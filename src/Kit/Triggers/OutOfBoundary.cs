using System.Numerics;
using Engine;
using Engine.Physics;
using Gloam.Player;

namespace Gloam.Systems;

/// <summary>
/// A volume below the level: the player falling in dies at once (or, with no health to take, is
/// put back where it last stood on the ground); a dropped item comes back where it last lay.
/// </summary>
public class OutOfBoundary : Behaviour, ITriggerHandler
{
    public Vector3 objTeleportOffset = new(0f, 0.1f, 0f);
    /// <summary>Where a player without health is put back when no safe ground is known.</summary>
    public Transform? playerReturnPoint;

    protected override void Start()
    {
        // the player's footing is watched from the start, so a fall has somewhere to return to
        var player = FindObjectOfType<PlayerController>();
        if (player != null && player.GetComponent<SafeGround>() == null) player.AddComponent<SafeGround>();
    }

    public void OnTriggerEnter(Collider other)
    {
        var root = other.SceneObject.Transform.Root.SceneObject;
        var controller = root.GetComponent<PlayerController>();
        if (controller != null)
        {
            var health = root.GetComponent<IPlayerHealth>() ?? SceneServices.Get<IPlayerHealth>();
            if (health is not null) health.InstantDeath();
            else PutBack(controller);
            return;
        }
        var item = other.SceneObject.GetComponent<InteractiveItem>() ?? other.SceneObject.GetComponentInParent<InteractiveItem>();
        if (item == null) return;
        var body = item.GetComponent<Rigidbody>() ?? item.GetComponentInChildren<Rigidbody>();
        item.Transform.Position = item.lastFloorPosition + objTeleportOffset;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void PutBack(PlayerController controller)
    {
        var tracker = controller.GetComponent<SafeGround>() ?? controller.AddComponent<SafeGround>();
        var to = tracker.HasGround ? tracker.LastGround : playerReturnPoint != null ? playerReturnPoint.Position : controller.Transform.Position;
        controller.moveDirection = Vector3.Zero;
        controller.Transform.Position = to;
        Physics.SyncTransforms();
    }
}
