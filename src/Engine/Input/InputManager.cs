namespace Engine.Input;

/// <summary>
/// Reads the devices at the start of every frame through the backend its host gave it (a window's,
/// or only what tests and replays inject), then updates rebinding operations and enabled actions.
/// </summary>
public sealed class InputManager : EngineSystem
{
    private readonly IInputBackend _backend;
    private InputReplay? _replay;
    private InputRecorder? _recorder;

    public override int Order => -1000;

    internal InputManager(IInputBackend backend, string? recordVariable)
    {
        InputSystem.Reset();
        _backend = backend;
        InputSystem.LiveDevices = backend.Live;
        _backend.Start();
        var rec = string.IsNullOrEmpty(recordVariable) ? null : Environment.GetEnvironmentVariable(recordVariable);
        if (!string.IsNullOrWhiteSpace(rec)) StartRecording(rec);
    }

    public bool IsRecording => _recorder is not null;
    public InputReplay? Replay => _replay;

    /// <summary>Plays a script from now on (tests and the --input flag).</summary>
    public void Play(InputReplay replay) => _replay = replay.Begin();

    public void StartRecording(string path)
    {
        StopRecording();
        try
        {
            _recorder = new InputRecorder(path);
            Log.Info($"[Input] Recording input to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"[Input] Cannot record input to '{path}': {ex.Message}");
        }
    }

    public void StopRecording()
    {
        _recorder?.Dispose();
        _recorder = null;
    }

    protected internal override void PollInput()
    {
        _backend.Poll();
        InputSystem.ApplyPending();
        _replay?.Apply();
        InputSystem.Update();
        _recorder?.Capture();
        // F9 in a window starts and stops a recording in the working folder
        if (_backend.Live && Keyboard.Current is { } kb && kb.WasPressedThisFrame(Key.F9))
        {
            if (_recorder is null) StartRecording($"input-{DateTime.Now:yyyyMMdd-HHmmss}.txt");
            else { Log.Info("[Input] Recording stopped."); StopRecording(); }
        }
    }

    protected internal override void Shutdown()
    {
        StopRecording();
        _backend.Shutdown();
        InputSystem.Reset();
    }
}
