/*
 * Checks calls made by method name: sent at once to an object, up to its parents or down to its
 * children, or delayed and repeated through Invoke. Each Receiver logs what reaches it in its own
 * Got list, so the tests can tell who was called and how often. The delayed tests use frames of
 * 0.1 seconds, which makes the frame of each call easy to work out.
 */
using Engine;
using Engine.Hosts;

namespace Engine.Tests;

public class MessageTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public void UseObject() => Got.Add("use");
        public void Hit(float damage) => Got.Add($"hit {damage}");
        /// <summary>
        /// Private on purpose: sending by name has to reach methods that are not public.
        /// </summary>
        private void Secret() => Got.Add("secret");
        public void Ping() => Got.Add("ping");
        /// <summary>
        /// Records the frame number, so the rhythm of repeated calls can be checked and not just
        /// their count.
        /// </summary>
        public void Tick() => Got.Add($"tick {Time.FrameCount}");
    }

    private static (Receiver parent, Receiver child) Pair()
    {
        var p = new SceneObject("parent").AddComponent<Receiver>();
        var c = new SceneObject("child", p.Transform).AddComponent<Receiver>();
        return (p, c);
    }

    [Fact]
    public void SendByNameWithAndWithoutReceiver()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        void Listen(LogEntry e) { if (e.Level >= LogLevel.Error) errors.Add(e.Message); }
        Log.Listener += Listen;
        try
        {
            var (p, c) = Pair();
            Assert.True(c.SceneObject.SendMessage("UseObject"));
            Assert.True(c.SceneObject.SendMessage("Hit", 2.5f));
            Assert.True(c.SceneObject.SendMessage("Secret"));
            Assert.False(c.SceneObject.SendMessage("NoSuchMethod"));
            Assert.Empty(errors); // no receiver is fine by default
            Assert.Equal(new[] { "use", "hit 2.5", "secret" }, c.Got);
            Assert.Empty(p.Got);

            // Goes to the sending object as well as its parent, so the child already has one
            // "ping" here. The broadcast from the parent below adds the second.
            c.SceneObject.SendMessageUpwards("Ping");
            Assert.Equal("ping", p.Got.Single());
            p.SceneObject.SendMessageUpwards("UseObject");
            Assert.Contains("use", p.Got);
            // That single "use" comes from the child's own SendMessage at the start.
            Assert.Equal(1, c.Got.Count(g => g == "use")); // upwards never goes down to children

            p.SceneObject.BroadcastMessage("Ping");
            Assert.Equal(2, c.Got.Count(g => g == "ping"));

            // The same missing method gave no error before; asking for a receiver is what turns it
            // into one.
            c.SceneObject.SendMessage("NoSuchMethod", null, requireReceiver: true);
            Assert.Single(errors);
            Assert.Contains("NoSuchMethod", errors[0]);

            c.SceneObject.SetActive(false);
            Assert.False(c.SceneObject.SendMessage("UseObject")); // inactive objects do not receive
        }
        finally { Log.Listener -= Listen; }
    }

    [Fact]
    public void DelayedCallsByNameAndCancelling()
    {
        using var host = new HeadlessHost(0.1f);
        var r = new SceneObject("r").AddComponent<Receiver>();
        // Frame n ends at 0.1 × (n + 1) seconds, so a call due at 0.25 is not reached by two steps
        // (0.2) but is by the third (0.3).
        r.Invoke("Ping", 0.25f);
        r.InvokeRepeating("Tick", 0.1f, 0.2f);
        Assert.True(r.IsInvoking("Ping"));
        host.Step(2);
        Assert.DoesNotContain("ping", r.Got);
        host.Step();
        Assert.Contains("ping", r.Got);
        Assert.False(r.IsInvoking("Ping"));
        host.Step(3);
        // Due at 0.1, 0.3 and 0.5 seconds, which fall in frames 0, 2 and 4 of the six run so far.
        Assert.Equal(new[] { "tick 0", "tick 2", "tick 4" }, r.Got.Where(g => g.StartsWith("tick")));
        r.CancelInvoke("Tick");
        // Without a name this asks about any pending call. Ping has already fired and Tick was
        // just cancelled.
        Assert.False(r.IsInvoking());
        host.Step(5);
        Assert.Equal(3, r.Got.Count(g => g.StartsWith("tick")));

        r.Invoke("Ping", 0.1f);
        Time.TimeScale = 0f; // scaled delay: nothing happens while paused
        host.Step(5);
        Assert.Single(r.Got, "ping");
        Time.TimeScale = 1f;
        host.Step(2);
        Assert.Equal(2, r.Got.Count(g => g == "ping"));
    }

    [Fact]
    public void DelayedCallsWaitOutAnInactiveObjectInsteadOfBeingLost()
    {
        using var host = new HeadlessHost(0.1f);
        var r = new SceneObject("r").AddComponent<Receiver>();
        // Falls due while the object is inactive: 0.15 seconds is passed in the second of the six
        // steps below.
        r.Invoke("Ping", 0.15f);
        r.InvokeRepeating("Tick", 0.1f, 0.1f);
        r.SceneObject.SetActive(false);
        host.Step(6);
        Assert.Empty(r.Got);
        Assert.True(r.IsInvoking("Ping")); // still owed

        r.SceneObject.SetActive(true);
        host.Step();
        // the one-off call arrives once; the repeating one resumes its beat without a burst of missed calls
        Assert.Equal(1, r.Got.Count(g => g == "ping"));
        Assert.Equal(1, r.Got.Count(g => g.StartsWith("tick")));
        Assert.False(r.IsInvoking("Ping"));
        host.Step(2);
        // One tick on waking plus one for each of the two further steps. The six missed beats are
        // not made up.
        Assert.Equal(3, r.Got.Count(g => g.StartsWith("tick")));
        Assert.Equal(1, r.Got.Count(g => g == "ping"));
    }
}
