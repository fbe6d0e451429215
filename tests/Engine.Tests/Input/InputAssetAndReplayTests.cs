/*
 * Checks the two text formats of the input system: the JSON that describes action assets and the
 * timed script that replays device events. The asset tests cover flattening, round trips and the
 * handling of bad input, where Parse throws but Load logs and returns an empty asset. The replay
 * tests hand a script to the host and step it with a fixed frame time, so event times translate
 * into known frame numbers. The recording test closes the loop by writing a script in one host and
 * playing it in another.
 */
using Engine.Hosts;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputAssetAndReplayTests
{
    [Fact]
    public void JsonFlattensCompositesAndRoundTrips()
    {
        var asset = InputFixtures.Asset();
        var move = asset.FindAction("Default/Move")!;
        // The composite takes one entry, its four parts follow it directly, and the stick comes
        // last: 1 + 4 + 1 = 6.
        Assert.Equal(6, move.Bindings.Count);
        Assert.True(move.Bindings[0].IsComposite);
        Assert.Equal(new[] { "up", "down", "left", "right" }, move.Bindings.Skip(1).Take(4).Select(b => b.Name));
        Assert.All(move.Bindings.Skip(1).Take(4), b => Assert.True(b.IsPartOfComposite));
        Assert.Equal(new[] { "PS4", "Xbox" }, move.Bindings[5].GroupList);
        Assert.Equal(InputActionType.Value, move.Type);
        // A bare action name is looked up across the maps, while the indexer here is given the map
        // as well.
        Assert.Same(asset.FindAction("Submit"), asset["UI/Submit"]);
        Assert.Null(asset.FindAction("Nope"));
        Assert.Throws<ArgumentException>(() => asset.FindActionMap("Nope", true));

        var again = InputActionAsset.FromJson(InputActionJson.ToJson(asset));
        // Comparing the written text covers names, types, paths and groups in one go, as far as
        // the writer emits them.
        Assert.Equal(InputActionJson.ToJson(asset), InputActionJson.ToJson(again));
    }

    /// <summary>
    /// The cases go from broken syntax to wrong structure, and each must surface as a
    /// FormatException whose text names the problem.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[]", "must be an object")]
    [InlineData("{ \"maps\": [ { \"actions\": [] } ] }", "has no \"name\"")]
    [InlineData("{ \"maps\": [ { \"name\": \"A\", \"actions\": [ { \"name\": \"X\", \"type\": \"Lever\" } ] } ] }", "unknown type 'Lever'")]
    [InlineData("{ \"maps\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] }", "appears twice")]
    [InlineData("{ \"maps\": [ { \"name\": \"A\", \"actions\": [ { \"name\": \"X\", \"bindings\": [ { \"path\": 3 } ] } ] } ] }", "must be a string")]
    public void BadJsonIsAClearError(string json, string message)
    {
        var ex = Assert.Throws<FormatException>(() => InputActionJson.Parse(json));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void DamagedFileLogsAndGivesEmptyAsset()
    {
        var path = Path.Combine(Path.GetTempPath(), $"actions-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, "{ \"maps\": [ ");
        var errors = new List<string>();
        void L(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        // The listener is static and outlives the test, so the finally block removes it even when
        // an assertion fails.
        Log.Listener += L;
        try
        {
            var asset = InputActionJson.Load(path);
            Assert.Empty(asset.ActionMaps);
            Assert.Single(errors);
            // The logged error has to name the file, since the caller gets just an empty asset.
            Assert.Contains(path, errors[0]);
        }
        finally
        {
            Log.Listener -= L;
            File.Delete(path);
        }
    }

    [Fact]
    public void ReplayDrivesActionsAtTheirTimes()
    {
        using var host = new HeadlessHost(0.1f);
        var asset = InputFixtures.Asset();
        asset.Enable();
        var warnings = new List<string>();
        Log.Listener += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        // The lines are deliberately out of time order, with 0.6 ahead of 0.2, so the replay must
        // order them itself. The pad has to be connected at 0.2 before the stick line at 0.4 can
        // address it as pad 0.
        var replay = InputReplay.Parse("""
            # press E at 0.3 s, hold till 0.6 s
            0.3 key E down
            0.6 key E up
            0.2 pad connect dualshock
            0.4 pad 0 stick left 0 1
            0.5 mouse button left down
            oops
            0.5 key NoSuchKey down
            """);
        host.Input.Play(replay);
        int pressedFrame = -1, releasedFrame = -1;
        var use = asset["Default/Use"];
        use.Performed += _ => pressedFrame = Time.FrameCount;
        use.Canceled += _ => releasedFrame = Time.FrameCount;
        host.Step(8);
        // At 0.1 s per frame the event at 0.3 falls in frame 3 and the one at 0.6 in frame 6.
        Assert.Equal(3, pressedFrame);
        Assert.Equal(6, releasedFrame);
        Assert.IsType<DualShockGamepad>(Gamepad.Current);
        Assert.True(asset["Default/Fire"].IsPressed());
        Assert.Equal(2, warnings.Count); // the two unreadable lines, and nothing crashed
        Assert.True(replay.Finished);
    }

    [Fact]
    public void EventsAtTheSameTimeKeepTheirOrderAndBadNumbersAreSkipped()
    {
        using var host = new HeadlessHost(0.1f);
        var warnings = new List<string>();
        Log.Listener += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        // a recorded frame writes many lines with one time stamp: the last move must stay last
        var lines = new List<string> { "NaN key E down", "0.1 pad 99999999999 button South down", "0.1 pad connect xbox" };
        for (int i = 0; i < 40; i++) lines.Add($"0.1 mouse move {i} {i * 2}");
        lines.Add("0.1 pad 0 button South down");
        host.Input.Play(InputReplay.Parse(string.Join("\n", lines)));
        host.Step(3);
        // The last of the 40 moves has i = 39, giving (39, 78). A sort that does not keep equal
        // times in order, as List.Sort does not, could leave another move last or press the button
        // before the pad connects.
        Assert.Equal(new System.Numerics.Vector2(39, 78), Mouse.Current!.ReadPosition());
        Assert.True(Gamepad.Current!.IsPressed(GamepadButton.South));
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void ASlowFrameDoesNotSwallowAPress()
    {
        using var host = new HeadlessHost(0.5f); // every event of the script is due in the first frame
        var asset = InputFixtures.Asset();
        asset.Enable();
        var phases = InputFixtures.Phases(asset["Default/Use"]);
        host.Input.Play(InputReplay.Parse("0.1 key E down\n0.2 key E up\n0.3 key E down\n0.4 key E up"));
        // Both presses must show up as full cycles, so the overdue key changes are spread over
        // later frames. Six steps leave room for all four.
        host.Step(6);
        Assert.Equal(new[] { "started", "performed", "canceled", "started", "performed", "canceled" }, phases);
    }

    [Fact]
    public void RecordingPlaysBackTheSameInput()
    {
        var path = Path.Combine(Path.GetTempPath(), $"rec-{Guid.NewGuid():N}.txt");
        try
        {
            using (var host = new HeadlessHost(0.1f))
            {
                var mgr = Runtime.GetSystem<InputManager>()!;
                mgr.StartRecording(path);
                host.Step();
                host.Input.Keyboard.Press(Key.E);
                host.Input.Mouse.MoveTo(100, 50);
                host.Step(2);
                host.Input.Keyboard.Release(Key.E);
                host.Step();
                // Recording stops before the host is disposed, and the second host then reads the
                // finished file.
                mgr.StopRecording();
            }
            using (var host = new HeadlessHost(0.1f))
            {
                var asset = InputFixtures.Asset();
                asset.Enable();
                var frames = new List<int>();
                asset["Default/Use"].Started += _ => frames.Add(Time.FrameCount);
                asset["Default/Use"].Canceled += _ => frames.Add(Time.FrameCount);
                host.Input.Play(InputReplay.FromFile(path)!);
                host.Step(6);
                // Counting the first step as frame 0, E was pressed ahead of frame 1 and released
                // ahead of frame 3, and playback must hit the same frames.
                Assert.Equal(new[] { 1, 3 }, frames);
                Assert.Equal(new System.Numerics.Vector2(100, 50), Mouse.Current!.ReadPosition());
            }
        }
        finally { File.Delete(path); }
    }
}
