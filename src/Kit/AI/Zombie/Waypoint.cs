using Engine;

namespace Gloam.Systems;

/// <summary>A spot a zombie patrols to; one zombie holds it at a time.</summary>
public class Waypoint : Behaviour
{
    public bool isOccupied;
    public SceneObject? occupiedBy;
}
