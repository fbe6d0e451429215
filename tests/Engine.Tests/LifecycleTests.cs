/*
 * Runs small scenes on a headless host and checks the order of behaviour callbacks and what lives
 * on when a scene is replaced. Most cases are rows of Orders: Run registers the row's build action
 * as a scene, loads it, steps the host, and joins the static journal that the probes write to into
 * one string, which Order compares whole. The other tests register scenes by name and step after
 * asking SceneManager for a load, because such a load is applied only at the end of a frame, while
 * host.LoadScene builds the scene at once.
 */
using Engine;
using Engine.Hosts;

namespace Engine.Tests;

public class LifecycleTests
{
    /// <summary>Writes every lifecycle call to a shared journal as "name:Call".</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static, so calls on different objects land in one list in the order they happen. It also
        /// outlives a host, so a test has to clear it before loading its scene.
        /// </summary>
        public static readonly List<string> Journal = new();
        public string Id = "?";
        /// <summary>
        /// Printed by Awake, which makes the moment of assignment visible: a setup that writes 7 in
        /// time gives "a:Awake(7)", one that came too late would give "a:Awake(1)".
        /// </summary>
        public int Designer = 1;
        /// <summary>
        /// Hooks run after the probe has journaled its own call, so whatever a hook triggers is
        /// recorded behind the call that triggered it.
        /// </summary>
        public Action<Probe>? OnAwake, OnUpdate, OnStart, OnDestroyed;
        protected internal override void Awake() { Journal.Add($"{Id}:Awake({Designer})"); OnAwake?.Invoke(this); }
        protected internal override void OnEnable() => Journal.Add($"{Id}:OnEnable");
        protected internal override void Start() { Journal.Add($"{Id}:Start"); OnStart?.Invoke(this); }
        protected internal override void FixedUpdate() => Journal.Add($"{Id}:Fixed");
        protected internal override void Update() { Journal.Add($"{Id}:Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Journal.Add($"{Id}:Late");
        protected internal override void OnDisable() => Journal.Add($"{Id}:OnDisable");
        protected internal override void OnDestroy() { Journal.Add($"{Id}:OnDestroy"); OnDestroyed?.Invoke(this); }
    }

    /// <summary>
    /// The id and hooks go in through the AddComponent callback, not through the returned probe,
    /// because Awake has normally run by the time AddComponent returns. Set afterwards, the first
    /// entries would read "?:Awake" and OnAwake would be missed.
    /// </summary>
    private static Probe Make(string id, Transform? parent = null, Action<Probe>? setup = null)
    {
        var go = new SceneObject(id, parent);
        return go.AddComponent<Probe>(p => { p.Id = id; setup?.Invoke(p); });
    }

    private static Probe Get(string id) => SceneObject.Find(id)!.GetComponent<Probe>()!;

    /// <summary>Builds a scene, runs frames and returns the journal with "|" after each frame.</summary>
    private static string Run(Action build, int frames, Action<int>? between = null)
    {
        using var host = new HeadlessHost(frameTime: 0.02f); // one physics step per frame
        // Clear before the load, since Awake and OnEnable already write during it.
        Probe.Journal.Clear();
        SceneManager.Register("Lifecycle", build);
        host.LoadScene("Lifecycle");
        for (int f = 0; f < frames; f++)
        {
            // The mark goes in before the between action, so callbacks caused by that action count
            // towards the frame that follows. Entries before the first mark come from building the
            // scene.
            Probe.Journal.Add("|");
            between?.Invoke(f);
            host.Step();
        }
        return string.Join(" ", Probe.Journal);
    }

    /// <summary>
    /// Each row holds a label, the scene's build action, the number of frames, an optional action
    /// that gets the zero-based frame index before each step, and the full expected journal. With 0
    /// frames only the callbacks made while building show up.
    /// </summary>
    public static TheoryData<string, Action, int, Action<int>?, string> Orders => new()
    {
        {
            "creation: Awake and OnEnable while building, in creation order; Start before the first FixedUpdate",
            () => { var a = Make("a"); Make("b", a.Transform); },
            2, null,
            "a:Awake(1) a:OnEnable b:Awake(1) b:OnEnable | a:Start b:Start a:Fixed b:Fixed a:Update b:Update a:Late b:Late " +
            "| a:Fixed b:Fixed a:Update b:Update a:Late b:Late"
        },
        {
            "designer fields are set before Awake",
            () => Make("a", null, p => p.Designer = 7),
            0, null,
            "a:Awake(7) a:OnEnable"
        },
        {
            "disable and enable a behaviour; deactivate and activate the parent",
            () => { var a = Make("a"); Make("b", a.Transform); },
            4, f =>
            {
                // OnDisable runs inside the assignment. Only this behaviour stops: b sits on a
                // child object and still gets Fixed, Update and Late in the same frame.
                if (f == 1) Get("a").Enabled = false;
                // The order matters: enabling a first gives a:OnEnable, then deactivating its
                // object disables a and its child b, parent first. Both are off before the step,
                // so that frame has no update calls.
                if (f == 2) { Get("a").Enabled = true; SceneObject.Find("a")!.SetActive(false); }
                // Both probes are inactive by now, so the search has to include inactive objects.
                // It must yield a: b is off only through its parent, and activating b itself would
                // bring nothing back. The expected frame has no second Start, as Start runs once
                // per behaviour.
                if (f == 3) SceneObject.FindObjectOfType<Probe>(true)!.SceneObject.SetActive(true);
            },
            "a:Awake(1) a:OnEnable b:Awake(1) b:OnEnable | a:Start b:Start a:Fixed b:Fixed a:Update b:Update a:Late b:Late " +
            "| a:OnDisable b:Fixed b:Update b:Late " +
            "| a:OnEnable a:OnDisable b:OnDisable " +
            "| a:OnEnable b:OnEnable a:Fixed b:Fixed a:Update b:Update a:Late b:Late"
        },
        {
            "a behaviour created disabled wakes but starts only once enabled",
            () => Make("a", null, p => p.Enabled = false),
            2, f => { if (f == 1) SceneObject.Find("a")!.GetComponent<Probe>()!.Enabled = true; },
            "a:Awake(1) | | a:OnEnable a:Start a:Fixed a:Update a:Late"
        },
        {
            "destroy during Update is deferred to the end of the frame, children first",
            () =>
            {
                // This runs in both frames. In the second one b is gone and the look-up gives
                // null, so Destroy has to accept null. In the first, b and c still get Update and
                // Late; then OnDisable goes parent first and OnDestroy child first.
                var a = Make("a", null, p => p.OnUpdate = self => EngineObject.Destroy(SceneObject.Find("b")));
                Make("b");
                Make("c", SceneObject.Find("b")!.Transform);
            },
            2, null,
            "a:Awake(1) a:OnEnable b:Awake(1) b:OnEnable c:Awake(1) c:OnEnable " +
            "| a:Start b:Start c:Start a:Fixed b:Fixed c:Fixed a:Update b:Update c:Update a:Late b:Late c:Late " +
            "b:OnDisable c:OnDisable c:OnDestroy b:OnDestroy " +
            "| a:Fixed a:Update a:Late"
        },
        {
            "a component added by OnDestroy goes with its object instead of running on",
            () => Make("a", null, p =>
            {
                // The destroy waits for the end of the frame, so a:Late still comes before
                // a:OnDisable.
                p.OnUpdate = self => EngineObject.Destroy(self.SceneObject);
                // Adds a probe while its object is being torn down. It wakes and is enabled at
                // once, then is disabled and destroyed in the same pass without Start or Update,
                // which leaves the second frame empty.
                p.OnDestroyed = self => self.SceneObject.AddComponent<Probe>(q => q.Id = "late");
            }),
            2, null,
            "a:Awake(1) a:OnEnable | a:Start a:Fixed a:Update a:Late a:OnDisable a:OnDestroy " +
            "late:Awake(1) late:OnEnable late:OnDisable late:OnDestroy |"
        },
        {
            "an object made in Update wakes at once and starts before its first FixedUpdate next frame",
            () => Make("a", null, p => p.OnUpdate = self => { if (Time.FrameCount == 0) Make("n"); }),
            2, null,
            "a:Awake(1) a:OnEnable | a:Start a:Fixed a:Update n:Awake(1) n:OnEnable a:Late " +
            "| n:Start a:Fixed n:Fixed a:Update n:Update a:Late n:Late"
        },
        {
            "an object made in Start gets its Start in the same frame",
            () => Make("a", null, p => p.OnStart = self => Make("s")),
            1, null,
            "a:Awake(1) a:OnEnable | a:Start s:Awake(1) s:OnEnable s:Start a:Fixed s:Fixed a:Update s:Update a:Late s:Late"
        },
        {
            "a template instantiated in Awake comes back awake, before the owner's OnEnable and the rest of the scene",
            () =>
            {
                // Constructing the template does not run its factory; otherwise t would appear in
                // the journal ahead of a:Awake.
                var t = new ObjectTemplate("T", () => Make("t").SceneObject);
                // Instantiate runs inside a's Awake and finishes waking t before it returns, so
                // both t entries fall between a:Awake and a:OnEnable.
                Make("a", null, p => p.OnAwake = self => Templates.Instantiate(t));
                Make("b");
            },
            0, null,
            "a:Awake(1) t:Awake(1) t:OnEnable a:OnEnable b:Awake(1) b:OnEnable"
        },
    };

    /// <summary>
    /// Comparing the whole string means that an extra, missing or swapped call fails the row, not
    /// just a wrong first one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Order(string name, Action build, int frames, Action<int>? between, string expected)
    {
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(expected, Run(build, frames, between));
    }

    [Fact]
    public void SceneReloadGivesFreshDesignerValuesAndForgetsTheOldObjects()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        // The build action runs again on reload, so the new object gets 5 from setup no matter
        // what was written to the old one.
        SceneManager.Register("Reload", () => Make("a", null, p => p.Designer = 5));
        host.LoadScene("Reload");
        host.Step();
        var first = Get("a");
        // Changes only the live object. If the reload reused it, the value 99 would show up below.
        first.Designer = 99;
        SceneManager.ReloadActiveScene();
        Assert.True(first != null); // applied at the end of the frame
        host.Step();
        // The local variable still holds a reference, so this relies on the engine's own
        // comparison and bool conversion, which report a destroyed object as absent. Assert.Null
        // looks at the bare reference and would fail here.
        Assert.True(first == null);
        Assert.False(first);
        var second = Get("a");
        Assert.Equal(5, second.Designer);
        Assert.Single(SceneObject.FindObjectsOfType<Probe>());
        Assert.Equal("Reload", SceneManager.ActiveSceneName);
        Assert.Contains("a:OnDestroy", Probe.Journal);
        // The journal ends with OnEnable, without a Start: the reload comes after the frame's
        // callbacks, so the new object starts in the next step.
        Assert.EndsWith("a:Awake(5) a:OnEnable", string.Join(" ", Probe.Journal));
    }

    private sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Not cleared when the object is destroyed, which lets the test compare a reference to
        /// something already gone.
        /// </summary>
        public static Keeper? Instance;
        /// <summary>
        /// Awake runs while the scene is being built, so the object is marked as a survivor before
        /// any later load can unload it.
        /// </summary>
        protected internal override void Awake() { Instance = this; DontDestroyOnLoad(SceneObject); }
    }

    [Fact]
    public void SurvivorsKeepAcrossLoadsAndDestroyedOnesReadAsAbsent()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("One", () => { new SceneObject("keeper").AddComponent<Keeper>(); new SceneObject("plain"); });
        SceneManager.Register("Two", () => new SceneObject("other"));
        host.LoadScene("One");
        var keeper = Keeper.Instance!;
        // Only requests the load; the step below carries it out. "plain" goes with scene One while
        // the marked keeper stays.
        SceneManager.LoadScene("Two");
        host.Step();
        Assert.True(Keeper.Instance == keeper && keeper);
        Assert.Null(SceneObject.Find("plain"));
        Assert.NotNull(SceneObject.Find("keeper"));
        Assert.Equal("Two", SceneManager.ActiveSceneName);

        // Destroy is deferred as well, so the checks need the step after it. Being a survivor
        // protects against scene loads, not against an explicit destroy.
        EngineObject.Destroy(keeper.SceneObject);
        host.Step();
        // the static field still holds the object, but it reads as none
        Assert.True(Keeper.Instance == null);
        Assert.False(Keeper.Instance);
        Assert.Null(SceneObject.FindObjectOfType<Keeper>());
    }

    /// <summary>
    /// Only the root is marked, yet the child must move to the persistent scene with it and stay
    /// there after leaving its parent. The second load, to Three, shows that the detached child
    /// survives on its own account.
    /// </summary>
    [Fact]
    public void ChildrenOfASurvivorBelongToTheSurvivingSceneEvenWhenDetached()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("One", () =>
        {
            var root = new SceneObject("keeper root");
            new SceneObject("kept child", root.Transform);
            EngineObject.DontDestroyOnLoad(root);
        });
        SceneManager.Register("Two", () => new SceneObject("other"));
        SceneManager.Register("Three", () => { });
        host.LoadScene("One");
        var child = SceneObject.Find("kept child")!;
        SceneManager.LoadScene("Two");
        host.Step();
        Assert.Equal("DontDestroyOnLoad", child.Scene!.Name);

        // taken off its root, it is still a survivor that look-ups find, not lost in the old scene
        child.Transform.SetParent(null);
        Assert.Same(child, SceneObject.Find("kept child"));
        Assert.True(child.IsPersistent);
        SceneManager.LoadScene("Three");
        host.Step();
        Assert.Same(child, SceneObject.Find("kept child"));
    }

    /// <summary>
    /// Its OnDestroy runs while the scene is being unloaded, so "drop" comes into being in the
    /// middle of that teardown.
    /// </summary>
    private sealed class Dropper : Behaviour
    {
        protected internal override void OnDestroy() => new SceneObject("drop").AddComponent<Counter>();
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Rises with each Update of a live Counter, so a leftover object shows up as a number
        /// above zero.
        /// </summary>
        public static int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void ObjectsSpawnedWhileASceneUnloadsDoNotOutliveIt()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Drops", () => new SceneObject("dropper").AddComponent<Dropper>());
        SceneManager.Register("Empty", () => { });
        host.LoadScene("Drops");
        host.Step();
        SceneManager.LoadScene("Empty");
        host.Step();
        // Reset after the step that swaps the scenes, so that only later frames count. A single
        // surviving Counter would then reach 3.
        Counter.Updates = 0;
        host.Step(3);
        Assert.Equal(0, Counter.Updates);
        Assert.Null(SceneObject.Find("drop"));
    }

    /// <summary>
    /// The name is checked when the load is requested, so the exception reaches the caller directly
    /// and not at the end of the frame. Its message has to hold both the wrong name and a
    /// registered one.
    /// </summary>
    [Fact]
    public void UnknownSceneNamesTheKnownOnes()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Alpha", () => { });
        var ex = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
        Assert.Contains("Nope", ex.Message);
        Assert.Contains("Alpha", ex.Message);
    }
}
