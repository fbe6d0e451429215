using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Gloam.Player;
using Gloam.Systems;
using Kestrel.Input;

namespace Game.Tests;

/// <summary>
/// Plays the real office level through the headless host with keys and mouse, as a player would:
/// walking, turning the view by mouse until it looks where asked, pressing buttons.
/// </summary>
internal sealed class OfficePlaythrough : IDisposable
{
    public readonly HeadlessHost Host;

    public OfficePlaythrough(float frameTime = 1f / 50f)
    {
        Host = new HeadlessHost(frameTime);
        Preferences.DeleteKey(InputHandler.PREFS_INPUT);
        Preferences.DeleteKey(OfficeScene.TouchControlsPref);
        // a load asked for by an earlier test (continue, load) would restore its save here
        Preferences.DeleteKey(Kestrel.Helpers.Prefs.LOAD_STATE);
        Preferences.DeleteKey(Kestrel.Helpers.Prefs.LOAD_SAVE_NAME);
        Preferences.DeleteKey(Kestrel.Helpers.Prefs.LOAD_LEVEL_NAME);
        var bindings = Path.Combine(Storage.DataFolder, InputHandler.INPUT_FILENAME);
        if (File.Exists(bindings)) File.Delete(bindings);
        GameScenes.RegisterAll();
        Load();
    }

    /// <summary>The office with the shift already started, so no letter waits in front of the world.</summary>
    public static OfficePlaythrough AtWork()
    {
        var play = new OfficePlaythrough();
        play.Loop.StartGame();
        play.Host.Step(2);
        return play;
    }

    /// <summary>Plays on a host that is already running the office (reached through the menus).</summary>
    public OfficePlaythrough(HeadlessHost host) => Host = host;

    public void Load()
    {
        Host.LoadScene(OfficeScene.SceneName);
        Assert.True(Host.RunUntil(() => InputHandler.InputIsInitialized, 100_000), "input never initialised");
        Host.Step();
    }

    /// <summary>Asks for a save as the menus do and lets the loading scene bring the office back from it.</summary>
    public void LoadSave(string save, int settle = 3)
    {
        Kestrel.Helpers.Prefs.Game_LoadState = 1;
        Kestrel.Helpers.Prefs.Game_SaveName = save;
        Kestrel.Helpers.Prefs.Game_LevelName = OfficeScene.SceneName;
        bool loaded = false;
        Action onLoaded = () => loaded = true;
        SaveGameHandler.OnGameLoaded += onLoaded;
        try
        {
            SceneManager.LoadScene(LoadingScene.SceneName);
            Assert.True(Host.RunUntil(() => loaded, 100_000), "the save never loaded");
        }
        finally { SaveGameHandler.OnGameLoaded -= onLoaded; }
        Host.Step(settle);
    }

    public GameLoop Loop => GameLoop.instance!;
    public TimerScript Timer => TimerScript.instance!;
    public PlayerController Player => PlayerController.Instance;
    public Transform Eye => ScriptManager.Instance.MainCamera!.Transform;
    public MouseLook Look => Player.SceneObject.GetComponentInChildren<MouseLook>()!;
    public InteractManager Interact => Player.GetComponent<InteractManager>()!;
    public DragRigidbody Drag => Player.GetComponent<DragRigidbody>()!;
    public Vector3 Feet => Player.Transform.Position - new Vector3(0, 1f, 0);

    /// <summary>The text of a prompt row as the player sees it; empty when the row is hidden.</summary>
    public string Prompt(int row)
    {
        var ui = Gloam_GameManager.Instance.interactUI;
        var o = row == 1 ? ui.KeyboardButton1 : ui.KeyboardButton2;
        if (o == null || !o.ActiveInHierarchy) return "";
        return o.Transform.GetChild(1).SceneObject.GetComponent<Engine.UI.Text>()!.PlainText;
    }

    public static bool Shown(SceneObject? panel) => panel != null && panel!.ActiveInHierarchy;

    public void Tap(Key key, int after = 2)
    {
        Host.Input.Keyboard.Press(key);
        Host.Step();
        Host.Input.Keyboard.Release(key);
        Host.Step(after);
    }

