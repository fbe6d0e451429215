namespace Kestrel.Input;

/// <summary>
/// Whether two actions of the default map are bound to one control on the current device. The answer is
/// kept until the device or the bindings change, so reading it every frame costs a comparison.
/// </summary>
internal sealed class SharedControl
{
    private readonly string _first, _second;
    private InputHandler.Device _device;
    private int _version = -1;
    private bool _same;

    public SharedControl(string first, string second)
    {
        _first = first;
        _second = second;
    }

    /// <summary>False until input is initialised (nothing is kept meanwhile).</summary>
    public bool Now
    {
        get
        {
            if (!InputHandler.InputIsInitialized) return false;
            var device = InputHandler.CurrentDevice;
            if (_version != InputHandler.BindingsVersion || device != _device)
            {
                _version = InputHandler.BindingsVersion;
                _device = device;
                _same = InputHandler.IsCompositesSame(_first, _second);
            }
            return _same;
        }
    }
}
