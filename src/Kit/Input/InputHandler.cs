using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Engine;
using Engine.Input;
using Engine.UI;
using Kestrel.Helpers;
using Kestrel.Utility;

namespace Kestrel.Input;

/// <summary>
/// The one place the game reads input through: wraps the action asset, keeps a catalogue of every
/// binding, tracks which device families are connected, masks the bindings to the active family and
/// answers queries by action name and map name. Every static query reaches the scene's handler.
/// </summary>
public partial class InputHandler : Singleton<InputHandler>
{
    public enum Device { None = 0, MouseKeyboard = 1, DualshockGamepad = 2, XboxGamepad = 3 }

    /// <summary>Who asked for a press with <see cref="ReadButtonOnce"/>.</summary>
    public readonly struct ButtonInstance
    {
        public readonly object caller;
        public readonly string action;

        public ButtonInstance(object caller, string action)
        {
            this.caller = caller;
            this.action = action;
        }
    }

    public const string INPUT_FILENAME = "UserInputs.xml";
    public const string NULL_INPUT = "null";
    public const string KEYBOARD_BINDING = "<Keyboard>";
    public const string MOUSE_BINDING = "<Mouse>";
    public const string DUALSHOCK_BINDING = "<DualShockGamepad>";
    public const string XINPUT_BINDING = "<XInputController>";
    public const string DEFAULTGROUP_PC = "PC";
    public const string DEFAULTGROUP_PS4 = "PS4";
    public const string DEFAULTGROUP_XBOX = "Xbox";
    public const string PREFS_INPUT = "InputController";
    /// <summary>The map name that stands for <see cref="defaultMapString"/>.</summary>
    public const string DEFAULT_MAP = "Default";

    // ---------------------------------------------------------------- designer fields
    public InputActionAsset? inputActionAsset;
    /// <summary>The control glyph set handed out by <see cref="GetSprites"/>.</summary>
    public IControlGlyphs? inputSprites;
    public Device prefferedDevice = Device.None;
    public string defaultMapString = DEFAULT_MAP;
    public int defaultMapID;
    public bool debugMode;
    public bool applyManually;
    public bool maskInputManually;
    /// <summary>
    /// Switch the active device (and its mask) to a connected family as soon as the player uses it,
    /// so picking up a pad or touching the keyboard just works. Off when the options mask by hand.
    /// </summary>
    public bool followLastUsedDevice = true;
    /// <summary>
    /// Touch sticks that stand in for 2-vector actions on phones. Touch buttons stand in for the button
    /// action of the same name (an on-screen button named "Jump" holds "Jump").
    /// </summary>
    public OnScreenControlRef[] onScreenSticks =
    {
        new("Movement", DEFAULT_MAP, "Move"),
        new("Look", "PlayerExtra", "Look"),
    };

    // ---------------------------------------------------------------- run-time state
    public ActionSchemeList actionSchemes = new();
    public List<Device> connectedDevices = new();
    public int prefsInputDevice;
    public Device activeDevice = Device.None;
    public bool isReaded;

    public static readonly List<ButtonInstance> buttonInstances = new();

    // ---------------------------------------------------------------- events
    public static event Action? OnInputsInitialized;
    public static event Action<Device, ActionBinding[]>? OnInputsUpdated;
    public static event Action<Device>? OnDeviceMasked;
    public static event Action<Device[]>? OnDevicesUpdated;
    public static event Action<Device, InputDeviceChange>? OnDeviceStatusChanged;

    private readonly Dictionary<(string map, string action), InputAction?> _actionCache = new(NameComparer.Instance);
    private readonly Dictionary<(string map, string action), InputAction?> _exactCache = new();
    private InputActionAsset? _cachedAsset;
    private bool _missingAssetLogged;
    private bool _listening;
    private bool _initialized;
    private double _keyboardStamp = double.NaN, _mouseStamp = double.NaN, _padStamp = double.NaN;

    static InputHandler() => Interactions.NotRebindableInteraction.Register();

    /// <summary>The game-data folder the bindings file lives in.</summary>
    public string SerializationFolder => Storage.DataFolder;
    public string InputPath => Path.Combine(SerializationFolder, INPUT_FILENAME);

