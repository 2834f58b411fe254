using System.Runtime.CompilerServices;
using System.Collections.Concurrent;
using Engine.Hosting;

namespace Engine.Raylib.Tests.Support;

/// <summary>
/// One hidden window for the whole test assembly, owned by one thread: the GL context belongs to
/// the thread that made it, and xunit may run each test on a different one. Tests post their
/// work to that thread with <see cref="Run{T}"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;
    private readonly HeadlessHost placeholder = HeadlessHost.CreateTemporary();
    private RaylibHost? host;
    private string failure = "";

    public WindowFixture()
    {
        using var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            using (TableTrick.Tests.Shared.WindowStartLock.Take())
            {
                host = RaylibHost.Open(placeholder.World, new WindowOptions { Hidden = true, Title = "TableTrick tests" }, out failure);
            }

            ready.Set();
            foreach (var item in work.GetConsumingEnumerable())
            {
                item();
            }

            host?.Dispose();
        })
        {
            IsBackground = true,
            Name = "window",
        };
        thread.Start();
        ready.Wait();
    }

    public bool IsOpen => host is not null;

    public string Failure => failure;

    /// <summary>Runs work on the window thread with the window bound to the given world; rethrows what it throws.</summary>
    public T Run<T>(World world, Func<RaylibHost, T> action)
    {
        if (host is null)
        {
            throw new InvalidOperationException($"No window: {failure}");
        }

        T result = default!;
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                host.Bind(world);
                result = action(host);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (error is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
        }

        return result;
    }

    /// <summary>Draws a few frames of the world's 3D scene and reads the view back.</summary>
    public PixelGrid DrawScene(World world, int frames) => Run(world, raylib =>
    {
        if (!raylib.Renderer.Passes.OfType<Engine.Raylib.Rendering3D.ScenePass>().Any())
        {
            raylib.Renderer.AddPass(new Engine.Raylib.Rendering3D.ScenePass());
        }

        for (var i = 0; i < frames; i++)
        {
            raylib.RunFrame(1f / 60f);
        }

        return new PixelGrid(raylib.ReadViewPixels(), raylib.ViewWidth, raylib.ViewHeight);
    });

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
        placeholder.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>
/// A test that needs a window: skipped where no display is set. The reason goes into the test's
/// name too, because the default test output lists skipped tests by name only.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (!RaylibHost.DisplayAvailable(out var reason))
        {
            Skip = reason;
            DisplayName = $"{Path.GetFileNameWithoutExtension(file)}.{test} (skipped: {reason})";
        }
    }
}

/// <summary>Reads pixels of a frame read back from the view texture (top row first).</summary>
public sealed class PixelGrid(byte[] rgba, int width, int height)
{
    public int Width => width;

    public int Height => height;

    /// <summary>The pixel at a view position (origin bottom left, y up).</summary>
    public (byte R, byte G, byte B, byte A) AtView(float x, float y)
    {
        var px = Math.Clamp((int)x, 0, width - 1);
        var py = Math.Clamp(height - 1 - (int)y, 0, height - 1);
        var i = ((py * width) + px) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>True when the pixel is within tolerance of the colour on every channel.</summary>
    public bool IsNear(float x, float y, Engine.Mathematics.Color expected, int tolerance = 12)
    {
        var (r, g, b, _) = AtView(x, y);
        var (er, eg, eb, _) = expected.ToBytes();
        return Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance;
    }

    public string Describe(float x, float y)
    {
        var (r, g, b, a) = AtView(x, y);
        return $"({x},{y}) = rgba({r},{g},{b},{a})";
    }
}
