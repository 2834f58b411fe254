using System.Numerics;
using Engine.Logging;

namespace Engine.Hosting;

/// <summary>
/// Runs a world with no window, no sound and no native code: every frame is a fixed step, as fast
/// as the machine goes. Tests drive it frame by frame; the app uses it for --headless.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsFolder;

    private readonly World world;

    public HeadlessHost(WorldOptions options, float frameSeconds = 1f / 60f)
    {
        world = new World(options);
        FrameSeconds = frameSeconds;
        Log = new CaptureLogSink();
        World.Log.AddSink(Log);
    }

    private HeadlessHost(WorldOptions options, float frameSeconds, bool ownsFolder)
        : this(options, frameSeconds) => this.ownsFolder = ownsFolder;

    /// <summary>A host with fresh storage in a new temporary folder, deleted on dispose.</summary>
    public static HeadlessHost CreateTemporary(int seed = 1, bool rethrowHookExceptions = true, float frameSeconds = 1f / 60f)
    {
        var folder = Path.Combine(Path.GetTempPath(), "headless-world-" + Guid.NewGuid().ToString("N"));
        var options = new WorldOptions
        {
            DataFolder = folder,
            Seed = seed,
            LogToConsole = false,
            LogToFile = false,
            RethrowHookExceptions = rethrowHookExceptions,
        };
        return new HeadlessHost(options, frameSeconds, ownsFolder: true);
    }

    /// <summary>
    /// The host's world, bound to the calling thread on every access: a test framework may run a
    /// test's constructor and body on different threads, and game code finds its world through
    /// <see cref="World.Current"/>.
    /// </summary>
    public World World
    {
        get
        {
            world.MakeCurrent();
            return world;
        }
    }

    public float FrameSeconds { get; set; }

    /// <summary>Every log line of this world.</summary>
    public CaptureLogSink Log { get; }

    public void Step() => World.Step(FrameSeconds);

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameSeconds);
        }
    }

    /// <summary>Runs frames until the condition holds; throws after maxFrames so a broken flow fails fast.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            World.Step(FrameSeconds);
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"Not reached within {maxFrames} frames: {what ?? "condition"}");
    }

    /// <summary>
    /// Runs frames until the condition holds; throws once <paramref name="wallLimit"/> of real time
    /// has passed. For waits on real I/O (sockets, files, processes): an idle world runs a frame in
    /// microseconds, so a frame bound would run out before the other side has answered.
    /// </summary>
    public int StepUntil(Func<bool> condition, TimeSpan wallLimit, string? what = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var frames = 0; ; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (watch.Elapsed > wallLimit)
            {
                throw new TimeoutException($"Not reached within {wallLimit.TotalSeconds:0.#} s: {what ?? "condition"}");
            }

            World.Step(FrameSeconds);
        }
    }

    /// <summary>Runs frames covering this many seconds of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Runs until a quit is requested or the frame limit is reached, then shuts down.</summary>
    public void Run(int maxFrames) => RunUntilQuit(World, maxFrames, FrameSeconds);

    /// <summary>
    /// Steps any world at a fixed rate until it asks to quit, a quit signal arrives or the frame
    /// limit is reached, then runs its quit hooks.
    /// </summary>
    public static void RunUntilQuit(World world, int maxFrames, float frameSeconds = 1f / 60f, QuitSignals? signals = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            signals?.ApplyTo(world);
            if (world.QuitRequested)
            {
                break;
            }

            world.Step(frameSeconds);
        }

        world.Shutdown();
    }

    // ---- Simulated pointer, in view pixels ----

    public void PointerDown(Vector2 at)
    {
        World.Input.QueuePointerMove(at);
        World.Input.QueuePointerDown(at);
    }

    public void PointerMove(Vector2 to) => World.Input.QueuePointerMove(to);

    public void PointerUp(Vector2 at)
    {
        World.Input.QueuePointerMove(at);
        World.Input.QueuePointerUp(at);
    }

    public void RightButtonDown(Vector2 at)
    {
        World.Input.QueuePointerMove(at);
        World.Input.QueueRightButtonDown();
    }

    public void RightButtonUp(Vector2 at)
    {
        World.Input.QueuePointerMove(at);
        World.Input.QueueRightButtonUp();
    }

    /// <summary>Turns the wheel by this many notches (positive away from the player).</summary>
    public void Wheel(float notches) => World.Input.QueueWheel(notches);

    public void KeyDown(Input.Key key) => World.Input.QueueKeyDown(key);

    public void KeyUp(Input.Key key) => World.Input.QueueKeyUp(key);

    /// <summary>Presses and releases at one point over two frames, as a tap looks to the game.</summary>
    public void Tap(Vector2 at)
    {
        PointerDown(at);
        Step();
        PointerUp(at);
        Step();
    }

    /// <summary>Presses at one point, moves to another over several frames, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 10)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= moveFrames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)moveFrames));
            Step();
        }

        PointerUp(to);
        Step();
    }

    public void Dispose()
    {
        World.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(World.DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
