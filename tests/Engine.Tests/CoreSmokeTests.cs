/*
 * Checks the order of lifecycle callbacks across a scene load, frame steps and a deferred destroy,
 * and the axis conventions of the rotation helpers.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;

namespace Engine.Tests;

public class CoreSmokeTests
{
    private sealed class Probe : Behaviour
    {
        public static List<string> Log = new();
        public string Tag2 = "";
        protected internal override void Awake() => Log.Add($"{Tag2}:Awake");
        protected internal override void OnEnable() => Log.Add($"{Tag2}:OnEnable");
        protected internal override void Start() => Log.Add($"{Tag2}:Start");
        protected internal override void Update() => Log.Add($"{Tag2}:Update");
        protected internal override void OnDisable() => Log.Add($"{Tag2}:OnDisable");
        protected internal override void OnDestroy() => Log.Add($"{Tag2}:OnDestroy");
    }

    [Fact]
    public void LifecycleAndDestroy()
    {
        using var host = new HeadlessHost();
        // The list is static, so it is replaced before the scene loads and holds this run's calls
        // alone.
        Probe.Log = new();
        SceneManager.Register("Smoke", () =>
        {
            var go = new SceneObject("a");
            // Tag2 is set after AddComponent returns, yet the log expects "a:Awake", so Awake has
            // to wait until the tag is in place.
            go.AddComponent<Probe>().Tag2 = "a";
        });
        host.LoadScene("Smoke");
        host.Step();
        var p = SceneObject.FindObjectOfType<Probe>()!;
        // Destroy is deferred: the object still compares as non-null here and gets its second
        // Update in the next step, ahead of OnDisable and OnDestroy.
        EngineObject.Destroy(p.SceneObject);
        Assert.True(p != null);
        host.Step();
        Assert.True(p == null);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:Update", "a:OnDisable", "a:OnDestroy" }, Probe.Log);
    }

    [Fact]
    public void EulerRoundTrip()
    {
        var q = Rot.Euler(30, 45, 10);
        var e = Rot.ToEuler(q);
        Assert.Equal(30, e.X, 3);
        Assert.Equal(45, e.Y, 3);
        Assert.Equal(10, e.Z, 3);
        // A 90 degree yaw must carry +Z onto +X, which pins both the forward axis and the turning
        // direction.
        var fwd = Vector3.Transform(Vector3.UnitZ, Rot.Euler(0, 90, 0));
        Assert.Equal(1, fwd.X, 4);
        var look = Rot.LookRotation(Vector3.UnitX);
        Assert.Equal(1, Vector3.Transform(Vector3.UnitZ, look).X, 4);
    }
}
