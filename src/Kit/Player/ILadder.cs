using System.Numerics;
using Engine.Physics;

namespace Gloam.Player;

/// <summary>What the controller needs of a ladder: where to climb, the top, the exit and its collider.</summary>
public interface ILadder
{
    /// <summary>A point on the ladder's climbing line (its x and z are used).</summary>
    Vector3 LadderCenter { get; }
    /// <summary>The top of the climb; reaching it leaves the ladder towards <see cref="LadderExit"/>.</summary>
    Vector3 LadderUp { get; }
    /// <summary>Where the player steps off at the top (feet level).</summary>
    Vector3 LadderExit { get; }
    /// <summary>The ladder's collider, turned off by the ladder while climbing and back on when leaving.</summary>
    Collider? LadderCollider { get; }
}
