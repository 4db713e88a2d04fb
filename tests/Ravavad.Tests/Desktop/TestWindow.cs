using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using Ravavad.Desktop;

namespace Ravavad.Tests.Desktop;

/// <summary>
/// One window for the tests that draw in the test process, opened once and kept open, on a
/// thread of its own: the drawing context belongs to the thread that made it, so every piece of
/// drawing is handed to that thread and waited for.
/// </summary>
public sealed class TestWindow
{
    public const string Collection = "The test process's window";

    static readonly Lazy<TestWindow> shared = new(() => new TestWindow());
    readonly BlockingCollection<(Action work, TaskCompletionSource done)> queue = new();
    readonly TaskCompletionSource<bool> opened = new();

    TestWindow()
    {
        var thread = new Thread(Serve) { IsBackground = true, Name = "Test window" };
        thread.Start();
    }

    void Serve()
    {
        opened.SetResult(FrameRenderer.OpenWindow(320, 180, "Ravavad Drive tests"));
        foreach (var (work, done) in queue.GetConsumingEnumerable())
        {
            try { work(); done.SetResult(); }
            catch (Exception e) { done.SetException(e); }
        }
    }

    /// <summary>Runs the work on the window's thread and waits for it; what it throws is thrown here.</summary>
    public static void Run(Action work)
    {
        var window = shared.Value;
        Assert.True(window.opened.Task.Result, "no window with OpenGL 3.3");
        var done = new TaskCompletionSource();
        window.queue.Add((work, done));
        try { done.Task.Wait(); }
        catch (AggregateException e) when (e.InnerException != null) { ExceptionDispatchInfo.Throw(e.InnerException); }
    }

    /// <summary>On the window's thread: makes the window this size and waits until it is.</summary>
    public static void Resize(int width, int height)
    {
        if (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height) return;
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 120 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }
}

[CollectionDefinition(TestWindow.Collection, DisableParallelization = true)]
public sealed class TestWindowCollection;