    /// <summary>Reads an action asset from a JSON file; a missing or damaged file logs why and gives an empty asset.</summary>
    public static InputActionAsset LoadActionAsset(string path) => InputActionJson.Load(path);

    // ================================================================ lifecycle
    protected override void Awake() => StartRoutine(InitializeInputs());

    protected override void Start() => StartRoutine(WaitForInitialized());

    protected override void OnEnable()
    {
        if (_listening) return;
        InputSystem.DeviceChange += OnDeviceChange;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        InputSystem.DeviceChange -= OnDeviceChange;
        _listening = false;
    }

    protected override void OnDestroy()
    {
        CancelRebindOperation();
        OnDisable();
        // the input system keeps enabled actions: a scene's asset left on outlives the scene, and every reload adds one
        inputActionAsset?.Disable();
        buttonInstances.Clear();
        if (Utilities.ControlNameLookup == (Func<string, string?>)ControlNameOf) Utilities.ControlNameLookup = null;
        base.OnDestroy();
    }

    private IEnumerator InitializeInputs()
    {
        var asset = inputActionAsset;
        if (asset is null)
        {
            Log.Error("[Input] No input action asset is assigned; input stays uninitialised.");
            yield break;
        }
        try
        {
            actionSchemes = BuildSchemes(asset);
            prefsInputDevice = Preferences.HasKey(PREFS_INPUT) ? Preferences.GetInt(PREFS_INPUT, 0) : 0;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[Input] Building the binding catalogue failed");
            yield break;
        }

        // classify on a worker from a snapshot taken here: the device lists belong to the main thread
        var snapshot = DeviceSnapshot.Take();
        var known = connectedDevices.ToArray();
        int stored = prefsInputDevice;
        var preferred = prefferedDevice;
        var current = activeDevice;
        // headless runs (tests, benchmarks) classify inline so that start-up takes the same frames every run
        Task<(List<Device>, Device)> detection;
        if (Engine.Input.InputSystem.LiveDevices) detection = Task.Run(() => Detect(snapshot, known, stored, preferred, current));
        else
        {
            try { detection = Task.FromResult(Detect(snapshot, known, stored, preferred, current)); }
            catch (Exception ex) { detection = Task.FromException<(List<Device>, Device)>(ex); }
        }
        yield return detection;
        if (this == null) yield break;

        try
        {
            if (detection.IsFaulted) throw detection.Exception!.GetBaseException();
            (connectedDevices, activeDevice) = detection.Result;
            OnDevicesUpdated?.Invoke(connectedDevices.ToArray());
            if (debugMode) Log.Info("Controller: " + activeDevice);

            // input starts with the designer bindings whatever the data folder does
            string? inputPath = null;
            try { inputPath = InputPath; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"[Input] The data folder is unavailable ({ex.Message}); the default bindings are used.");
            }
            if (inputPath is null || !File.Exists(inputPath)) isReaded = true;
            else
            {
                // a damaged file never leaves input uninitialised: it is logged and the designer bindings stay
                ReadInputOverrides(inputPath);
                isReaded = true;
                if (debugMode) Log.Info("[Input] Inputs readed successfully.");
            }

            if (!maskInputManually) ApplyMask(activeDevice);
            asset.Enable();
            if (debugMode) Log.Info("[Input] Inputs initialized.");
        }
        catch (Exception ex)
        {
            isReaded = false;
            Log.Exception(ex, "[Input] Start-up failed");
        }
    }

    private IEnumerator WaitForInitialized()
    {
        while (!isReaded) yield return null;
        _initialized = true;
        Utilities.ControlNameLookup = ControlNameOf;
        OnInputsInitialized?.Invoke();
        SendInputUpdateEventInternal();
    }

    protected override void Update()
    {
        if (!_initialized || maskInputManually || !followLastUsedDevice) return;
        var used = UsedOtherDevice();
        if (used == Device.None) return;
        if (!connectedDevices.Contains(used)) GetConnectedDevices();
        if (!connectedDevices.Contains(used)) return;
        activeDevice = used;
        ApplyMask(used);
        if (debugMode) Log.Info("[Input] Switched to " + used);
        OnDeviceMasked?.Invoke(used);
        SendInputUpdateEventInternal();
    }

    // a family other than the active one whose state changed this frame with a control actuated, or None;
    // a button merely held down does not count, or two held devices would take turns every frame
    private Device UsedOtherDevice()
    {
        var used = Device.None;
        var kb = Keyboard.Current;
        var mouse = Mouse.Current;
        if (kb is not null && Changed(kb, ref _keyboardStamp) && kb.AnyKeyPressed) used = Device.MouseKeyboard;
        if (mouse is not null && Changed(mouse, ref _mouseStamp)
            && (mouse.LeftButton.IsPressed || mouse.RightButton.IsPressed || mouse.MiddleButton.IsPressed || mouse.ReadDelta().LengthSquared() > 4f))
            used = Device.MouseKeyboard;
        if (used == Device.MouseKeyboard && (kb is null || mouse is null)) used = Device.None;

        var pad = Gamepad.Current;
        if (pad is not null && pad.Connected && Changed(pad, ref _padStamp)
            && (pad.AnyButtonPressed() || pad.ReadLeftStick().LengthSquared() > 0.25f || pad.ReadRightStick().LengthSquared() > 0.25f))
        {
            var family = GetDevice(pad);
            if (family != Device.None && used == Device.None) used = family;
        }
        return used == activeDevice ? Device.None : used;
    }

    private static bool Changed(InputDevice d, ref double stamp)
    {
        if (d.LastUpdateTime == stamp) return false;
        stamp = d.LastUpdateTime;
        return true;
    }

    // ================================================================ catalogue
    private static ActionSchemeList BuildSchemes(InputActionAsset asset)
    {
        var schemes = new ActionSchemeList();
        foreach (var map in asset.ActionMaps)
        {
            var bindings = new ActionBinding[map.Actions.Count];
            for (int i = 0; i < bindings.Length; i++) bindings[i] = BuildActionBinding(map.Actions[i]);
            schemes.list.Add(new ActionScheme { SchemeName = map.Name, ActionBindings = bindings });
        }
        return schemes;
    }

    internal static ActionBinding BuildActionBinding(InputAction action)
    {
        var ab = new ActionBinding
        {
            name = action.Name,
            action = action,
            globalNotRebindable = HasNotRebindable(action.Interactions),
        };
        var bs = action.Bindings;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (b.IsComposite)
            {
                var list = new ActionBinding.BindingList { isComposite = true };
                while (i + 1 < bs.Count && bs[i + 1].IsPartOfComposite)
                {
                    i++;
                    list.compositeParts.Add(MakePart(action, bs[i], i, ab.globalNotRebindable));
                }
                ab.actionBindings.Add(list);
                continue;
            }
            var single = new ActionBinding.BindingList { isComposite = false };
            single.compositeParts.Add(MakePart(action, b, i, ab.globalNotRebindable));
            ab.actionBindings.Add(single);
        }
        return ab;
    }

    private static ActionBinding.CompositePart MakePart(InputAction action, InputBinding b, int index, bool globalNotRebindable) => new()
    {
        isPartOfAction = action.Name,
        bindingPath = b.Path,
        overridePath = "",
        displayString = RealDisplayString(b.Path),
        partString = string.IsNullOrEmpty(b.Name) ? "" : Utilities.TitleCase(NameAndParameters.Parse(b.Name).Name),
        groups = b.Groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
        notRebindable = globalNotRebindable || HasNotRebindable(b.Interactions),
        bindingIndex = index,
    };

    private static bool HasNotRebindable(string? interactions) =>
        !string.IsNullOrEmpty(interactions) && interactions.Contains(Interactions.NotRebindableInteraction.Name, StringComparison.Ordinal);

    // ================================================================ devices
    private readonly struct DeviceSnapshot
    {
        public readonly bool dualShock, xbox, keyboardAndMouse;

        private DeviceSnapshot(bool ds, bool xb, bool km)
        {
            dualShock = ds;
            xbox = xb;
            keyboardAndMouse = km;
        }

        public static DeviceSnapshot Take()
        {
            var pad = Gamepad.Current;
            return new DeviceSnapshot(pad is DualShockGamepad,
                pad is XInputController x && x.SubType == XInputSubType.Gamepad,
                Keyboard.Current is not null && Mouse.Current is not null);
        }
    }

    private static (List<Device>, Device) Detect(DeviceSnapshot s, Device[] known, int stored, Device preferred, Device active)
    {
        var list = new List<Device>(known);
        Toggle(list, Device.DualshockGamepad, s.dualShock);
        Toggle(list, Device.XboxGamepad, s.xbox);
        Toggle(list, Device.MouseKeyboard, s.keyboardAndMouse);
        if (list.Count == 0) return (list, active);
        if (stored > 0 && list.Contains((Device)stored)) active = (Device)stored;
        else if (preferred == Device.None) active = list[0];
        else if (list.Contains(preferred)) active = preferred;
        else active = list[0];
        return (list, active);
    }

    private static void Toggle(List<Device> list, Device d, bool present)
    {
        if (present) { if (!list.Contains(d)) list.Add(d); }
        else list.Remove(d);
    }

    /// <summary>Finds the connected families again and picks the active one.</summary>
    public void GetConnectedDevices()
    {
        var before = activeDevice;
        (connectedDevices, activeDevice) = Detect(DeviceSnapshot.Take(), connectedDevices.ToArray(), prefsInputDevice, prefferedDevice, activeDevice);
        // keep the mask on the family actually in use, or a pulled pad would leave the keyboard masked out
        if (_initialized && !maskInputManually && activeDevice != before) ApplyMask(activeDevice);
    }

    /// <summary>The family of a device: a pad by its make, mouse and keyboard together, anything else none.</summary>
    public static Device GetDevice(InputDevice? device) => device switch
    {
        DualShockGamepad => Device.DualshockGamepad,
        XInputController x => x.SubType == XInputSubType.Gamepad ? Device.XboxGamepad : Device.None,
        Keyboard or Mouse => Device.MouseKeyboard,
        _ => Device.None,
    };

    private void OnDeviceChange(InputDevice device, InputDeviceChange change)
    {
        var d = GetDevice(device);
        switch (change)
        {
            case InputDeviceChange.Removed or InputDeviceChange.Disconnected or InputDeviceChange.Disabled:
                connectedDevices.Remove(d);
                break;
            case InputDeviceChange.Added or InputDeviceChange.Reconnected:
                if (!connectedDevices.Contains(d)) connectedDevices.Add(d);
                break;
        }
        var before = activeDevice;
        GetConnectedDevices();
        OnDevicesUpdated?.Invoke(connectedDevices.ToArray());
        OnDeviceStatusChanged?.Invoke(d, change);
        if (_initialized && activeDevice != before) SendInputUpdateEventInternal();
    }

    private void ApplyMask(Device device)
    {
        var group = InputHandlerUtility.DeviceToGroup(device);
        if (group.Length == 0 || inputActionAsset is null) return;
        inputActionAsset.BindingMask = InputBinding.MaskByGroup(group);
    }

    // ================================================================ static properties
    /// <summary>False until the bindings file has been handled (and when the scene has no handler).</summary>
    public static bool InputIsInitialized => HasReference && Instance.isReaded;

    public static string? DefaultMap => HasReference ? Instance.defaultMapString : null;
    public static int DefaultMapID => HasReference ? Instance.defaultMapID : 0;

    /// <summary>The active device; when none is active the devices are looked for again first.</summary>
    public static Device CurrentDevice
    {
        get
        {
            var h = Instance;
            if (h.activeDevice == Device.None) h.GetConnectedDevices();
            return h.activeDevice;
        }
    }

    public static IControlGlyphs? GetSprites() => Instance.inputSprites;

    // ================================================================ queries
    // "Default" stands for the designer's default map; false when that cannot be resolved
    private static bool ResolveMap(ref string map)
    {
        if (!string.Equals(map, DEFAULT_MAP, StringComparison.Ordinal)) return true;
        var d = DefaultMap;
        if (string.IsNullOrEmpty(d)) return false;
        map = d;
        return true;
    }

    /// <summary>The action, or none; an unknown name is logged once and then reads as none.</summary>
    public static InputAction? GetInputAction(string ActionName, string ActionMap = DEFAULT_MAP)
    {
        bool isDefault = string.Equals(ActionMap, DEFAULT_MAP, StringComparison.Ordinal);
        if (isDefault && !HasReference) return null;
        var h = Instance;
        if (isDefault)
        {
            if (string.IsNullOrEmpty(h.defaultMapString)) return null;
            ActionMap = h.defaultMapString;
        }
        return h.FindAction(ActionName ?? "", ActionMap ?? "");
    }

    private InputAction? FindAction(string action, string map)
    {
        var asset = inputActionAsset;
        if (asset is null)
        {
            if (!_missingAssetLogged) { _missingAssetLogged = true; Log.Error("[Input] No input action asset is assigned; every action reads as none."); }
            return null;
        }
        if (!ReferenceEquals(asset, _cachedAsset)) { _actionCache.Clear(); _exactCache.Clear(); _cachedAsset = asset; }
        // callers pass the same literals every frame: an ordinal lookup first, names in any case after
        if (_exactCache.TryGetValue((map, action), out var found)) return found;
        if (_actionCache.TryGetValue((map, action), out found))
        {
            _exactCache[(map, action)] = found;
            return found;
        }

        InputActionMap? m = null;
        if (map.Length == 0) found = asset.FindAction(action);
        else
        {
            m = asset.FindActionMap(map);
            found = m?.FindAction(action);
        }
        if (found is null)
        {
            if (map.Length > 0 && m is null) Log.Error($"[Input] There is no action map \"{map}\" (asked for action \"{action}\"); it reads as none.");
            else Log.Error($"[Input] There is no action \"{action}\" in map \"{(map.Length == 0 ? "any" : map)}\"; it reads as none.");
        }
        _actionCache[(map, action)] = found;
        _exactCache[(map, action)] = found;
        return found;
    }

    /// <summary>The action's value, or the zero value when there is no such action.</summary>
    public static T ReadInput<T>(string ActionName, string ActionMap = DEFAULT_MAP) where T : struct
    {
        var a = GetInputAction(ActionName, ActionMap);
        if (a is null) return default;
        if (typeof(T) == typeof(Vector2))
        {
            var v = a.ReadValue<Vector2>();
            if (v == Vector2.Zero) v = Instance.OnScreenStickValue(ActionName, a);
            return Unsafe.As<Vector2, T>(ref v);
        }
        return a.ReadValue<T>();
    }

    // the touch stick bound to this action, when one is on screen
    private Vector2 OnScreenStickValue(string actionName, InputAction action)
    {
        var sticks = onScreenSticks;
        if (sticks is null) return Vector2.Zero;
        for (int i = 0; i < sticks.Length; i++)
        {
            var s = sticks[i];
            if (s is null || !string.Equals(s.ActionName, actionName, StringComparison.OrdinalIgnoreCase)) continue;
            var map = s.ActionMap;
            if (!ResolveMap(ref map) || !string.Equals(map, action.ActionMap?.Name, StringComparison.OrdinalIgnoreCase)) continue;
            var stick = OnScreenStick.Get(s.StickName);
            if (stick is not null) return stick.Value;
        }
        return Vector2.Zero;
    }

    public static object? ReadInput(string ActionName, string ActionMap = DEFAULT_MAP) => GetInputAction(ActionName, ActionMap)?.ReadValueAsObject();

    /// <summary>True while the button is held.</summary>
    public static bool ReadButton(string ActionName, string ActionMap = DEFAULT_MAP)
    {
        var a = GetInputAction(ActionName, ActionMap);
        if (a is null) return false;
        if (a.Type != InputActionType.Button) throw new InvalidOperationException("The Input Action must be a button type!");
        return a.IsPressed() || (OnScreenButton.Get(a.Name) is { } touch && touch.IsPressed);
    }

    /// <summary>True on this caller's first query of a press; again only after it has read the button released.</summary>
    public static bool ReadButtonOnce(object Instance, string ActionName, string ActionMap = DEFAULT_MAP)
    {
        bool held = ReadButton(ActionName, ActionMap);
        int at = -1;
        for (int i = buttonInstances.Count - 1; i >= 0; i--)
        {
            var b = buttonInstances[i];
            if (!ReferenceEquals(b.caller, Instance) || !string.Equals(b.action, ActionName, StringComparison.Ordinal)) continue;
            if (!held) buttonInstances.RemoveAt(i);
            else at = i;
        }
        if (!held || at >= 0) return false;
        buttonInstances.Add(new ButtonInstance(Instance, ActionName));
        return true;
    }

    /// <summary>The stored catalogue entry of an action, or none.</summary>
    public static ActionBinding? BindingOf(string ActionName, string ActionMap = DEFAULT_MAP)
    {
        if (!ResolveMap(ref ActionMap)) return null;
        return Instance.actionSchemes[ActionMap]?[ActionName];
    }

    /// <summary>A copy of the part with that binding index, or none.</summary>
    public static ActionBinding.CompositePart? CompositeOf(string ActionName, int bindingIndex, string ActionMap = DEFAULT_MAP) =>
        BindingOf(ActionName, ActionMap)?.Find(bindingIndex)?.Copy();

    /// <summary>A copy of the first part in the current device's binding group, or none.</summary>
    public static ActionBinding.CompositePart? CompositeOf(string ActionName, string ActionMap = DEFAULT_MAP)
    {
        var ab = BindingOf(ActionName, ActionMap);
        if (ab is null) return null;
        var group = InputHandlerUtility.DeviceToGroup(CurrentDevice);
        return group.Length == 0 ? null : ab.FindInGroup(group)?.Copy();
    }

    /// <summary>A copy of the first part in a group (with that index when it is 0 or more), or none.</summary>
    public static ActionBinding.CompositePart? CompositeOfGroup(string ActionName, string Group, int bindingIndex = -1, string ActionMap = DEFAULT_MAP) =>
        BindingOf(ActionName, ActionMap)?.FindInGroup(Group, bindingIndex)?.Copy();

    public static bool IsActionNotRebindable(string ActionName, int bindingIndex, string ActionMap = DEFAULT_MAP)
    {
        var ab = BindingOf(ActionName, ActionMap);
        if (ab is null) return false;
        if (bindingIndex < 0) return ab.globalNotRebindable;
        var p = ab.Find(bindingIndex);
        return ab.globalNotRebindable || (p is not null && p.notRebindable);
    }

    /// <summary>Whether two actions are bound to the same path ("Default" group: the current device's).</summary>
    public static bool IsCompositesSame(string FirstAction, string SecondAction, string Group = DEFAULT_MAP, string ActionMap = DEFAULT_MAP)
    {
        ActionBinding.CompositePart? a, b;
        if (string.Equals(Group, DEFAULT_MAP, StringComparison.Ordinal))
        {
            a = CompositeOf(FirstAction, ActionMap);
            b = CompositeOf(SecondAction, ActionMap);
        }
        else
        {
            a = CompositeOfGroup(FirstAction, Group, -1, ActionMap);
            b = CompositeOfGroup(SecondAction, Group, -1, ActionMap);
        }
        return a is not null && b is not null
            ? string.Equals(a.bindingPath, b.bindingPath, StringComparison.Ordinal)
            : string.Equals(FirstAction, SecondAction, StringComparison.Ordinal);
    }

    public static bool IsActionExist(string Action, string ActionMap = DEFAULT_MAP) => BindingOf(Action, ActionMap) is not null;

    /// <summary>The pointer position; (0, 0) with an error when there is no mouse.</summary>
    public static Vector2 GetMousePosition()
    {
        var m = Mouse.Current;
        if (m is null)
        {
            Log.Error("[Mouse Init] Mouse is not connected!");
            return Vector2.Zero;
        }
        return m.ReadPosition();
    }

    /// <summary>Whether any control of the active device is pressed.</summary>
    public static bool AnyInputPressed()
    {
        var d = CurrentDevice;
        if (d == Device.None) return false;
        if (InputHandlerUtility.IsGamepad(d)) return Gamepad.Current is { } pad && pad.AnyButtonPressed();
        var mouse = Mouse.Current;
        if (mouse is not null && (mouse.LeftButton.IsPressed || mouse.MiddleButton.IsPressed || mouse.RightButton.IsPressed)) return true;
        return Keyboard.Current is { } kb && kb.AnyKeyPressed;
    }

    /// <summary>The input system's readable text of a binding, without "Press ".</summary>
    public static string DisplayToControlString(InputAction action, int bindingIndex)
    {
        string s = "";
        try { s = action.GetBindingDisplayString(bindingIndex); }
        catch (ArgumentOutOfRangeException) { }
        s = s.Replace("Press ", "").Trim();
        if (s.Length == 0) throw new InvalidOperationException("Cannot get display string from \"" + action.Name + "\" action with \"Any\" binding!");
        return s;
    }

    // interpreted: a compiled one pays its emit and JIT in the first scene's Awake, for a few short names
    private static readonly Regex LowerThenCapital = new("([^A-Z ])([A-Z])");
    private static readonly Regex CapitalRun = new("([A-Z]+)([A-Z][^A-Z$])");

    /// <summary>A readable control name from a path: "&lt;Keyboard&gt;/leftShift" gives Left Shift.</summary>
    public static string RealDisplayString(string bindingPath)
    {
        var text = bindingPath ?? "";
        if (text.Contains('/'))
        {
            var pieces = text.Split('/');
            text = pieces[1].Trim();
            text = LowerThenCapital.Replace(text, "$1 $2");
            text = CapitalRun.Replace(text, "$1 $2");
        }
        // control names are fixed English words: the player's culture must not recase them (a Turkish I)
        return CultureInfo.InvariantCulture.TextInfo.ToTitleCase(text.Trim());
    }

    // ================================================================ masking and events
    /// <summary>Restricts the active bindings to one device family.</summary>
    public static void MaskInputByDevice(Device device) => Instance.MaskByDevice(device);

    private void MaskByDevice(Device device)
    {
        Device used;
        if (device != Device.None && connectedDevices.Contains(device)) used = device;
        else if (connectedDevices.Count == 1 && connectedDevices[0] != Device.None)
        {
            used = connectedDevices[0];
            if (debugMode) Log.Info("The specified device is not connected! The input will be masked by the first connected device.");
        }
        else throw new InvalidOperationException("Input cannot be masked! The specified device is not connected!");

        var group = InputHandlerUtility.DeviceToGroup(used);
        if (group.Length == 0 || group == "None") throw new InvalidOperationException("Input cannot be masked! The specified device is not connected!");

        // the player's choice is remembered, but prompts must match the device actually masked
        Preferences.SetInt(PREFS_INPUT, (int)device);
        prefsInputDevice = (int)device;
        if (inputActionAsset is not null) inputActionAsset.BindingMask = InputBinding.MaskByGroup(group);
        activeDevice = used;
        OnDeviceMasked?.Invoke(used);
    }

    /// <summary>Raises <see cref="OnInputsUpdated"/> now.</summary>
    public static void SendInputUpdateEvent() => Instance.SendInputUpdateEventInternal();

    /// <summary>Counts the times <see cref="OnInputsUpdated"/> was due, so answers about the bindings know when they are old.</summary>
    internal static int BindingsVersion { get; private set; }

    private void SendInputUpdateEventInternal()
    {
        BindingsVersion++;
        var h = OnInputsUpdated;
        if (h is null) return;
        var bindings = defaultMapID >= 0 && defaultMapID < actionSchemes.Count ? actionSchemes[defaultMapID].ActionBindings : Array.Empty<ActionBinding>();
        h(activeDevice, bindings);
    }

    // the texts' "{Action}" markers: the readable name of the action's binding for the current device
    private string? ControlNameOf(string action)
    {
        if (!isReaded) return null;
        return CompositeOf(action, DEFAULT_MAP)?.displayString;
    }

    private sealed class NameComparer : IEqualityComparer<(string map, string action)>
    {
        public static readonly NameComparer Instance = new();
        public bool Equals((string map, string action) x, (string map, string action) y) =>
            string.Equals(x.map, y.map, StringComparison.OrdinalIgnoreCase) && string.Equals(x.action, y.action, StringComparison.OrdinalIgnoreCase);
        public int GetHashCode((string map, string action) k) =>
            HashCode.Combine(StringComparer.OrdinalIgnoreCase.GetHashCode(k.map), StringComparer.OrdinalIgnoreCase.GetHashCode(k.action));
    }
}
