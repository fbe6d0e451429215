using Engine.Input;

namespace Engine.Hosts;

public sealed partial class HeadlessHost
{
    /// <summary>Keyboard, mouse, pads and touch driven by code; changes show at the next <see cref="Step"/>.</summary>
    public InputInjector Input { get; private set; } = null!;

    partial void OnCreated() => Input = new InputInjector();
}
