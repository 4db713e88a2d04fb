using System.Collections.Concurrent;

namespace Ravavad.Platform.Loop;

/// <summary>
/// Work posted from timers, services and other threads, run on the main thread between frames.
/// While the loop runs a frame it installs a synchronization context that posts here, so an
/// <c>await</c> inside a hook continues on the main thread in a later frame.
/// Real-time delays (<see cref="Delay"/>) are timed on the loop's injected clock.
/// </summary>
public sealed class MainThreadQueue
{
    readonly struct Work(SendOrPostCallback callback, object? state)
    {
        public readonly SendOrPostCallback Callback = callback;
        public readonly object? State = state;
    }

    /// <summary>A delay's task to complete, or a callback to run, when the time is due.</summary>
    readonly struct Timer(double due, TaskCompletionSource? source, SendOrPostCallback? callback = null, object? state = null)
    {
        public readonly double Due = due;
        public readonly TaskCompletionSource? Source = source;
        public readonly SendOrPostCallback? Callback = callback;
        public readonly object? State = state;
    }

    readonly ConcurrentQueue<Work> queue = new();
    // Room for the timers a drift start leaves pending (one a frame while it waits), so they do not grow the list in a frame.
    readonly List<Timer> timers = new(64);
    readonly object timerGate = new();
    readonly GameLoop loop;

    internal MainThreadQueue(GameLoop loop)
    {
        this.loop = loop;
        Context = new MainThreadContext(this);
    }

    public SynchronizationContext Context { get; }

    public int PendingCount => queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(new Work(static s => ((Action)s!)(), action));
    }

    public void Post(SendOrPostCallback callback, object? state) => queue.Enqueue(new Work(callback, state));

    /// <summary>
    /// A task that completes on the main thread once the given real time has passed on the
    /// loop's clock. It does not pause with the game.
    /// </summary>
    public Task Delay(double seconds)
    {
        if (double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay needs a number of seconds");
        var tcs = new TaskCompletionSource();
        lock (timerGate) timers.Add(new Timer(loop.Clock.Seconds + Math.Max(0, seconds), tcs));
        return tcs.Task;
    }

    public Task Delay(TimeSpan span) => Delay(span.TotalSeconds);

    /// <summary>
    /// Runs a callback on the main thread once the given real time has passed on the loop's
    /// clock, where an awaited <see cref="Delay"/> would go on, but without a task: with a
    /// callback made once, a timer started over and over allocates nothing. It does not pause
    /// with the game.
    /// </summary>
    public void After(double seconds, SendOrPostCallback callback, object? state = null)
    {
        if (double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay needs a number of seconds");
        ArgumentNullException.ThrowIfNull(callback);
        lock (timerGate) timers.Add(new Timer(loop.Clock.Seconds + Math.Max(0, seconds), null, callback, state));
    }

    /// <summary>Delay by whole milliseconds.</summary>
    public Task DelayMilliseconds(int milliseconds) => Delay(milliseconds / 1000.0);

    /// <summary>Frame phase: complete due timers, then run the work queued before this call.</summary>
    internal void RunPending()
    {
        double now = loop.Clock.Seconds;
        if (timers.Count > 0) CompleteDueTimers(now);
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var work); i++) Run(work.Callback, work.State);
    }

    /// <summary>Runs one piece of work; a fault in it is logged and the rest still run.</summary>
    void Run(SendOrPostCallback callback, object? state)
    {
        try { callback(state); }
        catch (Exception ex) { loop.Log.Fault("Content fault in a main-thread task: " + ex.GetType().Name + ": " + ex.Message, "main-thread task|" + ex.GetType().FullName); }
    }

    void CompleteDueTimers(double now)
    {
        // Timers complete in due order; continuations post to this queue and run below.
        while (true)
        {
            Timer due;
            lock (timerGate)
            {
                int best = -1;
                for (int i = 0; i < timers.Count; i++)
                    if (timers[i].Due <= now && (best < 0 || timers[i].Due < timers[best].Due)) best = i;
                if (best < 0) return;
                due = timers[best];
                timers.RemoveAt(best);
            }
            if (due.Source != null)
            {
                due.Source.TrySetResult();
                continue;
            }
            // Where an awaited delay's continuation runs: here, in due order.
            Run(due.Callback!, due.State);
        }
    }

    sealed class MainThreadContext(MainThreadQueue owner) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => owner.Post(d, state);

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (SynchronizationContext.Current == this) d(state);
            else throw new InvalidOperationException("synchronous sends to the main thread are not supported; post instead");
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
