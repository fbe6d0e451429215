namespace Engine.Input;

/// <summary>
/// Decides an action's phases from its actuation. Called when the action's value changes and when
/// a timeout set through the context expires. Public fields and properties can be set from the
/// interactions text ("MyInteraction(pressPoint=0.3)"); register with <see cref="InputSystem.RegisterInteraction{T}"/>.
/// </summary>
public interface IInputInteraction
{
    void Process(ref InteractionContext context);
    void Reset();
}
