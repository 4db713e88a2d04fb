namespace Ravavad.AI;

/// <summary>
/// A route: the container's active descendants, in depth-first order, are the points an AI car
/// drives through, after the last one the first again. The list is made once, when the route is
/// created, and every driver on the route holds this same list object.
/// </summary>
public sealed class WaypointContainer : Behaviour
{
    /// <summary>The route's points in driving order; empty in content, filled on creation.</summary>
    public List<Entity> waypoints = new();

    protected override void OnCreated()
    {
        Collect(Entity, waypoints);
        // The walk began with the container itself, which is no point of the route.
        waypoints.RemoveAt(0);
    }

    /// <summary>The entity, then each active child and its own descendants, children in sibling order.</summary>
    static void Collect(Entity node, List<Entity> into)
    {
        into.Add(node);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Collect(children[i], into);
    }
}
