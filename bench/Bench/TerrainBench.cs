using Engine.Hosting;
using Engine.Terrains;

namespace Bench;

/// <summary>
/// Brush strokes on a 513 × 513 height map (a Rise of size 33, a Smooth of size 65), and the CPU
/// side of the terrain's mesh: building every vertex against updating only what one stroke moved.
/// Headless: no GPU upload is timed.
/// </summary>
public sealed class TerrainBench : IBenchmark
{
    private const int Warmup = 200;
    private const int Measured = 2000;

    public string Name => "terrain";

    public string Description => "513 x 513 terrain: µs and bytes per Rise (33) and Smooth (65); full mesh rebuild against a block update (CPU)";

    public void Run()
    {
        using var host = HeadlessHost.CreateTemporary(rethrowHookExceptions: false);
        var terrain = host.World.CreateObject("Ground").AddComponent<Terrain>();
        terrain.Resolution = 512;
        terrain.Width = 100f;
        terrain.Length = 100f;
        terrain.Height = 20f;
        terrain.Fill(0.5f);

        // Strokes wander over the map, up and down, so heights neither pile up at 1 nor sit at 0.
        var i = 0;
        (int, int) NextCell() => ((i * 37 % 480) + 16, (i * 53 % 480) + 16);
        var rise = FrameMeter.Measure(() => { i++; TerrainUtil.Rise(terrain, NextCell(), i % 2 == 0 ? 0.05f : -0.05f, 33); }, Warmup, Measured);
        var smooth = FrameMeter.Measure(() => { i++; TerrainUtil.Smooth(terrain, NextCell(), 0.5f, 65); }, Warmup, Measured);

        var geometry = TerrainGeometry.Build(terrain);
        var whole = new SampleBlock(0, 0, terrain.SamplesPerSide, terrain.SamplesPerSide);
        var touched = new List<ChunkSpan>();
        var build = FrameMeter.Measure(() => TerrainGeometry.Build(terrain), 5, 40);
        var full = FrameMeter.Measure(() => geometry.Update(terrain, whole, null), 5, 40);
        var block = FrameMeter.Measure(() =>
        {
            i++;
            touched.Clear();
            geometry.Update(terrain, TerrainUtil.GetBrushBlock(terrain, NextCell(), 33), touched);
        }, Warmup, Measured);

        Console.WriteLine($"terrain rise 33:    {rise.MicrosecondsPerFrame:F1} µs, {rise.BytesPerFrame:F0} bytes per stroke");
        Console.WriteLine($"terrain smooth 65:  {smooth.MicrosecondsPerFrame:F1} µs, {smooth.BytesPerFrame:F0} bytes per stroke");
        Console.WriteLine($"terrain mesh build: {build.MicrosecondsPerFrame:F0} µs, {build.BytesPerFrame:F0} bytes (new arrays)");
        Console.WriteLine($"terrain mesh full:  {full.MicrosecondsPerFrame:F0} µs, {full.BytesPerFrame:F0} bytes (every vertex, arrays kept)");
        Console.WriteLine($"terrain mesh block: {block.MicrosecondsPerFrame:F1} µs, {block.BytesPerFrame:F0} bytes (a 33 brush and its border)");
        Console.WriteLine($"terrain ratio:      full / block {full.MicrosecondsPerFrame / block.MicrosecondsPerFrame:F0}x, build / block {build.MicrosecondsPerFrame / block.MicrosecondsPerFrame:F0}x");
    }
}
