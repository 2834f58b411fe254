/*
 * Measures the average cost of a play room frame in three states: the ask view, a wide view with
 * both characters, and that wide view with both hidden. Run builds the scene in a hidden window,
 * Seat and Items fill it, and Measure times window.RunFrame, which advances and draws one frame. A
 * ScenePass added to the renderer supplies the draw call count, read after each measurement. The
 * states follow one another on the same world, so their order matters: the last one reuses the
 * wide camera and only switches the characters off.
 */
using System.Diagnostics;
using System.Numerics;
using Content.Models.Items;
using Content.Models.Room;
using Content.Scenes;
using Engine;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Raylib;
using Engine.Raylib.Rendering3D;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// The play scene's draw cost: the room with both characters seated and ten items on the ask
/// table, stepped and drawn per frame from the ask-mode camera; then the same without the
/// characters, so the difference is their share.
/// </summary>
public sealed class RoomBench : IBenchmark
{
    private const int Warmup = 60;
    private const int Measured = 300;
    private const float FrameSeconds = 1f / 60f;

    public string Name => "room";

    public string Description => "the play room with both characters and ten items: µs and draw calls per frame, and the characters' share";

    public void Run()
    {
        if (!RaylibHost.DisplayAvailable(out var reason))
        {
            Console.WriteLine($"room: skipped, {reason}");
            return;
        }

        // The window runs on this host's world; using declarations dispose in reverse order, so
        // the window goes before the host.
        using var host = HeadlessHost.CreateTemporary(rethrowHookExceptions: false);
        using var window = RaylibHost.Open(host.World, new WindowOptions { Hidden = true, Title = "TableTrick bench" }, out var failure);
        if (window is null)
        {
            Console.WriteLine($"room: skipped, no window: {failure}");
            return;
        }

        host.World.Time.TargetFrameRate = 0;
        var world = host.World;
        GameScene.Build(world);
        var characters = Seat(world);
        Items(world);
        var camera = Camera.GetMain(world)!;
        camera.Transform.LocalPosition = new Vector3(0f, -1.29f, 0.9f);
        camera.Transform.LocalEulerAngles = new Vector3(5.27f, 0f, 0f);
        camera.FieldOfView = 40f;

        // The far placement sees both tables and both characters.
        var wide = (Position: new Vector3(2f, -0.6f, 0.6f), Euler: new Vector3(14f, -20f, 0f), Fov: 70f);
        var pass = new ScenePass();
        window.Renderer.AddPass(pass);

        var ask = Measure(() => window.RunFrame(FrameSeconds));
        var askCalls = pass.DrawCalls;
        // Both remaining measurements share this camera, so subtracting one from the other leaves
        // only what hiding the characters saves.
        camera.Transform.LocalPosition = wide.Position;
        camera.Transform.LocalEulerAngles = wide.Euler;
        camera.FieldOfView = wide.Fov;
        var both = Measure(() => window.RunFrame(FrameSeconds));
        var bothCalls = pass.DrawCalls;
        foreach (var character in characters)
        {
            character.SetActive(false);
        }

        var empty = Measure(() => window.RunFrame(FrameSeconds));
        var emptyCalls = pass.DrawCalls;

        Console.WriteLine($"room ask view:        {ask:F1} µs per frame, {askCalls} draw calls (one character, ten items)");
        Console.WriteLine($"room wide view:       {both:F1} µs per frame, {bothCalls} draw calls (both characters, ten items)");
        Console.WriteLine($"room without them:    {empty:F1} µs per frame, {emptyCalls} draw calls");
        // With 500 µs for both and 300 µs without them, the share is (500 - 300) / 500 * 100 =
        // 40%.
        Console.WriteLine($"room characters' share: {(both - empty) / both * 100f:F0}% of the frame, {bothCalls - emptyCalls} of {bothCalls} draw calls");
    }

    /// <summary>
    /// Runs 60 frames untimed, so first-use costs stay out of the figure, then averages 300 timed
    /// ones: 150 ms in total gives 500 µs per frame.
    /// </summary>
    private static double Measure(Action frame)
    {
        for (var i = 0; i < Warmup; i++)
        {
            frame();
        }

        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Measured; i++)
        {
            frame();
        }

        return watch.Elapsed.TotalMicroseconds / Measured;
    }

    /// <summary>
    /// Needs the built scene: the objects looked up by name must exist, and SkinsMgr must have at
    /// least two children. The clones are returned so that Run can hide them later.
    /// </summary>
    private static SceneObject[] Seat(World world)
    {
        var skins = world.Find("SkinsMgr")!;
        var pool = world.Find("NPCPool")!;
        var ask = SceneObject.Instantiate(skins.Children[0], pool);
        ask.Name = skins.Children[0].Name + "_Ask";
        ask.Transform.LocalPosition = RoomBuilder.AskSeat;
        ask.SetActive(true);
        var answer = SceneObject.Instantiate(skins.Children[1], pool);
        answer.Name = skins.Children[1].Name + "_Answer";
        var box = world.Find("Map/PaperBox")!.Transform;
        // Stands 0.8 units from the box against its right axis, at floor height zero, and looks
        // along that axis, so towards the box.
        answer.Transform.Position = (box.Position - (0.8f * box.Right)) with { Y = 0f };
        answer.Transform.Rotation = Transform.LookRotation(box.Right, Vector3.UnitY);
        answer.SetActive(true);
        return [ask, answer];
    }

    private static void Items(World world)
    {
        // Ten of the real item templates, the ones the first levels put on the table.
        int[] ids = [10001, 10002, 10003, 10004, 10009, 10010, 10011, 10012, 10014, 10016];
        for (var i = 0; i < ids.Length; i++)
        {
            var item = world.Instantiate(ItemTemplates.Item(ids[i], ItemModels.For(ids[i])));
            // Two rows of five: the remainder picks the column, the integer division the row. Item
            // 7 gets column 2 and row 1, so x = 0 and z = -1.75.
            item.Transform.LocalPosition = new Vector3(-0.6f + (i % 5 * 0.3f), RoomBuilder.TableTop, -2.0f + (i / 5 * 0.25f));
            item.AddComponent<BlobShadow>().Radius = 0.1f;
        }
    }
}
