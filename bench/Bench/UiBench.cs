/*
 * Measures what a busy UI costs per frame in three stages, each printed as it finishes: the
 * headless frame step, building the draw list, and drawing in a hidden window. Build makes the
 * scene once and all three stages run on that same world, so the tweens carry on from one stage to
 * the next. The window stage needs a display and ends the run early, with the reason, when there
 * is none. TimedPass wraps the UI pass there, so that only its Draw is counted and not the rest of
 * the frame.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Raylib;
using Engine.Raylib.UI;
using Engine.Tweening;
using Engine.UI;

namespace Bench;

/// <summary>400 UI nodes in layout groups behind a mask, 200 of them tweening endlessly.</summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";

    public string Description => "400 UI nodes, 200 running tweens: µs and bytes per frame for update and for draw submission";

    public void Run()
    {
        using var host = HeadlessHost.CreateTemporary(rethrowHookExceptions: false);
        var world = host.World;
        var (nodes, tweens) = Build(world);
        var ui = UiSystem.Of(world);
        host.Step(10);
        Console.WriteLine($"{nodes} UI nodes, {TweenSystem.Of(world).ActiveCount} running tweens ({tweens} made)");

        var (updateMicros, updateBytes) = FrameMeter.Measure(host.Step, warmupFrames: 300, measuredFrames: 3000);
        Console.WriteLine($"update (frame step with tweens and layout): {updateMicros:F1} µs per frame, {updateBytes:F1} bytes per frame (targets: < 1,000 µs, 0 bytes)");

        var list = new UiDrawList();
        // The same list is passed to each call, so warm-up also covers whatever the list allocates
        // on first use; its Count is read only after measuring.
        var (buildMicros, buildBytes) = FrameMeter.Measure(() => ui.BuildDrawList(list), warmupFrames: 300, measuredFrames: 3000);
        Console.WriteLine($"draw list ({list.Count} commands): {buildMicros:F1} µs per frame, {buildBytes:F1} bytes per frame (targets: < 1,000 µs, 0 bytes)");

        if (!RaylibHost.DisplayAvailable(out var reason))
        {
            Console.WriteLine($"window playback: skipped ({reason})");
            return;
        }

        using var window = RaylibHost.Open(world, new WindowOptions { Hidden = true, Title = "TableTrick bench" }, out var failure);
        if (window is null)
        {
            Console.WriteLine($"window playback: skipped ({failure})");
            return;
        }

        // Declared after the window, so it is disposed before the window, and the window before
        // the host whose world it shows.
        using var pass = new UiRenderPass();
        var timed = new TimedPass(pass);
        window.Renderer.AddPass(timed);
        for (var i = 0; i < 200; i++)
        {
            window.RunFrame(1f / 60f);
        }

        // Drops the time and bytes of the 200 warm-up frames; without it they would be divided
        // among the 1000 measured ones.
        timed.Reset();
        const int frames = 1000;
        for (var i = 0; i < frames; i++)
        {
            window.RunFrame(1f / 60f);
        }

        // Totals become averages here: 25 ms over 1000 frames prints as 25.0 µs. The cast to
        // double keeps fractions of a byte that integer division would lose.
        Console.WriteLine($"window playback (draw list built and submitted through rlgl; batch flushes included, which under a software GL such as Xvfb's rasterise on the CPU): {timed.Elapsed.TotalMicroseconds / frames:F1} µs per frame, {timed.Bytes / (double)frames:F1} bytes per frame");
    }

    /// <summary>
    /// Counts nodes as it adds them: the canvas, then 1 + 25 × 2 = 51 for each of the 8 panels, 409
    /// in all.
    /// </summary>
    private static (int Nodes, int Tweens) Build(World world)
    {
        var sprite = new Sprite(new Texture(8, 8)) { Border = new Vector4(2, 2, 2, 2) };
        var canvas = UiBuild.ScreenCanvas(world, "BenchCanvas");
        var nodes = 1;
        var tweens = 0;
        for (var p = 0; p < 8; p++)
        {
            // Eight masked panels of 49 nodes: a column of rows, each an image and a label.
            var panel = UiBuild.Add<Image>(canvas.SceneObject, "Panel" + p, Vector2.Zero, new Vector2(90 + (p * 90), 748), new Vector2(86, 1400));
            panel.Sprite = sprite;
            panel.Type = ImageType.Sliced;
            panel.SceneObject.AddComponent<Mask>();
            panel.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 4f;
            nodes++;
            for (var r = 0; r < 25; r++)
            {
                var row = UiBuild.Add<Image>(panel.SceneObject, "Row", Vector2.Zero, Vector2.Zero, new Vector2(80, 52));
                row.Color = Color.FromBytes(200, 180 + r, 220);
                var label = UiBuild.Add<Label>(row.SceneObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 40));
                label.Text = "Row " + r;
                label.FontSize = 20;
                nodes += 2;
                // Even rows get two tweens each, so a full panel has 13 × 2 = 26. Seven panels
                // make 182, and the eighth stops after nine such rows, at exactly 200.
                if (tweens < 200 && r % 2 == 0)
                {
                    tweens += 2;
                    // Durations differ by row and panel (fades 1 s to 2.2 s, scales 0.7 s to 1.05
                    // s), which keeps the tweens from all turning round on the same frame.
                    label.TweenFade(0.3f, 1f + (r * 0.05f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    label.Transform.TweenScale(new Vector3(1.2f), 0.7f + (p * 0.05f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
                }
            }
        }

        return (nodes, tweens);
    }

    private sealed class TimedPass(UiRenderPass inner) : IRenderPass
    {
        private readonly Stopwatch watch = new();
        private long bytesBefore;

        /// <summary>
        /// Passes on the inner pass's order, so the wrapper is placed among the passes as the inner
        /// one would be.
        /// </summary>
        public int Order => inner.Order;

        public TimeSpan Elapsed => watch.Elapsed;

        public long Bytes { get; private set; }

        public void Reset()
        {
            watch.Reset();
            Bytes = 0;
        }

        public void Draw(World world, RenderContext context)
        {
            // Read before the watch starts, and again after it stops, so the counter calls are not
            // timed. Only allocations on the drawing thread are seen.
            bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            inner.Draw(world, context);
            watch.Stop();
            Bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        }
    }
}
