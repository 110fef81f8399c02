using System.Collections.Concurrent;
using Busline.Desktop;
using Busline.Desktop.Diagnostics;
using Busline.Engine;

namespace Busline.Tests.Render;

/// <summary>
/// The one window of the test run, showing the render fixture. GL contexts belong to the thread that made
/// them and xunit may move a test between threads, so every call into the window runs on a thread of its
/// own through <see cref="Run{T}"/>. The window opens at the first call, so a run without a display never
/// tries.
/// </summary>
public sealed class RenderWindow : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private Thread? thread;
    private GameEngine? engine;
    private DesktopHost? host;

    /// <summary>Runs <paramref name="action"/> on the window's thread and returns its result.</summary>
    public T Run<T>(Func<DesktopHost, GameEngine, T> action)
    {
        EnsureStarted();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                if (host is null)
                {
                    engine = new GameEngine(new EngineOptions());
                    RenderFixture.Load(engine);
                    host = new DesktopHost(engine, new DesktopHostOptions { Width = 1280, Height = 720, VSync = false });
                }

                done.SetResult(action(host, engine!));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });

        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Draws <paramref name="frames"/> frames and copies the screen.</summary>
    public ScreenCapture Capture(int frames = 2) => Run((h, _) =>
    {
        for (var i = 0; i < frames; i++)
        {
            h.RunOneFrame(1.0 / 60.0);
        }

        return h.CaptureScreen();
    });

    public void Dispose()
    {
        if (thread is null)
        {
            return;
        }

        work.Add(() =>
        {
            host?.Dispose();
            host = null;
        });
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(30));
    }

    private void EnsureStarted()
    {
        if (thread is not null)
        {
            return;
        }

        thread = new Thread(() =>
        {
            foreach (var item in work.GetConsumingEnumerable())
            {
                item();
            }
        })
        {
            IsBackground = true,
            Name = "Render window",
        };
        thread.Start();
    }
}
