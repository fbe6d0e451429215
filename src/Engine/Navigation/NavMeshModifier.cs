namespace Engine.Navigation;

/// <summary>Marks how an object's colliders (and its children's) take part in baking.</summary>
public sealed class NavMeshModifier : Component
{
    /// <summary>False: the colliders block agents but their tops are never floor (shelves, counters).</summary>
    public bool walkable = true;
    /// <summary>True: the colliders are left out of the bake altogether.</summary>
    public bool ignoreFromBuild;
}
