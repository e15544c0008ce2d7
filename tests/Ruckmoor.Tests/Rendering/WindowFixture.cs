using System.Collections.Concurrent;
using Ruckmoor.Platform.Backends.Raylib;

namespace Ruckmoor.Tests.Rendering;

/// <summary>
/// The one window of the test run. OpenGL answers only on the thread that made the window, so a
/// thread of its own owns it and the tests hand it their work through <see cref="Run{T}"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640, Height = 360;

    readonly BlockingCollection<Action> work = new();
    readonly Thread thread;
    bool opened;

    public WindowFixture()
    {
        var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            opened = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && GameWindow.Open(Width, Height, "Ruckmoor 2 tests", resizable: false, targetFrameRate: 0);
            ready.Set();
            foreach (var job in work.GetConsumingEnumerable()) job();
            GameWindow.Close();
        }) { IsBackground = true, Name = "Window" };
        thread.Start();
        ready.Wait();
    }

    /// <summary>Runs <paramref name="job"/> on the window's thread and returns its result.</summary>
    public T Run<T>(Func<T> job)
    {
        Assert.True(opened, "the test window couldn't be opened");
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { result = job(); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure != null) throw new AggregateException(failure);
        return result;
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }
