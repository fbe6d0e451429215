using Engine;
using Engine.Hosts;

namespace Engine.Tests;

public class SceneServicesTests
{
    private interface IClock { int Hour { get; } }

    // joins on wake, leaves on destroy, as a scene's one-of-a-kind manager does
    private sealed class Clock : Behaviour, IClock
    {
        public int Hour => 8;
        protected internal override void RegisterServices() => SceneServices.Register<IClock>(this);
        protected internal override void UnregisterServices() => SceneServices.Unregister<IClock>(this);
    }

    // asks for the clock in its Awake, while woken before the clock in the same batch
    private sealed class Early : Behaviour
    {
        public IClock? Seen;
        protected internal override void Awake() => Seen = SceneServices.Get<IClock>();
    }

    [Fact]
    public void AServiceJoinsAsItsSceneWakesAndLeavesWhenDestroyedOrUnloaded()
    {
        using var host = new HeadlessHost();
        Early early = null!;
        Clock clock = null!;
        SceneManager.Register("Clocked", () =>
        {
            early = new SceneObject("early").AddComponent<Early>();
            clock = new SceneObject("clock").AddComponent<Clock>();
        });
        SceneManager.Register("Bare", () => new SceneObject("nothing"));

        host.LoadScene("Clocked");
        Assert.Same(clock, early.Seen);
        Assert.True(SceneServices.TryGet<IClock>(out var found));
        Assert.Same(clock, found);
        Assert.Single(SceneServices.All<IClock>());

        EngineObject.Destroy(clock);
        Assert.Same(clock, SceneServices.Get<IClock>()); // still there until the end of the frame
        host.Step();
        Assert.Null(SceneServices.Get<IClock>());
        Assert.Empty(SceneServices.All<IClock>());

        host.LoadScene("Clocked");
        Assert.NotNull(SceneServices.Get<IClock>());
        host.LoadScene("Bare");
        Assert.Null(SceneServices.Get<IClock>());

        // an inactive object's component has not woken: it is not a service until it does
        var off = new SceneObject("off");
        off.SetActive(false);
        off.AddComponent<Clock>();
        Assert.Null(SceneServices.Get<IClock>());
        off.SetActive(true);
        Assert.NotNull(SceneServices.Get<IClock>());
    }

    [Fact]
    public void ANewHostStartsWithNoServices()
    {
        using (var host = new HeadlessHost()) new SceneObject("clock").AddComponent<Clock>();
        using var next = new HeadlessHost();
        Assert.Null(SceneServices.Get<IClock>());
        SceneServices.Register<IClock>(new Clock());
        Assert.NotNull(SceneServices.Get<IClock>());
    }
}