    /// <summary>Turns the view with the mouse until it looks at the point (within a degree).</summary>
    public void AimAt(Vector3 point)
    {
        float gain = 0.3f; // degrees per unit of mouse motion, corrected as the view answers
        for (int i = 0; i < 200; i++)
        {
            var d = point - Eye.Position;
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            float pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
            var now = Look.GetRotation();
            float ex = Maths.DeltaAngle(now.X, yaw), ey = pitch - now.Y;
            if (MathF.Abs(ex) < 0.6f && MathF.Abs(ey) < 0.6f) return;
            var move = new Vector2(Math.Clamp(ex / gain, -300, 300), Math.Clamp(ey / gain, -300, 300));
            Host.Input.Mouse.MoveBy(move);
            Host.Step();
            var after = Look.GetRotation();
            float turned = MathF.Abs(Maths.DeltaAngle(now.X, after.X)) + MathF.Abs(after.Y - now.Y);
            float asked = MathF.Abs(move.X) + MathF.Abs(move.Y);
            if (turned > 1e-3f && asked > 1e-3f) gain = Math.Clamp(turned / asked, 0.01f, 5f);
        }
        Assert.Fail($"could not aim at {point}");
    }

    /// <summary>Holds W until the condition holds.</summary>
    public void WalkUntil(Func<bool> arrived, int maxFrames = 600)
    {
        Host.Input.Keyboard.Press(Key.W);
        bool ok = Host.RunUntil(arrived, maxFrames);
        Host.Input.Keyboard.Release(Key.W);
        Host.Step(10);
        Assert.True(ok, $"never got there; stopped at {Feet}");
    }

    /// <summary>Holds W until the feet come within <paramref name="distance"/> of the point (on the floor plane).</summary>
    public void WalkTowards(Vector3 point, float distance, int maxFrames = 600)
    {
        Host.Input.Keyboard.Press(Key.W);
        bool arrived = Host.RunUntil(() =>
        {
            var f = Feet;
            return new Vector2(point.X - f.X, point.Z - f.Z).Length() <= distance;
        }, maxFrames);
        Host.Input.Keyboard.Release(Key.W);
        Host.Step(10);
        Assert.True(arrived, $"did not reach {point}; stopped at {Feet}");
    }

    /// <summary>Runs the clock to the end of the current day (sped up: the minutes are set, the day end comes by the clock).</summary>
    public void RunToMidnight()
    {
        Timer.t = TimerScript.MinutesPerDay - 1;
        Assert.True(Host.RunUntil(() => Shown(Loop.objectivePanel) || Shown(Loop.winPanel) || Shown(Loop.losePanel), 500), "the day never ended");
        Host.Step(2);
    }

    /// <summary>Puts the player's feet at a point (the capsule off while it moves, so nothing pushes back).</summary>
    public void StandAt(Vector3 feet)
    {
        var cc = Player.CharacterControl;
        cc.Enabled = false;
        Player.Transform.Position = feet + new Vector3(0, PlayerRig.CentreHeight, 0);
        cc.Enabled = true;
        Host.Step(10);
    }

    /// <summary>Moves the pointer onto the middle of <paramref name="rt"/> and clicks it there.</summary>
    public void Click(Engine.UI.RectTransform rt)
    {
        Host.Input.Mouse.MoveTo(rt.ScreenRect.Center);
        Host.Step();
        Host.Input.Mouse.Press();
        Host.Step();
        Host.Input.Mouse.Release();
        Host.Step(2);
    }

    /// <summary>Does <paramref name="save"/> (a button, a direct call) and waits until the save is written.</summary>
    public void WaitForSave(Action save, string message = "the game was never saved")
    {
        bool saved = false;
        Action onSaved = () => saved = true;
        SaveGameHandler.OnGameSaved += onSaved;
        try
        {
            save();
            Assert.True(Host.RunUntil(() => saved, 100_000), message);
        }
        finally { SaveGameHandler.OnGameSaved -= onSaved; }
    }

    /// <summary>Saves now, as the game's own saves do, and waits for the file.</summary>
    public void Save() => WaitForSave(() => SaveGameHandler.Instance!.SaveSerializedData(true));

    public void Dispose() => Host.Dispose();
}
