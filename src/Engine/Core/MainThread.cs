using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Runs work posted from worker tasks on the frame loop's thread, at the start of the next frame.
/// Hosts install <see cref="Context"/> as the main thread's synchronization context, so an
/// <c>await</c> begun in game code resumes inside the frame loop, not on a worker.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> Queue = new();
    private static readonly SendOrPostCallback RunAction = static s => ((Action)s!)();
    private static int _mainThreadId = -1;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>The context that posts continuations into the frame loop.</summary>
    public static SynchronizationContext Context { get; } = new FrameLoopContext();

    internal static void Bind() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Queues work for the start of the next frame (from any thread).</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue((RunAction, action));
    }

    /// <summary>Runs the function on the main thread and completes with its result.</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try { tcs.SetResult(work()); }
            catch (Exception ex) { tcs.SetException(ex); }
        });
        return tcs.Task;
    }

    /// <summary>Work waiting for the next frame.</summary>
    public static int PendingCount => Queue.Count;

    internal static void Reset()
    {
        while (Queue.TryDequeue(out _)) { }
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal static void Pump()
    {
        int n = Queue.Count;
        while (n-- > 0 && Queue.TryDequeue(out var item))
        {
            try { item.callback(item.state); }
            catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, "Main-thread work failed"); }
        }
    }

    private sealed class FrameLoopContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => Queue.Enqueue((d, state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread) { d(state); return; }
            using var done = new ManualResetEventSlim();
            Exception? error = null;
            Queue.Enqueue((_ =>
            {
                try { d(state); }
                catch (Exception ex) { error = ex; }
                finally { done.Set(); }
            }, null));
            done.Wait();
            if (error is not null) throw new AggregateException(error);
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
