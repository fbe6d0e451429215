/*
 * Steps a headless scene to check that CutsceneManager takes control, HUD and main camera from the
 * player while a cutscene runs and hands them back when it ends. The nested rig adds a manager and
 * one timeline per requested cutscene to a GuidanceRig. Tests then hand names to the manager,
 * directly or through a CutsceneTrigger, step the host and read the outcome. They share three
 * kinds of evidence: the manager's running flag, the order in which directors started, and whether
 * the player is free. Frames pass only when the host is stepped, so the checks on timed effects
 * follow a number of steps.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Rendering;
using Gloam.Systems;
using Gloam.UI;

namespace Kit.Tests.Guidance;

public class CutsceneTests
{
    /// <summary>
    /// The manager, the fade panel and the directors are assigned inside the GuidanceRig build
    /// callback, so they can be used as soon as the constructor returns.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GuidanceRig G;
        public CutsceneManager M = null!;
        public readonly Dictionary<string, PlayableDirector> Directors = new();
        /// <summary>
        /// One entry for each start of a director, in order, so a cutscene that plays twice shows
        /// up as a repeated name.
        /// </summary>
        public readonly List<string> Played = new();

        public UIFadePanel? Fade;

        public Rig(params (string name, CutsceneTime time, double seconds)[] scenes) : this(false, scenes) { }

        /// <summary>
        /// Each tuple becomes one cutscene, and its seconds are the length of the range in which
        /// its camera is active: ("a", Duration, 0.5) has its camera on from 0 to 0.5.
        /// </summary>
        public Rig(bool fade, params (string name, CutsceneTime time, double seconds)[] scenes)
        {
            G = new GuidanceRig(g =>
            {
                var list = new List<Cutscene>();
                foreach (var (name, time, seconds) in scenes)
                {
                    var obj = new SceneObject("Cutscene " + name);
                    var cam = new SceneObject("Cutscene Camera", obj.Transform);
                    cam.AddComponent<Camera>();
                    // The camera starts switched off, which leaves its activation track to switch
                    // it on; a camera left on afterwards can then be told apart from its starting
                    // state.
                    cam.SetActive(false);
                    var timeline = new TimelineAsset { Name = name };
                    var act = timeline.AddTrack(new ActivationTrack { Target = cam });
                    act.AddRange(0, seconds);
                    var d = obj.AddComponent<PlayableDirector>(p => p.PlayableAsset = timeline);
                    d.Played += _ => Played.Add(name);
                    Directors[name] = d;
                    list.Add(new Cutscene { Name = name, Time = time, Director = d });
                }
                if (fade)
                {
                    var canvas = Engine.UI.UIBuilder.Canvas("Fade", sortOrder: 50);
                    // Starts fully transparent, so the screen is clear before the first cutscene
                    // and the alpha read at the end shows whether the fade came back.
                    var black = Engine.UI.UIBuilder.Panel(canvas.Transform, "Black", new Color4(0, 0, 0, 0));
                    black.RectTransform.Stretch();
                    Fade = black.SceneObject.AddComponent<UIFadePanel>(f => { f.FadeImage = black; f.FadeInSpeed = f.FadeOutSpeed = 6f; });
                }
                M = new SceneObject("Cutscenes").AddComponent<CutsceneManager>(m =>
                {
                    m.Cutscenes = list;
                    m.fadePanel = Fade;
                });
            });
        }

        public void Dispose() => G.Dispose();

        /// <summary>
        /// All three parts must hold together: a player who can move but has no HUD or no main
        /// camera does not count as free.
        /// </summary>
        public bool PlayerFree => G.Player.isControllable && G.Gm.gamePanels.MainGamePanel!.ActiveSelf
            && Gloam.Systems.ScriptManager.Instance.MainCamera!.SceneObject.ActiveSelf;
    }

    [Fact]
    public void ACutsceneTakesControlHidesTheHudAndTheSkipActionGivesItBack()
    {
        using var r = new Rig(("intro", CutsceneTime.Manual, 2));
        Assert.True(r.PlayerFree);
        // Read through the service registry and not from the rig's manager, so the test also
        // covers what other systems see.
        ICutsceneState state = Engine.SceneServices.Get<ICutsceneState>()!;

        r.M.PlayOrAddCutscene("intro");
        r.G.Host.Step(3);
        Assert.True(state.CutsceneRunning);
        Assert.False(r.G.Player.isControllable);
        Assert.False(r.G.Gm.gamePanels.MainGamePanel!.ActiveSelf);
        Assert.False(Gloam.Systems.ScriptManager.Instance.MainCamera!.SceneObject.ActiveSelf);
        // a manual cutscene holds the player until skipped
        r.G.Host.StepSeconds(3f);
        // The timeline lasts 2 seconds and more than 3 have passed, so reaching the end of the
        // timeline does not by itself end a manual cutscene.
        Assert.True(state.CutsceneRunning);
        // walking keys do nothing meanwhile
        var at = r.G.Player.Transform.Position;
        r.G.Host.Input.Keyboard.Press(Key.W);
        r.G.Host.Step(20);
        r.G.Host.Input.Keyboard.Release(Key.W);
        Assert.True(Vector3.Distance(at, r.G.Player.Transform.Position) < 0.05f);

        // Held for three frames before release, so the key is down while the input is being
        // polled.
        r.G.Host.Input.Keyboard.Press(Key.Space);
        r.G.Host.Step(3);
        r.G.Host.Input.Keyboard.Release(Key.Space);
        r.G.Host.Step(2);
        Assert.False(state.CutsceneRunning);
        Assert.True(r.PlayerFree);
        Assert.Null(r.M.current);
        // its camera is switched off again
        Assert.False(r.Directors["intro"].GetComponentInChildren<Camera>(true)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void QueuedCutscenesPlayInOrderOnceEachAndControlComesBackOnceAtTheEnd()
    {
        using var r = new Rig(("a", CutsceneTime.Duration, 0.5), ("b", CutsceneTime.Duration, 0.5), ("c", CutsceneTime.Duration, 0.5));
        // Counts the frames on which the running flag falls from true to false. If control came
        // back between two queued cutscenes, the count would go above 1.
        int freed = 0;
        bool was = false;
        r.M.PlayOrAddCutscene("a");
        r.M.PlayOrAddCutscene("a");            // refused: it is playing
        r.M.AddCutsceneQueue("b");
        r.M.PlayOrAddCutscene("c");
        r.M.PlayOrAddCutscene("c");            // refused: it is queued
        r.M.PlayOrAddCutscene("nope");         // unknown: logged, ignored
        // The three cutscenes last 1.5 seconds together, and the loop has to outlast them so that
        // the final release is seen.
        for (int i = 0; i < 240; i++)
        {
            r.G.Host.Step();
            bool running = r.M.cutsceneRunning;
            if (was && !running) freed++;
            was = running;
        }
        Assert.Equal(new[] { "a", "b", "c" }, r.Played);
        Assert.Equal(1, freed);
        Assert.True(r.PlayerFree);
        Assert.Empty(r.M.cutsceneQueue);
    }

    [Fact]
    public void BehindAFadePanelThreeCutscenesPlayInTurnAndTheScreenClearsAtTheEnd()
    {
        using var r = new Rig(true, ("a", CutsceneTime.Duration, 0.4), ("b", CutsceneTime.Duration, 0.4), ("c", CutsceneTime.Duration, 0.4));
        // The volume is 3 wide and centred over the origin, where the player stands, so it is
        // entered without any walking.
        var trigger = GuidanceRig.Volume("Trigger", new Vector3(0, 1, 0), new Vector3(3, 3, 3)).AddComponent<CutsceneTrigger>(t =>
        {
            t.manager = r.M;
            t.cutscenesQueue = new[] { "a", "b", "c" };
        });
        int freed = 0;
        bool was = false;
        for (int i = 0; i < 400; i++)
        {
            r.G.Host.Step();
            if (was && !r.M.cutsceneRunning) freed++;
            was = r.M.cutsceneRunning;
        }
        Assert.True(trigger.isTriggered);
        Assert.Equal(new[] { "a", "b", "c" }, r.Played);
        Assert.Equal(1, freed);
        Assert.True(r.PlayerFree);
        Assert.True(r.Fade!.FadeImage!.Color.A < 0.01f, "the screen stays black");
    }

    [Fact]
    public void QueueingWhileIdlePlaysTheCutsceneOnce()
    {
        using var r = new Rig(("a", CutsceneTime.Duration, 0.3));
        // Nothing is playing, so queueing alone has to start the cutscene. The exact list below
        // also catches one that starts at once and is then played again from the queue.
        r.M.AddCutsceneQueue("a");
        r.G.Host.StepSeconds(2f);
        Assert.Equal(new[] { "a" }, r.Played);
        Assert.True(r.PlayerFree);
    }

    /// <summary>
    /// Ways for a cutscene to stop without the skip action; each must give the player back.
    /// </summary>
    public enum Ending { Abort, DestroyManager, DestroyDirector, SceneChange }

    [Theory]
    [InlineData(Ending.Abort)]
    [InlineData(Ending.DestroyManager)]
    [InlineData(Ending.DestroyDirector)]
    [InlineData(Ending.SceneChange)]
    public void HoweverAPlayingCutsceneEndsThePlayerIsNeverLeftFrozen(Ending how)
    {
        // Both are manual and 10 seconds long, so neither ends by itself in the few frames stepped
        // here. The second waits in the queue to show that it does not start and freeze the player
        // again.
        using var r = new Rig(("long", CutsceneTime.Manual, 10), ("next", CutsceneTime.Manual, 10));
        r.M.PlayOrAddCutscene("long");
        r.M.PlayOrAddCutscene("next");
        r.G.Host.Step(5);
        Assert.False(r.G.Player.isControllable);
        var player = r.G.Player;
        var gm = r.G.Gm;
        switch (how)
        {
            case Ending.Abort: r.M.AbortCutscenes(); break;
            case Ending.DestroyManager: EngineObject.Destroy(r.M.SceneObject); break;
            case Ending.DestroyDirector:
                // Both directors go, the playing one and the queued one, so the manager cannot
                // recover by moving on to the next cutscene.
                EngineObject.Destroy(r.Directors["long"].SceneObject);
                EngineObject.Destroy(r.Directors["next"].SceneObject);
                break;
            // No scene is loaded here; disabling the manager is what plays the part of its
            // teardown.
            case Ending.SceneChange:
                // the manager goes first, the player stays (it was marked to survive)
                r.M.Enabled = false;
                break;
        }
        r.G.Host.Step(5);
        Assert.True(player.isControllable);
        Assert.True(gm.gamePanels.MainGamePanel!.ActiveSelf);
        Assert.True(Gloam.Systems.ScriptManager.Instance.MainCamera!.SceneObject.ActiveSelf);
        // The service may have gone with its manager, so a null counts as not running.
        Assert.False(Engine.SceneServices.Get<ICutsceneState>()?.CutsceneRunning ?? false);
    }

    [Fact]
    public void ACutsceneTriggerPlaysItsListOnceAndRemembersItInTheSave()
    {
        CutsceneTrigger trigger = null!;
        using var r = new Rig(("a", CutsceneTime.Duration, 0.3), ("b", CutsceneTime.Duration, 0.3));
        // Aborting while idle must do no harm: the trigger added next still plays its whole list.
        r.M.AbortCutscenes();
        trigger = GuidanceRig.Volume("Trigger", new Vector3(0, 1, 0), new Vector3(3, 3, 3)).AddComponent<CutsceneTrigger>(t =>
        {
            t.manager = r.M;
            // The empty name in the middle is passed over without stopping the list, so "b" still
            // plays after "a".
            t.cutscenesQueue = new[] { "a", "", "b" };
        });
        r.G.Host.StepSeconds(2f);
        Assert.Equal(new[] { "a", "b" }, r.Played);
        Assert.True(trigger.isTriggered);
        var saved = Newtonsoft.Json.Linq.JObject.FromObject(trigger.OnSave()!);
        // Cleared by hand so that only the load can set it again.
        trigger.isTriggered = false;
        trigger.OnLoad(saved);
        Assert.True(trigger.isTriggered);
    }
}
