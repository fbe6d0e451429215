/*
 * Plays a tape through VCRPlayer and VCRTV and checks the state text, counter, on-screen picture
 * and video position together. The nested Rig wires a television, a player, its button and one
 * tape, and the tests call the same operations the buttons would. Insertion, playing, rewinding
 * and ejecting take time, so a test steps the host before it reads their results. The player keeps
 * the counter and the tape's state, while the television owns the video and its overlays, so many
 * checks compare the two. Order matters: a tape must be inserted or loaded before it can play, and
 * an eject rewinds before it releases the tape.
 */
using Engine;
using Engine.Animation;
using Engine.Hosts;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Gloam.UI;
using Newtonsoft.Json.Linq;

namespace Kit.Tests.Devices;

/// <summary>The tape player and its television, driven through their buttons' operations.</summary>
public class TapePlayerTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the host exists by the time the
        /// constructor creates its first scene object.
        /// </summary>
        public readonly HeadlessHost Host = new(0.02f);
        public readonly VCRPlayer Player;
        public readonly VCRTV TV;
        public readonly UIObjectInfo PlayButton;

        public Rig(float tapeSeconds)
        {
            var screen = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Screen", new Material(Shader.Lit));
            var tvGo = new SceneObject("TV");
            var video = tvGo.AddComponent<VideoPlayer>();
            TV = tvGo.AddComponent<VCRTV>(t =>
            {
                t.videoPlayer = video;
                t.videoAudio = tvGo.AddComponent<Engine.Audio.AudioSource>();
                t.renderTextureSize = (8, 8);
                // The overlays look alike, most being plain white, but they are separate objects.
                // The tests use Assert.Same, so identity and not colour tells which one is shown.
                t.NoInput = Texture2D.Solid(Color4.Black, "no input");
                t.InsertTape = Texture2D.Solid(Color4.White, "insert");
                t.ZeroZero = Texture2D.Solid(Color4.White, "zero");
                t.Paused = Texture2D.Solid(Color4.White, "pause");
                t.Stop = Texture2D.Solid(Color4.White, "stop");
                t.Rewind = Texture2D.Solid(Color4.White, "rewind");
                t.Display = screen.GetComponent<MeshRenderer>();
                t.RenderMaterial = new Material(Shader.Unlit, "Picture");
                t.OffMaterial = new Material(Shader.Lit, "Off");
                t.TurnOn = true;
            });
            var go = new SceneObject("Player");
            go.AddComponent<Animation>(a => a.PlayAutomatically = false);
            PlayButton = new SceneObject("Play").AddComponent<UIObjectInfo>();
            var tapeObj = new SceneObject("Tape");
            tapeObj.AddComponent<BoxCollider>();
            var item = tapeObj.AddComponent<InteractiveItem>(i => i.itemType = InteractiveItem.ItemType.InventoryItem);
            // The tape object in the slot starts hidden; the end of an eject shows it for taking,
            // and OnTapeTake hides it again.
            tapeObj.SetActive(false);
            Player = go.AddComponent<VCRPlayer>(p =>
            {
                p.TV = TV;
                p.TurnOn = true;
                p.PlayStopRewindTrigger = PlayButton;
                p.VideoTapeObj = item;
                p.StateText = new SceneObject("State").AddComponent<TextMesh>();
                p.TimeText = new SceneObject("Time").AddComponent<TextMesh>();
                // At 10 frames a second the clip has tapeSeconds * 10 frames, so 120 s gives 1200.
                // The low rate keeps frame numbers easy to relate to seconds: frame 100 is 10 s
                // in.
                p.VideoTapes = new List<VideoTape>
                {
                    new() { ItemTag = "long", Clip = new ProceduralVideo(2, 2, (int)(tapeSeconds * 10), 10f, (_, _) => { }) },
                };
            });
            Host.Step();
        }

        /// <summary>
        /// The Tag is what finds the tape in VideoTapes, so it must match an ItemTag there. The 1.5
        /// s lets the insertion finish, and canEject confirms it; playing earlier would test a
        /// half-inserted tape.
        /// </summary>
        public void Insert()
        {
            Player.OnItemSelect(5, new ItemData(("Tag", "long"), ("Value", "A tape"), ("Path", "p")));
            Host.StepSeconds(1.5f);
            Assert.True(Player.canEject);
        }

        /// <summary>
        /// Steps until the condition holds and fails if maxSeconds run out first. The callback runs
        /// after the step, including the step that fulfils the condition, so it also sees the final
        /// state. The 0.02 must equal the host's frame time, or the limit no longer means seconds.
        /// </summary>
        public void StepUntil(Func<bool> done, float maxSeconds, Action? each = null)
        {
            for (int i = 0; i < maxSeconds / 0.02f && !done(); i++) { Host.Step(); each?.Invoke(); }
            Assert.True(done());
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ATapeIsInsertedPlayedStoppedResumedAndEjectedAfterRewindingToZero()
    {
        using var rig = new Rig(120f);
        var p = rig.Player;
        Assert.True(p.isOn && p.canInsert && !p.canEject);
        Assert.Same(rig.TV.InsertTape, rig.TV.osdTex);
        rig.Insert();
        Assert.Equal("Waiting", p.txt_state);
        Assert.Same(rig.TV.ZeroZero, rig.TV.osdTex);
        Assert.Equal(120.0, p.clipDuration, 3);
        Assert.Equal("long", p.tapeTag);

        p.PlayStopRewind();
        rig.Host.StepSeconds(2.5f);
        Assert.True(p.isPlaying && p.isStarted);
        Assert.Equal("> PLAY", p.txt_state);
        // The counter shows whole seconds, so 2.5 s reads as 00:02.
        Assert.Equal("00:02", p.txt_time);
        Assert.Same(rig.TV.renderTexture, rig.TV.Display!.SharedMaterial!.MainTexture);

        p.PlayStopRewind(); // stop: the counter and the picture hold
        double at = rig.TV.videoPlayer!.Time;
        rig.Host.StepSeconds(1f);
        Assert.True(p.isStopped && !p.isPlaying);
        Assert.Equal("Stop", p.txt_state);
        Assert.Equal("00:02", p.txt_time);
        // One second has passed while stopped, so equal times show that the video is really held
        // and not just hidden behind the overlay.
        Assert.Equal(at, rig.TV.videoPlayer.Time, 3);

        p.PlayStopRewind(); // play again from where it stopped, and on past a minute
        rig.StepUntil(() => p.duration >= 60, 70f);
        Assert.Equal("01:00", p.txt_time);
        Assert.True(rig.TV.videoPlayer.Time >= 60);

        // eject rewinds first (power refused meanwhile), counting down through 00:59, never below zero
        p.EjectTape();
        Assert.True(p.isEjecting && p.isRewinding);
        // Losing power halfway through the eject would leave the tape between states, so the
        // button is refused while the rewind runs.
        p.PowerOnOff();
        Assert.True(p.isOn);
        var seen = new List<string>();
        rig.StepUntil(() => !p.isRewinding, 10f, () =>
        {
            Assert.InRange(p.seconds, 0, 59);
            Assert.True(p.minutes >= 0 && p.duration >= 0);
            // Records the display just when it changes, so the list shows whether a second was
            // skipped. Crossing from 01:00 to 00:59 is the delicate step, as the minutes have to
            // be borrowed from.
            if (seen.Count == 0 || seen[^1] != p.txt_time) seen.Add(p.txt_time);
        });
        Assert.Equal(new[] { "01:00", "00:59", "00:58" }, seen.Take(3));
        Assert.Equal("00:00", seen[^1]);
        rig.StepUntil(() => !p.isEjecting, 5f);
        Assert.False(p.canEject || p.isStarted);
        // The eject is finished once the tape object is visible and can be picked up. The slot
        // stays taken until OnTapeTake, which resets tapeID to -1 and allows a new insertion.
        Assert.True(p.VideoTapeObj!.SceneObject.ActiveSelf && p.VideoTapeObj.Enabled);
        Assert.Same(rig.TV.InsertTape, rig.TV.osdTex);
        Assert.Equal("STAND BY", p.txt_state);

        p.OnTapeTake();
        Assert.True(p.canInsert);
        Assert.Equal(-1, p.tapeID);
        Assert.False(p.VideoTapeObj.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PlayAtTheTapesEndRewindsAndTheNextPlayStartsAtTheBeginning()
    {
        using var rig = new Rig(3f);
        var p = rig.Player;
        rig.Insert();
        p.PlayStopRewind();
        rig.StepUntil(() => p.isTapeEnded, 6f);
        Assert.False(p.isPlaying);
        // One button serves three actions, chosen by state. At the tape's end its label turns to
        // Rewind and the next press rewinds; once that is done the label and the action return to
        // Play.
        Assert.Equal("Rewind", rig.PlayButton.DynamicFalse);
        Assert.Same(rig.TV.Stop, rig.TV.osdTex);
        Assert.Equal("00:02", p.txt_time);

        p.PlayStopRewind();
        Assert.True(p.isRewinding);
        rig.StepUntil(() => !p.isRewinding, 5f);
        Assert.Equal("Play", rig.PlayButton.DynamicFalse);
        Assert.Equal("00:00", p.txt_time);
        Assert.False(p.isStarted || p.isTapeEnded);
        Assert.Same(rig.TV.ZeroZero, rig.TV.osdTex);

        p.PlayStopRewind();
        rig.Host.StepSeconds(1.2f);
        Assert.True(p.isPlaying);
        // 1.2 s after pressing play the counter reads 00:01, so it started from zero again and not
        // from the 00:02 at which the tape had ended.
        Assert.Equal("00:01", p.txt_time);
    }

    [Fact]
    public void PowerOffStopsTheTapeAndTheTelevisionOffMutesItButTheCounterRuns()
    {
        using var rig = new Rig(60f);
        var p = rig.Player;
        rig.Insert();
        p.PlayStopRewind();
        rig.Host.StepSeconds(1.1f);
        // The call toggles: the same argument turns the television off here and on again further
        // down. The tape belongs to the player, so it runs on meanwhile, and 1.1 s plus 1 s reads
        // as 00:02.
        rig.TV.PowerOnOff(true);
        Assert.Equal(0f, rig.TV.videoAudio!.Volume);
        Assert.Same(rig.TV.OffMaterial, rig.TV.Display!.SharedMaterial);
        rig.Host.StepSeconds(1f);
        Assert.Equal("00:02", p.txt_time);
        rig.TV.PowerOnOff(true);
        Assert.Same(rig.TV.renderTexture, rig.TV.Display.SharedMaterial!.MainTexture);

        p.PowerOnOff();
        Assert.False(p.isOn || p.isPlaying);
        Assert.True(p.isStopped);
        Assert.Same(rig.TV.NoInput, rig.TV.osdTex);
        p.PlayStopRewind(); // refused while off
        Assert.False(p.isPlaying);
        p.PowerOnOff();
        Assert.Equal("Stop", p.txt_state);
        Assert.Equal("00:02", p.txt_time);
        Assert.Same(rig.TV.Paused, rig.TV.osdTex);
        p.PlayStopRewind();
        rig.Host.StepSeconds(1.1f); // resumed from the frame it was held at
        // The tape was held at about 2.1 s, and 1.1 s more makes 3.2. A restart from the beginning
        // would show 00:01 instead.
        Assert.Equal("00:03", p.txt_time);
    }

    /// <summary>
    /// The tape is 60 s long and has 600 frames, so the counter is limited to 0 to 60 s and the
    /// frame to 0 to 599. The two are clamped separately: in the first case frame 100 lies at 10 s
    /// while the counter keeps its 25.
    /// </summary>
    [Theory]
    [InlineData(25, 100, "00:25", 100)]          // a tape saved while playing comes back stopped there
    [InlineData(9999, 99999, "01:00", 599)]      // past the tape's end: held at the end
    [InlineData(-40, -7, "00:00", 0)]            // below zero: held at the start
    public void ALoadedTapeComesBackStoppedWithItsPositionClampedToTheTape(int duration, long frame, string shown, long expectFrame)
    {
        using var rig = new Rig(60f);
        var p = rig.Player;
        // With three dollar signs, three braces mark an inserted value and the JSON's own braces
        // stay literal. The five closing braces at the end are three for the value and two for the
        // objects. The minutes of 77 and seconds of -12 contradict the duration on purpose; the
        // counter must be worked out from the duration.
        var saved = JObject.Parse($$$"""
        {"vhs_tape":5,"vhs_tape_tag":"long","vhs_tape_desc":"A tape","vhs_tape_texpath":"p","player_isOn":true,
         "player_canEject":true,"player_canInsert":false,"player_isEjecting":false,"player_isRewinding":false,
         "player_isTapeEnded":false,"player_isStarted":true,"player_duration":{{{duration}}},"player_secdiff":-3,
         "player_minutes":77,"player_seconds":-12,"vcr_tv":{"tv_isOn":true,"tv_lastframe":{{{frame}}}}}
        """);
        p.OnLoad(saved);
        rig.Host.Step();
        Assert.Equal(shown, p.txt_time);
        Assert.InRange(p.seconds, 0, 59);
        Assert.True(p.isStopped && !p.isPlaying && p.canEject && !p.canInsert);
        Assert.Equal(expectFrame, rig.TV.videoPlayer!.Frame);
        Assert.Same(rig.TV.Paused, rig.TV.osdTex);

        // the round trip keeps it, and playing on resumes from the held frame
        var again = JObject.FromObject(((ISaveable)p).OnSave()!);
        Assert.Equal(expectFrame, (long)again["vcr_tv"]!["tv_lastframe"]!);
        p.PlayStopRewind();
        rig.Host.StepSeconds(0.5f);
        // Held at frame 599, the tape has nothing left to play and may end at once, so the end
        // flag is accepted in place of an advancing frame.
        Assert.True(p.isTapeEnded || rig.TV.videoPlayer.Frame >= expectFrame);

        // the stored minutes and seconds disagree with the position: the rewind counts from the position
        p.EjectTape();
        rig.StepUntil(() => !p.isRewinding, 10f, () => Assert.True(p.seconds is >= 0 and < 60 && p.minutes >= 0, p.txt_time));
        Assert.Equal("00:00", p.txt_time);
    }

    [Fact]
    public void ATapeTheListDoesNotKnowAndANonsenseSaveLoseNothing()
    {
        using var rig = new Rig(10f);
        var p = rig.Player;
        // No tape in the list carries this tag, so the insertion must be turned down without
        // occupying the slot: canInsert stays true and tapeID stays at -1.
        p.OnItemSelect(5, new ItemData(("Tag", "unknown")));
        Assert.True(p.canInsert);
        Assert.Equal(-1, p.tapeID);
        // The values have the wrong type: text where numbers belong, and a number where the
        // television's object belongs. Loading must get past them without throwing and leave the
        // player empty, ready for a tape and at 00:00.
        p.OnLoad(JObject.Parse("{\"vhs_tape\":\"x\",\"player_duration\":\"lots\",\"vcr_tv\":7}"));
        rig.Host.Step();
        Assert.True(p.canInsert && !p.canEject);
        Assert.Equal("00:00", p.txt_time);
    }
}
