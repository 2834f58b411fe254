/*
 * Builds 1,000 objects in a headless host and times host.Step through FrameMeter, which discards
 * 300 warm-up frames before averaging 3,000. Drifter writes and reads transforms while Counter
 * does almost nothing, so the figure is mainly the loop's own cost.
 */
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>The bare frame loop: 1,000 scene objects with two updating components each.</summary>
public sealed class FrameLoopBench : IBenchmark
{
    public string Name => "frame";

    public string Description => "1,000 objects × 2 components: µs and bytes per frame in steady state";

    public void Run()
    {
        using var host = HeadlessHost.CreateTemporary(rethrowHookExceptions: false);
        var world = host.World;
        for (var i = 0; i < 1000; i++)
        {
            // Every tenth object is a root and the next nine hang under it: obj10 is a root, obj11
            // to obj19 its children. This relies on a new root coming last in Roots.
            var parent = i % 10 == 0 ? null : world.ActiveScene.Roots[^1];
            var obj = world.CreateObject($"obj{i}", parent);
            obj.AddComponent<Drifter>().Speed = i * 0.001f;
            obj.AddComponent<Counter>();
        }

        var (micros, bytes) = FrameMeter.Measure(host.Step, warmupFrames: 300, measuredFrames: 3000);
        Console.WriteLine($"frame: {micros:F1} µs per frame, {bytes:F1} bytes allocated per frame (targets: < 300 µs, 0 bytes)");
    }

    private sealed class Drifter : Component
    {
        public float Speed;

        protected override void OnUpdate()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p with { X = p.X + (Speed * World.Time.DeltaTime) };
        }

        /// <summary>
        /// Reads the world position once the OnUpdate moves are done, so resolving it is part of
        /// the measured frame.
        /// </summary>
        protected override void OnLateUpdate() => _ = Transform.Position;
    }

    private sealed class Counter : Component
    {
        public int Frames;

        protected override void OnUpdate() => Frames++;

        protected override void OnFixedUpdate() => Frames += 0;
    }
}
