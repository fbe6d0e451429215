using Engine;
using Engine.Hosts;
using Engine.Input;
using Kestrel.Input;

namespace Kit.Tests.Input;

/// <summary>A headless scene holding only an input handler over the kit tests' own action asset.</summary>
internal static class InputRig
{
    public const string Scene = "InputRig";

    public static string AssetPath => Path.Combine(AppContext.BaseDirectory, "Data", "TestActions.json");

    public static InputActionAsset TestAsset() => InputHandler.LoadActionAsset(AssetPath);

    /// <summary>A host with the rig scene loaded and input initialised; <paramref name="beforeLoad"/> runs on the fresh host first; <paramref name="bindingsFile"/> is written as the bindings file; <paramref name="build"/> adds to the scene.</summary>
    public static HeadlessHost Start(Action<InputHandler>? setup = null, Action<HeadlessHost>? beforeLoad = null, string? bindingsFile = null, Action? build = null)
    {
        var host = new HeadlessHost();
        Preferences.DeleteKey(InputHandler.PREFS_INPUT);
        var bindings = Path.Combine(Storage.DataFolder, InputHandler.INPUT_FILENAME);
        if (bindingsFile is not null) { Directory.CreateDirectory(Storage.DataFolder); File.WriteAllText(bindings, bindingsFile); }
        else if (File.Exists(bindings)) File.Delete(bindings);
        beforeLoad?.Invoke(host);
        var asset = TestAsset();
        SceneManager.Register(Scene, () =>
        {
            new SceneObject("Input").AddComponent<InputHandler>(h =>
            {
                h.inputActionAsset = asset;
                setup?.Invoke(h);
            });
            build?.Invoke();
        });
        host.LoadScene(Scene);
        // start-up takes a few frames (a worker classifies devices in a window; inline when headless)
        Assert.True(host.RunUntil(() => InputHandler.InputIsInitialized, 1_000_000), "input never initialised");
        host.Step();
        return host;
    }

    public static List<LogEntry> CaptureLog(out Action stop)
    {
        var list = new List<LogEntry>();
        Action<LogEntry> h = e => { lock (list) list.Add(e); };
        Log.Listener += h;
        stop = () => Log.Listener -= h;
        return list;
    }
}
