/*
 * Builds a small scene in which a player can pick up and carry objects, and gives tests the means
 * to drive and read it. Start creates the host, registers a scene whose builder fills the rig's
 * fields, loads it and returns once input is ready. Tests then turn the eye, tap keys or click,
 * with the host stepped in between, and read the prompts back from the UI. The rig owns its host,
 * so it has to be disposed.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Gloam.UI;
using Engine.UI;
using Kestrel.Input;
using Kit.Tests.Input;

namespace Kit.Tests.Interaction;

/// <summary>
/// A floor, an input handler and a bare player: a capsule root with the reference holder, the use
/// hand and the carrying hand, and an eye 0.9 above the root looking along +Z.
/// </summary>
internal sealed class CarryRig : IDisposable
{
    /// <summary>
    /// A layer index: DragRigidbody takes it as it is, while InteractManager needs the mask 1
    /// &lt;&lt; 10.
    /// </summary>
    public const int InteractLayer = 10;
    public const string Scene = "CarryRig";

    public HeadlessHost Host = null!;
    public SceneObject Player = null!;
    public CharacterController Capsule = null!;
    public Camera Eye = null!;
    public InteractManager Interact = null!;
    public DragRigidbody Drag = null!;

    /// <summary>
    /// The builder runs on every load of the scene, so a reload points the rig's fields at new
    /// objects and calls the level callback again. That callback comes last and can rely on the
    /// player and the managers being there; the drag callback runs after the defaults and can
    /// override them.
    /// </summary>
    public static CarryRig Start(Action<CarryRig>? level = null, Action<DragRigidbody>? drag = null, float range = 3f)
    {
        var rig = new CarryRig();
        rig.Host = new HeadlessHost(1f / 50f);
        Preferences.DeleteKey(InputHandler.PREFS_INPUT);
        var bindings = Path.Combine(Storage.DataFolder, InputHandler.INPUT_FILENAME);
        // Bindings left by an earlier test would otherwise take part in this one.
        if (File.Exists(bindings)) File.Delete(bindings);
        var asset = InputRig.TestAsset();
        SceneManager.Register(Scene, () =>
        {
            new SceneObject("Input").AddComponent<InputHandler>(h => h.inputActionAsset = asset);
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);

            var root = rig.Player = new SceneObject("Player") { Layer = 8 };
            // The floor's top is at y 0, so a root at 1 stands a capsule of height 2 on it and
            // puts the eye at 1.9.
            root.Transform.Position = new Vector3(0, 1, 0);
            rig.Capsule = root.AddComponent<CharacterController>(c => { c.Height = 2f; c.Radius = 0.4f; });
            var eye = new SceneObject("MainCamera", root.Transform) { Layer = 8 };
            eye.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            rig.Eye = eye.AddComponent<Camera>();
            root.AddComponent<ScriptManager>(s => s.MainCamera = rig.Eye);
            // Leaves out layer 8, which holds the player's root and eye, so that rays from the eye
            // do not stop at the player's own capsule.
            int world = Physics.DefaultRaycastLayers & ~(1 << 8);
            rig.Interact = root.AddComponent<InteractManager>(m =>
            {
                m.RaycastRange = range;
                m.cullLayers = world;
                m.interactLayers = 1 << InteractLayer;
            });
            rig.Drag = root.AddComponent<DragRigidbody>(d =>
            {
                d.CullLayers = world;
                d.InteractLayer = InteractLayer;
                drag?.Invoke(d);
            });
            new SceneObject("GameManager").AddComponent<Gloam_GameManager>(gm =>
            {
                gm.m_PlayerObj = root;
                HudBuilder.Build(gm);
            });
            level?.Invoke(rig);
        });
        rig.Host.LoadScene(Scene);
        Assert.True(rig.Host.RunUntil(() => InputHandler.InputIsInitialized, 100_000), "input never initialised");
        rig.Host.Step();
        return rig;
    }

    /// <summary>A loose box on the interact layer.</summary>
    public static DraggableObject Box(Vector3 at, string name = "Box", float size = 0.4f, float mass = 1f, bool body = true)
    {
        var go = new SceneObject(name) { Layer = InteractLayer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        // Without a body the object can be looked at but not carried, which the refusal test
        // depends on.
        if (body) go.AddComponent<Rigidbody>().Mass = mass;
        return go.AddComponent<DraggableObject>(d =>
        {
            d.itemName = name;
            d.minPrice = 1;
            d.maxPrice = 5;
        });
    }

    public Vector3 EyePosition => Eye.Transform.Position;

    public Gloam_GameManager Gm => Gloam_GameManager.Instance;

    /// <summary>The text of a prompt row as the player sees it; empty when the row is hidden.</summary>
    public string Prompt(int row)
    {
        var ui = Gm.interactUI;
        var o = row == 1 ? ui.KeyboardButton1 : ui.KeyboardButton2;
        // Checking the whole hierarchy makes a row count as hidden when only its parent is
        // switched off.
        if (o == null || !o.ActiveInHierarchy) return "";
        return o.Transform.GetChild(1).SceneObject.GetComponent<Text>()!.PlainText;
    }

    /// <summary>The help rows shown while carrying, as the player sees them.</summary>
    public string HelpRows()
    {
        var ui = Gm.helpUI;
        var rows = new[] { ui.HelpButton1, ui.HelpButton2, ui.HelpButton3, ui.HelpButton4 };
        // Hidden rows are skipped and leave no empty entry, so three visible rows out of four read
        // like "Put Away|Rotate|Throw".
        return string.Join("|", rows.Where(r => r != null && r.ActiveInHierarchy).Select(r => r!.Transform.GetChild(1).SceneObject.GetComponent<Text>()!.PlainText));
    }

    /// <summary>Turns the view to look at a point.</summary>
    public void LookAt(Vector3 point)
    {
        // The point must not be the eye's own position, because normalising a zero vector gives
        // NaN. Only the eye turns; the player's root keeps its heading.
        var d = point - EyePosition;
        Eye.Transform.Rotation = Rot.LookRotation(Vector3.Normalize(d));
    }

    /// <summary>
    /// Steps once with the key down and then the given number of frames after release, so five
    /// frames cost six steps, or 0.12 seconds.
    /// </summary>
    public void Tap(Key key, int frames = 1)
    {
        Host.Input.Keyboard.Press(key);
        Host.Step();
        Host.Input.Keyboard.Release(key);
        Host.Step(frames);
    }

    /// <summary>
    /// Does not step after the release, so the caller can look at the state right after the press;
    /// the release takes effect with the next step.
    /// </summary>
    public void Click(MouseButton button)
    {
        Host.Input.Mouse.Press(button);
        Host.Step();
        Host.Input.Mouse.Release(button);
    }

    private Action<LogEntry>? _listener;

    /// <summary>Warnings and errors logged from now until the rig is disposed.</summary>
    public List<LogEntry> CaptureLog()
    {
        var list = new List<LogEntry>();
        // The lock keeps entries logged from different threads from being added at the same
        // moment.
        _listener = e => { if (e.Level >= LogLevel.Warning) lock (list) list.Add(e); };
        Log.Listener += _listener;
        return list;
    }

    public void Dispose()
    {
        // The log outlives the rig, so the listener is removed, and before the host goes, which
        // keeps shutdown messages out of the list.
        if (_listener is not null) Log.Listener -= _listener;
        Host.Dispose();
    }
}
