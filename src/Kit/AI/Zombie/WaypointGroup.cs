using Engine;

namespace Gloam.Systems;

/// <summary>A parent whose children are the <see cref="Waypoint"/>s of one patrol.</summary>
public class WaypointGroup : Behaviour
{
    public List<Waypoint> Waypoints = new();
    public Color4 WaypointsColor = new(1f, 0.5f, 0f);

    protected override void Awake() => Refresh();

    protected override void Update()
    {
        if (Transform.ChildCount != Waypoints.Count) Refresh();
    }

    /// <summary>Takes the children again; a child without a <see cref="Waypoint"/> gets one.</summary>
    public void Refresh()
    {
        Waypoints.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).SceneObject;
            Waypoints.Add(c.GetComponent<Waypoint>() ?? c.AddComponent<Waypoint>());
        }
    }
}
