namespace Engine.Rendering;

/// <summary>
/// One post effect's GPU work. The stack finds every pass in the engine once and runs them in
/// <see cref="Order"/>: adding an effect is adding its pass file.
/// </summary>
internal abstract class PostPass
{
    /// <summary>Lower runs first.</summary>
    public abstract int Order { get; }

    /// <summary>Per camera, right after it draws (most effects); or once over the finished frame.</summary>
    public virtual PostStage Stage => PostStage.Camera;

    /// <summary>Runs over <see cref="PostContext.Target"/> when the effect is on.</summary>
    public abstract void Apply(PostContext ctx);

    public virtual void Release(bool gpuAlive) { }
}
