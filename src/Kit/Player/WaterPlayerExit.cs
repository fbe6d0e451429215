using System.Numerics;
using Engine;
using Engine.Physics;
using Gloam.Player;

namespace Gloam.Systems;

/// <summary>
/// A trigger at the edge of the water that lifts a wading player out onto the shore by a scripted
/// move; he keeps one horizontal coordinate (<see cref="lerpWith"/>) and takes the exit's other one.
/// </summary>
public class WaterPlayerExit : Behaviour, ITriggerHandler
{
    public PlayerController? player;
    public LerpWith lerpWith = LerpWith.PlayerX;
    /// <summary>Offset of the landing point from this object's position.</summary>
    public Vector3 LerpOffset;

    protected override void Awake()
    {
        if (PlayerController.HasReference) player = PlayerController.Instance;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag("Player")) return;
        if (player == null && PlayerController.HasReference) player = PlayerController.Instance;
        if (player == null || !player!.isInWater) return;
        var here = Transform.Position;
        var at = player.Transform.Position;
        var landing = lerpWith == LerpWith.PlayerX
            ? new Vector3(at.X, here.Y + LerpOffset.Y, here.Z + LerpOffset.Z)
            : new Vector3(here.X + LerpOffset.X, here.Y + LerpOffset.Y, at.Z);
        player.LerpPlayer(landing, Vector2.Zero, false);
        player.isInWater = false;
    }
}
