namespace Engine;

/// <summary>Told when a transform (or one of its parents) moves, so a system can look at the few that did.</summary>
internal interface ITransformWatcher
{
    void TransformMoved();
}
