namespace Engine.Input;

/// <summary>
/// Drives the devices by code (tests, the headless host). Changes are queued for the next input
/// poll, so <c>Press</c> then <c>Step()</c> shows the press in that frame; <c>Tap</c> presses in
/// the next frame and releases in the one after.
/// </summary>
public sealed class InputInjector
{
    private readonly List<GamepadInjector> _pads = new();
    private TouchInjector? _touch;

    public KeyboardInjector Keyboard { get; } = new();
    public MouseInjector Mouse { get; } = new();
    public IReadOnlyList<GamepadInjector> Pads => _pads;

    /// <summary>A touch screen, added on first use.</summary>
    public TouchInjector Touch => _touch ??= new TouchInjector();

    /// <summary>Plugs in a pad of a family at once (the device-change notification is raised now).</summary>
    public GamepadInjector ConnectPad(PadFamily family, string? name = null)
    {
        var pad = InputSystem.AddDevice(Gamepad.Create(family, name));
        var inj = new GamepadInjector(pad);
        _pads.Add(inj);
        return inj;
    }

    /// <summary>Plays a timed script from now on.</summary>
    public void Play(InputReplay replay) => Runtime.GetSystem<InputManager>()?.Play(replay);
}
