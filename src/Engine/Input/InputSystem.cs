namespace Engine.Input;

/// <summary>
/// The device list, device-change notifications, the interaction registry, and the per-frame
/// update of enabled actions and rebinding operations (run in the input poll of every frame).
/// </summary>
public static class InputSystem
{
    private static readonly List<InputDevice> _devices = new();
    private static readonly List<InputDevice> _disconnected = new();
    private static readonly Dictionary<string, Func<IInputInteraction>> _interactions = new(StringComparer.OrdinalIgnoreCase);
    // a queued change: a callback, or (without one) a key of a keyboard, so pressed keys need no closure
    private readonly record struct Pending(int due, Action? apply, Keyboard? keyboard, Key key, bool down);
    private static readonly List<Pending> _pending = new();
    internal static readonly List<InputAction> enabledActions = new();
    internal static readonly List<RebindingOperation> rebinds = new();
    private static readonly List<InputAction> _actionScratch = new();
    private static readonly List<RebindingOperation> _rebindScratch = new();

    /// <summary>Actuation at which a button counts as pressed.</summary>
    public static float DefaultPressPoint { get; set; } = 0.5f;
    /// <summary>A pressed button is released below press point × this.</summary>
    public static float ButtonReleaseThreshold { get; set; } = 0.75f;

    /// <summary>Connected devices, in the order they were added.</summary>
    public static IReadOnlyList<InputDevice> Devices => _devices;

    /// <summary>Actions enabled now, of every asset (a scene's actions must leave with it).</summary>
    public static int EnabledActionCount => enabledActions.Count;
    /// <summary>Devices that were unplugged and may come back.</summary>
    public static IReadOnlyList<InputDevice> DisconnectedDevices => _disconnected;

    /// <summary>Raised after a device was added, removed, disconnected or reconnected.</summary>
    public static event Action<InputDevice, InputDeviceChange>? DeviceChange;

    /// <summary>Polls run since the host started.</summary>
    public static int UpdateCount { get; private set; }
    /// <summary>Bumped on every device change; bindings resolve their controls again.</summary>
    internal static int DevicesVersion { get; private set; }

    public static double CurrentTime => Time.RealtimePrecise;

    static InputSystem()
    {
        RegisterInteraction<PressInteraction>("Press");
        RegisterInteraction<HoldInteraction>("Hold");
        RegisterInteraction<TapInteraction>("Tap");
    }

    // ---------------------------------------------------------------- devices
    public static T AddDevice<T>(T device) where T : InputDevice
    {
        if (_devices.Contains(device)) return device;
        _disconnected.Remove(device);
        device.Connected = true;
        _devices.Add(device);
        MakeCurrent(device);
        Changed(device, InputDeviceChange.Added);
        return device;
    }

    public static void RemoveDevice(InputDevice device)
    {
        bool was = _devices.Remove(device) | _disconnected.Remove(device);
        if (!was) return;
        device.Connected = false;
        device.ClearState();
        Forget(device);
        Changed(device, InputDeviceChange.Removed);
    }

    /// <summary>The device was unplugged; it keeps its identity and can be reconnected.</summary>
    public static void DisconnectDevice(InputDevice device)
    {
        if (!_devices.Remove(device)) return;
        device.Connected = false;
        device.ClearState();
        _disconnected.Add(device);
        Forget(device);
        Changed(device, InputDeviceChange.Disconnected);
    }

    public static void ReconnectDevice(InputDevice device)
    {
        if (!_disconnected.Remove(device)) return;
        device.Connected = true;
        _devices.Add(device);
        MakeCurrent(device);
        Changed(device, InputDeviceChange.Reconnected);
    }

    private static void MakeCurrent(InputDevice d)
    {
        switch (d)
        {
            case Keyboard k: Keyboard.Current = k; break;
            case Mouse m: Mouse.Current = m; break;
            case Touchscreen t: Touchscreen.Current = t; break;
            case Gamepad g:
                if (!Gamepad.AllMutable.Contains(g)) Gamepad.AllMutable.Add(g);
                Gamepad.Current = g;
                break;
        }
    }

    private static void Forget(InputDevice d)
    {
        switch (d)
        {
            case Keyboard k when Keyboard.Current == k: Keyboard.Current = Last<Keyboard>(); break;
            case Mouse m when Mouse.Current == m: Mouse.Current = Last<Mouse>(); break;
            case Touchscreen t when Touchscreen.Current == t: Touchscreen.Current = Last<Touchscreen>(); break;
            case Gamepad g:
                Gamepad.AllMutable.Remove(g);
                if (Gamepad.Current == g) Gamepad.Current = Last<Gamepad>();
                break;
        }
    }

    private static T? Last<T>() where T : InputDevice
    {
        for (int i = _devices.Count - 1; i >= 0; i--) if (_devices[i] is T t) return t;
        return null;
    }

