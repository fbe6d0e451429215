/*
 * Checks that work finished on other threads comes back to game code on the main thread, inside a
 * frame. One test awaits a worker from Start and records where the code resumes; the other posts
 * from a worker and sees the work wait until the next step. The thread that calls host.Step acts
 * as the main thread throughout.
 */
using Engine;
using Engine.Hosts;

namespace Engine.Tests;

public class MainThreadTests
{
    private sealed class Loader : Behaviour
    {
        public int MainThreadId;
        public bool ResumedOnMain;
        /// <summary>
        /// Stays -1 until the await has resumed, so a real frame number proves that it did.
        /// </summary>
        public int ResumedInFrame = -1;
        public bool ResumedInFrameLoop;
        public string Result = "";

        /// <summary>
        /// An async void method gives the host nothing to wait for, so the test keeps stepping
        /// until Result is set.
        /// </summary>
        protected internal override async void Start()
        {
            MainThreadId = Environment.CurrentManagedThreadId;
            Result = await Task.Run(() => { Thread.Sleep(20); return "loaded"; });
            ResumedOnMain = Environment.CurrentManagedThreadId == MainThreadId;
            ResumedInFrameLoop = Runtime.InFrame;
            ResumedInFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void AwaitInGameCodeResumesInTheFrameLoop()
    {
        using var host = new HeadlessHost();
        var l = new SceneObject("loader").AddComponent<Loader>();
        // the worker takes real time; keep running frames until it is back
        for (int i = 0; i < 400 && l.Result == ""; i++) { Thread.Sleep(5); host.Step(); }
        Assert.Equal("loaded", l.Result);
        Assert.True(l.ResumedOnMain);
        Assert.True(l.ResumedInFrameLoop);
        // Start runs in frame 0, and the worker's sleep makes the code resume in a later one.
        Assert.True(l.ResumedInFrame >= 1);
    }

    [Fact]
    public async Task PostedWorkRunsAtTheStartOfTheNextFrame()
    {
        using var host = new HeadlessHost();
        var ran = new List<(int thread, int frame)>();
        Task<bool>? viaRun = null;
        var worker = Task.Run(() =>
        {
            MainThread.Post(() => ran.Add((Environment.CurrentManagedThreadId, Time.FrameCount)));
            viaRun = MainThread.Run(() => MainThread.IsMainThread);
        });
        // Waits by spinning, not with await, which could continue the test on another thread and
        // break the thread checks below.
        Assert.True(SpinWait.SpinUntil(() => worker.IsCompleted, 5000));
        Assert.Empty(ran);
        host.Step();
        // Both values are taken inside the posted action: it ran on the stepping thread, during
        // frame 0.
        Assert.Equal((Environment.CurrentManagedThreadId, 0), ran.Single());
        Assert.True(viaRun!.IsCompletedSuccessfully);
        Assert.True(await viaRun);
        // outside frames the test's own context is untouched
        Assert.NotSame(MainThread.Context, SynchronizationContext.Current);
    }
}
