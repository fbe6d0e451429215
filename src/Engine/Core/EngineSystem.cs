namespace Engine;

/// <summary>
/// An engine subsystem (physics, rendering, audio, input, UI, animation) plugged into the frame
/// loop. Systems are created on first use through <see cref="Runtime.GetOrAddSystem{T}"/> and
/// thrown away when a host resets the runtime.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame: read devices.</summary>
    protected internal virtual void PollInput() { }
    /// <summary>Once per physics step, after the behaviours' FixedUpdate.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After the frame's physics steps (interpolate bodies and the like).</summary>
    protected internal virtual void AfterFixedSteps() { }
    /// <summary>After Update and routines, before LateUpdate.</summary>
    protected internal virtual void Animate(float dt) { }
    /// <summary>After LateUpdate.</summary>
    protected internal virtual void Render() { }
    /// <summary>After end-of-frame routines, destroys and scene switches.</summary>
    protected internal virtual void EndFrame() { }
    protected internal virtual void SceneUnloaded(Scene scene) { }
    protected internal virtual void SceneLoaded(Scene scene) { }
    /// <summary>The runtime is being reset or the host is closing.</summary>
    protected internal virtual void Shutdown() { }
}
