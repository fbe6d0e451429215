/*
 * Keeps the game's options in step between the settings file, the option widgets and the engine.
 * Start lists the resolutions and then calls ReadOptions, which takes each value from the file or
 * the engine, sets its widget and applies it. A widget change comes in through OnOptionChanged and
 * takes effect at once, except for resolution and window mode, which wait in two pending fields
 * until ApplyOptions applies them and saves. Each option's OverrideValue holds its latest value as
 * text, and the static lookups convert that for other code. The rest restricts input to a chosen
 * device and moves between the option tabs.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Kestrel.Helpers;
using Kestrel.Input;

namespace Gloam.Systems;

/// <summary>
/// The game's settings: reads "Settings.xml" at start, puts each value into its widget and applies
/// it, applies a widget's change at once, and writes every value back when the player confirms.
/// A damaged file is set aside and the defaults are used; the file is written atomically.
/// </summary>
public class OptionsController : Behaviour
{
    public const string SETTINGS_FILE = "Settings.xml";

    /// <summary>
    /// The null resolver keeps the XML classes from fetching external resources. ReadOptions and
    /// ApplyOptions both replace this document.
    /// </summary>
    public XmlDocument xmlDocument = new() { XmlResolver = null };
    /// <summary>
    /// A stored resolution is an index into this array, not a size, so the array and the dropdown
    /// must keep the same order.
    /// </summary>
    public ScreenResolution[] resolutions = Array.Empty<ScreenResolution>();
    /// <summary>
    /// The input-controller option is likewise stored as an index into this array, in the order of
    /// its dropdown.
    /// </summary>
    public InputOption[] inputOptions = Array.Empty<InputOption>();
    public List<OptionSection> GameOptions = new();
    public TabViewData[] optionTabs = Array.Empty<TabViewData>();
    public PlatformMode platformMode = PlatformMode.Computer;
    public PostProcessVolume? postProcessing;
    public DropdownUI? GameQuality;
    /// <summary>
    /// While false, the device list is not filled and MaskInputsByOption does nothing.
    /// </summary>
    public bool chngeableInput;
    public bool showRefreshRate;
    public bool debugMode;
    public int currentTab;
    /// <summary>
    /// Values waiting for the player's confirmation. -1 means that nothing is waiting, and
    /// ApplyResolution then leaves that setting as it is.
    /// </summary>
    public int resolutionIndex = -1, fullScreenMode = -1;

    /// <summary>Fired after the settings are read and after they are applied.</summary>
    public static event Action? OnOptionsUpdated;

    /// <summary>The shadow level last applied (0 low to 3 very high) and the shadow distance.</summary>
    public static int ShadowLevel = 3;
    public static float ShadowDistance = 40f;

    /// <summary>
    /// Kept so that OnDestroy can detach from it; null if there was no input handler at start.
    /// </summary>
    private InputAction? _tabAction;
    private bool _read;

    /// <summary>
    /// Looks up the registered controller. The static lookups below test the result for null and
    /// then report that no option was found.
    /// </summary>
    public static OptionsController? Instance => SceneServices.Get<OptionsController>();

    /// <summary>True once the file (or the defaults) has been read into the widgets.</summary>
    public bool IsRead => _read;

    /// <summary>Where "Settings.xml" lives: the folder of the game-wide file settings.</summary>
    public static string SettingsPath => Path.Combine(SerializationHelper.Settings.GetSerializationPath(), SETTINGS_FILE);

    protected override void Awake()
    {
        // Registering in Awake lets other components look options up in their own Start, even
        // before the file has been read.
        SceneServices.Register(this);
        currentTab = 0;
    }

    protected override void Start()
    {
        InputHandler.OnInputsInitialized += OnInputsInitialized;
        InputHandler.OnDevicesUpdated += OnDevicesUpdated;
        if (InputHandler.HasReference)
        {
            _tabAction = InputHandler.GetInputAction("NavigateTab", "UI");
            if (_tabAction is not null) _tabAction.Performed += OnNavigateTab;
        }
        // Must be set before ReadOptions, since SetEffect switches the effects of this volume. A
        // volume assigned beforehand is kept.
        if (postProcessing == null && ScriptManager.HasReference) postProcessing = ScriptManager.Instance.MainPostProcess;
        // Must run before ReadOptions, which checks a stored resolution index against this list.
        if (platformMode == PlatformMode.Computer) ListResolutions();
        ReadOptions();
    }

    protected override void OnDestroy()
    {
        InputHandler.OnInputsInitialized -= OnInputsInitialized;
        InputHandler.OnDevicesUpdated -= OnDevicesUpdated;
        SceneServices.Unregister(this);
        if (_tabAction is not null) _tabAction.Performed -= OnNavigateTab;
    }

    private void ListResolutions()
    {
        var list = new List<ScreenResolution>();
        foreach (var (w, h) in GraphicsSettings.AvailableResolutions())
        {
            // The third argument is the same for all, so entries differ by width and height alone
            // and a repeated size is listed once.
            var r = new ScreenResolution(w, h, 0);
            if (!list.Contains(r)) list.Add(r);
        }
        // Turns the engine's order round: if it reports 1280x720 and then 1920x1080, index 0
        // becomes 1920x1080.
        list.Reverse();
        resolutions = list.ToArray();
        if (FindOwn(OptionType.Resolution)?.Instance is DropdownUI dd)
            dd.SetDropdownValues(resolutions.Select(r => r.width.ToString(CultureInfo.InvariantCulture) + "x" + r.height.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Returns the first option of the type in section order, or null. Custom options share one
    /// type, so they are better looked up by prefix.
    /// </summary>
    private OptionObject? FindOwn(OptionType type)
    {
        foreach (var s in GameOptions)
            foreach (var o in s.OptionObjects)
                if (o is not null && o.Option == type) return o;
        return null;
    }

    // ---------------------------------------------------------------- reading
    /// <summary>Reads "Settings.xml" (or the engine's current values without one) into the widgets and applies them.</summary>
    public void ReadOptions()
    {
        xmlDocument = LoadDocument(SettingsPath);
        // A missing or damaged file gives a document without a root. The values then come from the
        // engine's present state, or from DefaultValue for custom options.
        bool empty = xmlDocument.DocumentElement is null;
        ForEachOption(o =>
        {
            string? value = empty ? (o.Option == OptionType.Custom ? o.DefaultValue : CurrentValue(o.Option)) : FindValue(xmlDocument, o.Prefix);
            // An option the file does not hold keeps its widget and OverrideValue as they were.
            // Lookups fall back to DefaultValue if OverrideValue is empty.
            if (string.IsNullOrEmpty(value)) return;
            // The file may come from a machine with another list of modes. With five resolutions
            // the valid indices are 0 to 4, so a stored "7" is replaced by the index of the
            // current size.
            if (o.Option == OptionType.Resolution && !ValidResolution(value)) value = CurrentValue(OptionType.Resolution);
            o.Instance?.SetValue(value);
            // For resolution and window mode this only fills the pending fields, which are cleared
            // again after the loop.
            ApplyOptionRealtime(o.Option, value);
            o.OverrideValue = value;
        });
        // the window keeps the size it opened with (a command line may have chosen it); a stored
        // resolution takes effect when the player confirms the options
        resolutionIndex = -1;
        fullScreenMode = -1;
        // Set before the event, so a subscriber that checks IsRead already sees true.
        _read = true;
        OnOptionsUpdated?.Invoke();
    }

    private bool ValidResolution(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && i >= 0 && i < resolutions.Length;

    /// <summary>The settings document of a file; a torn or damaged file is set aside (".damaged") and none is returned.</summary>
    public static XmlDocument LoadDocument(string path)
    {
        var doc = new XmlDocument { XmlResolver = null };
        // A missing file is the normal first run: the empty document is returned and nothing is
        // logged.
        if (!File.Exists(path)) return doc;
        try
        {
            // A file with a DTD makes the reader throw an XmlException, so it is handled like any
            // other damaged file.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
            using var reader = XmlReader.Create(path, settings);
            doc.Load(reader);
            // Well-formed XML with a different root is treated as damage too, by throwing into the
            // catch below.
            if (doc.DocumentElement?.Name != "Settings") throw new XmlException("the root is not <Settings>");
            return doc;
        }
        catch (Exception ex) when (ex is XmlException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Options] \"{SETTINGS_FILE}\" is damaged ({ex.Message}); it is kept as \"{SETTINGS_FILE}.damaged\" and the defaults are used.");
            // The reader is disposed on leaving the try block, so it no longer holds the file open
            // here. If the move fails the file stays where it is, and loading still carries on
            // with the defaults.
            try { File.Move(path, path + ".damaged", overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            // A new document is returned because the first one may already hold part of the
            // damaged content.
            return new XmlDocument { XmlResolver = null };
        }
    }

    // names from the file are compared as values, never put into a query
    private static string? FindValue(XmlDocument doc, string prefix)
    {
        // Searches Option elements at any depth and ignores their section, so the first one with
        // the name wins. An absent Value attribute gives an empty string, which ReadOptions treats
        // like a missing option.
        foreach (XmlNode n in doc.GetElementsByTagName("Option"))
            if (n is XmlElement e && e.GetAttribute("Name") == prefix) return e.GetAttribute("Value");
        return null;
    }

    private void ForEachOption(Action<OptionObject> act)
    {
        foreach (var section in GameOptions)
        {
            if (section is null) continue;
            foreach (var o in section.OptionObjects)
            {
                if (o is null) continue;
                if (platformMode == PlatformMode.Console && !o.EnabledOnConsole) break;
                act(o);
            }
        }
    }

    /// <summary>The engine's current value of an option, as text ("" for those it has none of).</summary>
    public string CurrentValue(OptionType type)
    {
        // Numbers are written with the invariant culture, so a volume of one half is "0.5" on
        // every system and can be parsed back.
        var inv = CultureInfo.InvariantCulture;
        switch (type)
        {
            case OptionType.Volume: return AudioListener.Volume.ToString(inv);
            // the engine's switch is the truth: a volume may not carry every effect
            case OptionType.PostBloom: return GraphicsSettings.Bloom.ToString();
            case OptionType.PostGrain: return GraphicsSettings.Grain.ToString();
            case OptionType.PostMotionBlur: return GraphicsSettings.MotionBlur.ToString();
            case OptionType.PostAmbient: return GraphicsSettings.AmbientOcclusion.ToString();
            case OptionType.Resolution:
                // Under a GameHost the real window size counts, which can differ from the size
                // held in the graphics settings.
                var (w, h) = Engine.Hosts.EngineHost.Current is Engine.Hosts.GameHost g ? (g.Width, g.Height) : (GraphicsSettings.ResolutionWidth, GraphicsSettings.ResolutionHeight);
                int i = Array.FindIndex(resolutions, r => r.width == w && r.height == h);
                // A size that is not in the list gives -1 from the search and is reported as index
                // 0.
                return Math.Max(0, i).ToString(inv);
            case OptionType.Fullscreen:
                return (GraphicsSettings.WindowMode switch { WindowMode.Fullscreen => 0, WindowMode.Borderless => 1, _ => 2 }).ToString(inv);
            case OptionType.Antialiasing:
                int s = GraphicsSettings.AntiAliasing;
                // Turns a sample count into a dropdown index, the reverse of ApplyOptionRealtime:
                // 2 samples give index 1, which is applied as 2 samples again.
                return (s switch { 0 => 0, 1 => 3, 2 => 1, 3 => 3, 4 => 2, _ => 3 }).ToString(inv);
            case OptionType.TextureQuality:
                int limit = GraphicsSettings.TextureQuality;
                // The engine's number falls as the option's index rises: a limit of 0 is index 3
                // and a limit of 3 is index 0.
                return (limit is >= 1 and <= 3 ? 3 - limit : 3).ToString(inv);
            case OptionType.ShadowResolution: return ShadowLevel.ToString(inv);
            case OptionType.ShadowDistance: return ShadowDistance.ToString(inv);
            case OptionType.VSync: return GraphicsSettings.VSync.ToString();
            default: return "";
        }
    }

    // ---------------------------------------------------------------- applying
    /// <summary>Applies one value at once (resolution and window mode wait for the confirm).</summary>
    public void ApplyOptionRealtime(OptionType type, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            if (debugMode) Log.Error("Cannot convert null value of \"" + type + "\" option!");
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        try
        {
            switch (type)
            {
                case OptionType.Volume:
                    // Clamped to the range 0 to 1, so a stored "1.5" plays at full volume.
                    AudioListener.Volume = Math.Clamp(float.Parse(value, NumberStyles.Float, inv), 0f, 1f);
                    break;
                case OptionType.PostBloom: SetEffect<Bloom>(bool.Parse(value), v => GraphicsSettings.Bloom = v); break;
                case OptionType.PostGrain: SetEffect<Grain>(bool.Parse(value), v => GraphicsSettings.Grain = v); break;
                case OptionType.PostMotionBlur: SetEffect<MotionBlur>(bool.Parse(value), v => GraphicsSettings.MotionBlur = v); break;
                case OptionType.PostAmbient: SetEffect<AmbientOcclusion>(bool.Parse(value), v => GraphicsSettings.AmbientOcclusion = v); break;
                // Only remembers the choice. ApplyResolution uses it when ApplyOptions runs.
                case OptionType.Resolution: resolutionIndex = int.Parse(value, inv); break;
                case OptionType.Fullscreen: fullScreenMode = int.Parse(value, inv); break;
                case OptionType.Antialiasing:
                    // Indices 0, 1 and 2 stand for 0, 2 and 4 samples, and any other number gives
                    // 8.
                    GraphicsSettings.AntiAliasing = int.Parse(value, inv) switch { 0 => 0, 1 => 2, 2 => 4, _ => 8 };
                    break;
                case OptionType.TextureQuality:
                    int q = int.Parse(value, inv);
                    // Index 3 becomes 0 and index 0 becomes 3, while a number outside 0 to 3 also
                    // gives 0.
                    GraphicsSettings.TextureQuality = q is >= 0 and <= 3 ? 3 - q : 0;
                    break;
                case OptionType.ShadowResolution:
                    // Clamped to the levels 0 to 3, so "9" acts as 3. Choosing any level also
                    // switches shadows on.
                    ShadowLevel = Math.Clamp(int.Parse(value, inv), 0, 3);
                    GraphicsSettings.Shadows = true;
                    break;
                case OptionType.ShadowDistance: ShadowDistance = float.Parse(value, NumberStyles.Float, inv); break;
                // VSync is pushed through ApplyGraphics right away, which keeps the window at its
                // present size.
                case OptionType.VSync: GraphicsSettings.VSync = bool.Parse(value); ApplyGraphics(); break;
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            // Parsing comes before any assignment, so a text such as "abc" leaves the setting as
            // it was and is reported only in debug mode.
            if (debugMode) Log.Error($"[Options] \"{value}\" is not a value of the \"{type}\" option.");
        }
    }

    private void SetEffect<T>(bool on, Action<bool> flag) where T : PostProcessEffect
    {
        // The engine's flag is set whether or not there is a volume. The volume's own effect
        // follows only if its profile contains one.
        flag(on);
        if (postProcessing != null && postProcessing!.Profile.GetSetting<T>() is { } e) e.Enabled = on;
    }

    /// <summary>Marks the widget's option as changed and applies it at once, so the player sees it before confirming.</summary>
    public void OnOptionChanged(OptionBehaviour widget)
    {
        ForEachOption(o =>
        {
            // Compares by reference to find the option that owns this widget. A widget that
            // belongs to no option marks nothing, though the event below still fires.
            if (!ReferenceEquals(o.Instance, widget)) return;
            o.IsChanged = true;
            var v = ValueText(widget);
            // These two could resize the window under the player's hands, so the new value is just
            // stored and marked as changed until ApplyOptions.
            if (o.Option is not (OptionType.Resolution or OptionType.Fullscreen)) ApplyOptionRealtime(o.Option, v);
            o.OverrideValue = v;
        });
        // Raised after OverrideValue is stored, because subscribers such as OptionsApplier read
        // the new value through GetOptionValue.
        OnOptionsUpdated?.Invoke();
    }

    /// <summary>
    /// Uses the invariant culture so that the text matches what ApplyOptionRealtime parses: "0.5",
    /// not "0,5". A null value becomes an empty string.
    /// </summary>
    private static string ValueText(OptionBehaviour w) => Convert.ToString(w.GetValue(), CultureInfo.InvariantCulture) ?? "";

    /// <summary>Applies the changed options and writes every value to "Settings.xml".</summary>
    public void ApplyOptions()
    {
        var doc = new XmlDocument { XmlResolver = null };
        var root = doc.CreateElement("Settings");
        foreach (var section in GameOptions)
        {
            if (section is null) continue;
            // A section name may hold characters that XML names do not allow, so "My Section" is
            // written as "My_x0020_Section". Nothing has to decode it, since FindValue ignores the
            // section element.
            var el = doc.CreateElement(XmlConvert.EncodeLocalName(string.IsNullOrEmpty(section.Section) ? "Section" : section.Section));
            foreach (var o in section.OptionObjects)
            {
                if (o is null) continue;
                if (platformMode == PlatformMode.Console && !o.EnabledOnConsole) break;
                // The widget's present value is what gets saved. An option without a widget writes
                // back the value it last held.
                var v = o.Instance is not null ? ValueText(o.Instance) : o.OverrideValue;
                // Unchanged options were applied earlier and are only written. Resolution and
                // window mode are passed on even when unchanged, because ReadOptions cleared their
                // pending fields and the stored choice takes effect here.
                if (o.IsChanged)
                {
                    ApplyOptionRealtime(o.Option, v);
                    o.OverrideValue = v;
                    o.IsChanged = false;
                }
                else if (o.Option is OptionType.Resolution or OptionType.Fullscreen) ApplyOptionRealtime(o.Option, v);
                var opt = doc.CreateElement("Option");
                opt.SetAttribute("Name", o.Prefix);
                opt.SetAttribute("Value", v);
                el.AppendChild(opt);
            }
            root.AppendChild(el);
        }
        doc.AppendChild(root);
        xmlDocument = doc;
        OnOptionsUpdated?.Invoke();
        // Follows the loop because it reads the input option's OverrideValue, which the loop has
        // just brought up to date.
        MaskInputsByOption(true);
        if (platformMode == PlatformMode.Computer)
        {
            ApplyResolution(resolutionIndex, fullScreenMode);
            // Back to "nothing waiting", so a later call does not reuse these values.
            resolutionIndex = -1;
            fullScreenMode = -1;
        }
        // With no sections there is nothing to save, and an existing file is not replaced by an
        // empty one.
        if (root.HasChildNodes) Write(doc);
    }

    private void Write(XmlDocument doc)
    {
        try
        {
            // The XML is built in memory first, so the file is touched only once the whole text
            // exists. The declaration is left out because a writer on a StringBuilder would name
            // UTF-16, while the bytes are saved as UTF-8.
            var sb = new StringBuilder();
            using (var w = XmlWriter.Create(sb, new XmlWriterSettings { Indent = true, IndentChars = "  ", OmitXmlDeclaration = true }))
                doc.Save(w);
            // The writer's using block has ended by now, so its buffer is flushed into the
            // builder. The encoding is created without a byte order mark.
            Storage.WriteAtomic(SettingsPath, new UTF8Encoding(false).GetBytes(sb.ToString()));
            if (debugMode) Log.Info("[XML] Options was successfully writed!");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed write is logged and not thrown: the options stay in effect for this
            // session.
            Log.Error($"[Options] \"{SETTINGS_FILE}\" could not be written: {ex.Message}");
        }
    }

    /// <summary>Puts the widgets back to the values the game runs with (the player left without confirming).</summary>
    public void RevertChanges()
    {
        // The flags are cleared first, then the file is read again, which puts back the values it
        // holds over those applied while the player was trying them.
        ResetChangedStatus();
        ReadOptions();
    }

    // pushes vsync and the like without resizing the window: the size stays what it is now
    private static void ApplyGraphics()
    {
        if (Engine.Hosts.EngineHost.Current is Engine.Hosts.GameHost g)
        {
            GraphicsSettings.ResolutionWidth = g.Width;
            GraphicsSettings.ResolutionHeight = g.Height;
        }
        // Without a GameHost the size already held in the graphics settings is used.
        GraphicsSettings.Apply();
    }

    /// <summary>
    /// Index -1 keeps the present size and fullscreen -1 the present window mode. For example, (-1,
    /// 1) switches to borderless at the current window size, and (-1, -1) never reaches Apply.
    /// </summary>
    public void ApplyResolution(int index, int fullscreen)
    {
        var mode = fullscreen switch { 0 => WindowMode.Fullscreen, 1 => WindowMode.Borderless, _ => WindowMode.Windowed };
        bool change = false;
        if (index >= 0 && index < resolutions.Length)
        {
            GraphicsSettings.ResolutionWidth = resolutions[index].width;
            GraphicsSettings.ResolutionHeight = resolutions[index].height;
            change = true;
        }
        else if (Engine.Hosts.EngineHost.Current is Engine.Hosts.GameHost g)
        {
            GraphicsSettings.ResolutionWidth = g.Width;
            GraphicsSettings.ResolutionHeight = g.Height;
        }
        // The mapping above turns -1 into windowed, so this test is what keeps "nothing waiting"
        // from changing the mode.
        if (fullscreen >= 0) { GraphicsSettings.WindowMode = mode; change = true; }
        if (change) GraphicsSettings.Apply();
    }

    public void ResetChangedStatus() => ForEachOption(o => o.IsChanged = false);

    // ---------------------------------------------------------------- input device
    private void OnInputsInitialized()
    {
        if (this == null) return;
        ShowOptionsForDevice(InputHandlerUtility.IsGamepad(InputHandler.CurrentDevice) ? 1 : 0);
        // No update event is sent here, in contrast to the confirm in ApplyOptions.
        MaskInputsByOption(false);
    }

    private void OnDevicesUpdated(InputHandler.Device[] devices)
    {
        if (this == null || !chngeableInput) return;
        // The dropdown below is filled in the same order, so the chosen entry's index finds its
        // device here.
        inputOptions = devices.Select(d => new InputOption(InputHandlerUtility.DeviceToPrettyName(d), d)).ToArray();
        if (FindOwn(OptionType.InputController)?.Instance is DropdownUI dd) dd.SetDropdownValues(inputOptions.Select(o => o.PrettyName));
    }

    /// <summary>Restricts input to the device chosen in the input-controller option (when the handler masks by hand).</summary>
    public void MaskInputsByOption(bool sendDeviceUpdateEvent)
    {
        // All three conditions are needed: a handler, a handler that leaves masking to this class,
        // and an option the player may change.
        if (!InputHandler.HasReference || !InputHandler.Instance.maskInputManually || !chngeableInput) return;
        var option = FindOwn(OptionType.InputController);
        if (option is null || string.IsNullOrEmpty(option.OverrideValue)) return;
        if (!int.TryParse(option.OverrideValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) return;
        InputHandler.Device device;
        // A stored index may point past the devices now connected. With two devices, index 3 falls
        // to the branch below, which picks device 0 and corrects both the widget and the stored
        // value. With no devices at all the method gives up.
        if (index >= 0 && index < inputOptions.Length)
        {
            device = inputOptions[index].Device;
            option.Instance?.SetValue(index.ToString(CultureInfo.InvariantCulture));
        }
        else if (inputOptions.Length > 0)
        {
            device = inputOptions[0].Device;
            option.Instance?.SetValue("0");
            option.OverrideValue = "0";
        }
        else return;
        if (device == InputHandler.Device.None) return;
        InputHandler.MaskInputByDevice(device);
        ShowOptionsForDevice(InputHandlerUtility.IsGamepad(device) ? 1 : 0);
        if (sendDeviceUpdateEvent) InputHandler.SendInputUpdateEvent();
        // The option that was selected may just have been hidden, so the tab picks its first
        // usable one again.
        ReSelectTab();
    }

    /// <summary>Shows or hides options for a device kind (0 keyboard and mouse, 1 a pad).</summary>
    public void ShowOptionsForDevice(int deviceKind)
    {
        foreach (var section in GameOptions)
            foreach (var o in section.OptionObjects)
            {
                if (o?.Instance == null) continue;
                var obj = o.Instance!.SceneObject;
                if (platformMode == PlatformMode.Console)
                {
                    // On a console the device kind plays no part: options not enabled there are
                    // hidden, and the others are left as they are.
                    if (!o.EnabledOnConsole) obj.SetActive(false);
                    continue;
                }
                // An option visible for both kinds is not touched, so it keeps whatever state it
                // had.
                if (o.VisibleType == OptionVisibleType.GamepadOnly) obj.SetActive(deviceKind == 1);
                else if (o.VisibleType == OptionVisibleType.KeyboardOnly) obj.SetActive(deviceKind == 0);
            }
    }

    // ---------------------------------------------------------------- tabs
    private void OnNavigateTab(InputAction.CallbackContext ctx)
    {
        if (this == null) return;
        var menu = SceneServices.Get<MenuController>();
        // Tabs react only while the settings panel is open and no rebind is waiting for a key.
        if (menu == null || !menu.optionsShown || menu.rebindPending || optionTabs.Length == 0) return;
        float v = ctx.ReadValue<float>();
        // Wraps round at both ends: with four tabs, going back from 0 leads to 3 and going on from
        // 3 leads to 0. A value of exactly 0 does nothing.
        if (v < 0) SelectTab(currentTab <= 0 ? optionTabs.Length - 1 : currentTab - 1);
        else if (v > 0) SelectTab(currentTab >= optionTabs.Length - 1 ? 0 : currentTab + 1);
    }

    public void SelectTab(int tab)
    {
        if (tab < 0 || tab >= optionTabs.Length) return;
        for (int i = 0; i < optionTabs.Length; i++)
            if (i != tab && optionTabs[i].TabContents != null) optionTabs[i].TabContents!.SetActive(false);
        // Releases the button of the tab being left. This is skipped when the same tab is selected
        // again, as ReSelectTab does.
        if (currentTab >= 0 && currentTab < optionTabs.Length && currentTab != tab && optionTabs[currentTab].ButtonToSelect != null)
            optionTabs[currentTab].ButtonToSelect!.Unhold();
        var t = optionTabs[tab];
        if (t.TabContents == null) return;
        if (t.ButtonToSelect != null) t.ButtonToSelect!.Select();
        t.TabContents!.SetActive(true);
        // Must follow SetActive, because the active check accepts only an option that is active in
        // the hierarchy.
        MenuController.FirstOrAltButton(t.FirstOption, t.FirstOptionAlt, false, true);
        currentTab = tab;
    }

    /// <summary>
    /// Used after rows are unlocked or options are shown and hidden, to give the selection back to
    /// the current tab's first usable option.
    /// </summary>
    public void ReSelectTab() => SelectTab(currentTab);

    // ---------------------------------------------------------------- lookups
    public static OptionObject? GetOptionBehaviour(OptionType type)
    {
        var c = Instance;
        if (c == null) return null;
        if (c.FindOwn(type) is { } found) return found;
        if (c.debugMode) Log.Error("Could not find option with \"" + type + "\" type!");
        return null;
    }

    public static OptionObject? GetOptionBehaviour(string section, string prefix)
    {
        var c = Instance;
        if (c == null) return null;
        foreach (var s in c.GameOptions)
        {
            // Two sections may bear the same name, so the search goes on if the first one lacks
            // the prefix.
            if (s.Section != section) continue;
            foreach (var o in s.OptionObjects)
                if (o is not null && o.Prefix == prefix) return o;
        }
        if (c.debugMode) Log.Error("Could not find option with \"" + prefix + "\" prefix in \"" + section + "\" section!");
        return null;
    }

    /// <summary>
    /// Ignores the section: if two sections use the same prefix, the first in list order is
    /// returned.
    /// </summary>
    private static OptionObject? ByPrefix(string prefix)
    {
        var c = Instance;
        if (c == null) return null;
        foreach (var s in c.GameOptions)
            foreach (var o in s.OptionObjects)
                if (o is not null && o.Prefix == prefix) return o;
        if (c.debugMode) Log.Error("Could not find option with \"" + prefix + "\" prefix!");
        return null;
    }

    public static bool GetOptionValue<T>(OptionType type, out T value) => ConvertOption(GetOptionBehaviour(type), out value);
    public static bool GetOptionValue<T>(string prefix, out T value) => ConvertOption(ByPrefix(prefix), out value);

    /// <summary>
    /// Also hands out the option itself, which can be non-null even when the result is false
    /// because its text was empty or did not convert.
    /// </summary>
    public static bool GetOptionValueRef<T>(OptionType type, out T value, out OptionObject? option)
    {
        option = GetOptionBehaviour(type);
        return ConvertOption(option, out value);
    }

    private static bool ConvertOption<T>(OptionObject? o, out T value)
    {
        // On failure the caller receives the type's default, such as 0 or false, so the returned
        // bool must be checked to tell that from a real value.
        value = default!;
        if (o is null) return false;
        // The latest value wins, and DefaultValue fills in until one has been read or chosen.
        var text = string.IsNullOrEmpty(o.OverrideValue) ? o.DefaultValue : o.OverrideValue;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            // A conversion that yields null or another type fails the pattern and ends in false,
            // as do the exceptions caught below.
            if (Parser.ConvertType(typeof(T), text) is T t) { value = t; return true; }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException) { }
        return false;
    }
}