    private static void Changed(InputDevice d, InputDeviceChange change)
    {
        DevicesVersion++;
        var h = DeviceChange;
        if (h is null) return;
        foreach (Action<InputDevice, InputDeviceChange> one in h.GetInvocationList())
        {
            try { one(d, change); }
            catch (Exception ex) { Log.Exception(ex, "[Input] device change listener"); }
        }
    }

    /// <summary>Every connected control that a path names, such as "&lt;Gamepad&gt;/buttonSouth".</summary>
    public static void FindControls(string path, List<InputControl> into)
    {
        if (!ControlPath.TryParse(path, out var layout, out var local)) return;
        for (int i = 0; i < _devices.Count; i++)
        {
            var d = _devices[i];
            if (!d.MatchesLayout(layout)) continue;
            var c = d.TryGetControl(local);
            if (c is not null) into.Add(c);
        }
    }

    public static InputControl? FindControl(string path)
    {
        var l = new List<InputControl>(1);
        FindControls(path, l);
        return l.Count > 0 ? l[0] : null;
    }

    // ---------------------------------------------------------------- interactions
    /// <summary>Registers an interaction by name (the name used in interactions text, "Press(pressPoint=0.3)").</summary>
    public static void RegisterInteraction<T>(string? name = null) where T : IInputInteraction, new()
    {
        name ??= typeof(T).Name.EndsWith("Interaction", StringComparison.Ordinal) ? typeof(T).Name[..^"Interaction".Length] : typeof(T).Name;
        lock (_interactions) _interactions[name] = () => new T();
    }

    public static bool IsInteractionRegistered(string name)
    {
        lock (_interactions) return _interactions.ContainsKey(name);
    }

    internal static IInputInteraction? CreateInteraction(string name)
    {
        lock (_interactions) return _interactions.TryGetValue(name, out var f) ? f() : null;
    }

    // ---------------------------------------------------------------- queued state changes
    /// <summary>Queues a change of device state for the poll <paramref name="pollsLater"/> polls from the next one.</summary>
    public static void QueueStateChange(Action apply, int pollsLater = 0) => _pending.Add(new Pending(UpdateCount + pollsLater, apply, null, default, false));

    internal static void QueueKey(Keyboard keyboard, Key key, bool down, int pollsLater = 0) =>
        _pending.Add(new Pending(UpdateCount + pollsLater, null, keyboard, key, down));

    internal static int PendingCount => _pending.Count;

    // ---------------------------------------------------------------- frame
    internal static void ApplyPending()
    {
        if (_pending.Count == 0) return;
        int n = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.due <= UpdateCount)
            {
                try
                {
                    if (p.apply is not null) p.apply();
                    else p.keyboard!.SetKey(p.key, p.down);
                }
                catch (Exception ex) { Log.Exception(ex, "[Input] queued input"); }
            }
            else _pending[n++] = p;
        }
        _pending.RemoveRange(n, _pending.Count - n);
    }

    internal static void Update()
    {
        double now = CurrentTime;
        for (int i = 0; i < _devices.Count; i++)
        {
            var d = _devices[i];
            if (d is Touchscreen t) t.SwapTouches();
            if (d.Swap(now) && d is Gamepad g && g.AnyButtonPressed()) Gamepad.Current = g;
        }
        UpdateCount++;

        if (rebinds.Count > 0)
        {
            _rebindScratch.Clear();
            _rebindScratch.AddRange(rebinds);
            for (int i = 0; i < _rebindScratch.Count; i++) _rebindScratch[i].Process();
        }

        if (enabledActions.Count > 0)
        {
            _actionScratch.Clear();
            _actionScratch.AddRange(enabledActions);
            for (int i = 0; i < _actionScratch.Count; i++)
            {
                var a = _actionScratch[i];
                if (a.Enabled) a.Process(now);
            }
        }
    }

    /// <summary>
    /// True when devices are read from the platform (a window); false when only code injects them
    /// (headless runs), where start-up work can run inline and take the same frames every run.
    /// </summary>
    public static bool LiveDevices { get; internal set; }

    /// <summary>Drops every device, action, operation and listener (a new host starts clean).</summary>
    internal static void Reset()
    {
        foreach (var r in rebinds.ToArray()) r.Dispose();
        rebinds.Clear();
        foreach (var a in enabledActions.ToArray()) a.ForgetEnabled();
        enabledActions.Clear();
        _devices.Clear();
        _disconnected.Clear();
        _pending.Clear();
        Gamepad.AllMutable.Clear();
        Gamepad.Current = null;
        Keyboard.Current = null;
        Mouse.Current = null;
        Touchscreen.Current = null;
        DeviceChange = null;
        UpdateCount = 0;
        DevicesVersion++;
        Cursor.Reset();
    }
}
