using Platform.Core;

namespace Platform.Kit;

/// <summary>An ordered list of waypoints an NPC walks (the children of this object unless set).</summary>
public class WaypointRoute : Component
{
    public List<Transform> wayPoints = new();

    protected override void Awake()
    {
        if (wayPoints.Count == 0)
            foreach (var c in Transform.Children) wayPoints.Add(c);
    }

    public int Count => wayPoints.Count;

    /// <summary>0-based index of the first occurrence of <paramref name="waypoint"/>, or -1.</summary>
    public int IndexOf(Transform waypoint) => waypoint == null ? -1 : wayPoints.IndexOf(waypoint);

    /// <summary>Add a waypoint object named "wayPoints[i]" under the route at <paramref name="position"/>.</summary>
    public Transform Add(System.Numerics.Vector3 position)
    {
        var wp = new GameObject($"wayPoints[{wayPoints.Count}]");
        wp.Transform.SetParent(Transform, false);
        wp.Transform.Position = position;
        wayPoints.Add(wp.Transform);
        return wp.Transform;
    }
}
