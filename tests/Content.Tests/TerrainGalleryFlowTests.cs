/*
 * Drives the terrain gallery through simulated pointer, wheel and key input and judges it by the
 * resulting heights. Open must come first in each test, since the terrain and the sculptor exist
 * only once the scene is built. After that the helpers turn ground points and button names into
 * view positions, hold a mouse button there for some frames, and read the height back as a share
 * of the terrain's full height. Input takes effect when the host steps, so input and steps
 * alternate throughout.
 */
using System.Numerics;
using Content.Galleries;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Terrains;
using Engine.UI;

namespace Content.Tests;

/// <summary>The terrain gallery sculpted as a player does: buttons, wheel and keys into the input, one frame at a time.</summary>
public sealed class TerrainGalleryFlowTests : IDisposable
{
    /// <summary>
    /// The untouched level as a share of the terrain's height, the same unit that FractionAt
    /// returns.
    /// </summary>
    private const float Base = TerrainGallery.BaseLevel;
    private static readonly Vector3 Spot = new(2f, 0f, 1f);
    /// <summary>
    /// Lies well away from Spot, so a stroke at Spot must leave it at the base level.
    /// </summary>
    private static readonly Vector3 FarSpot = new(-8f, 0f, -8f);

    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public TerrainGalleryFlowTests()
    {
        TerrainGallery.Register(host.World);
    }

    public void Dispose() => host.Dispose();

    private World World => host.World;

    /// <summary>
    /// Looked up on each use, because the object does not exist until a scene has been opened.
    /// </summary>
    private Terrain Ground => World.Find("Terrain")!.GetComponent<Terrain>()!;

    private TerrainSculptor Sculptor => World.Find("Sculptor")!.GetComponent<TerrainSculptor>()!;

    private void Open(string scene)
    {
        World.Scenes.Load(scene);
        host.StepUntil(() => World.Find("Sculptor") is not null, 10, "the gallery is built");
        // One more frame after the sculptor appears, so that the new objects have been updated
        // before the first input.
        host.Step();
    }

    /// <summary>
    /// SampleHeight is divided by the terrain's full height to make it comparable with Base.
    /// </summary>
    private float FractionAt(Vector3 point) => Ground.SampleHeight(point) / Ground.Height;

    /// <summary>Where a ground point shows in the view, at the ground's height there now.</summary>
    private Vector2 ViewOf(Vector3 ground)
    {
        var camera = Camera.GetMain(World)!;
        // Takes the height from the terrain and ignores the Y passed in. On a raised hill the same
        // X and Z show at another place in the view, so a fixed height would aim the pointer
        // beside the spot.
        Assert.True(camera.TryWorldToView(ground with { Y = Ground.SampleHeight(ground) }, out var view, out _));
        return view;
    }

    private Vector2 ButtonAt(string name) => UiSystem.Of(World).ViewCenterOf(World.Find("TerrainCanvas/" + name)!);

    private void HoldLeft(Vector3 ground, int frames)
    {
        host.PointerDown(ViewOf(ground));
        host.Step(frames);
        // The position is worked out again, since the ground under the pointer has moved during
        // the hold.
        host.PointerUp(ViewOf(ground));
        host.Step();
    }

    private void HoldRight(Vector3 ground, int frames)
    {
        host.RightButtonDown(ViewOf(ground));
        host.Step(frames);
        host.RightButtonUp(ViewOf(ground));
        host.Step();
    }

    [Fact]
    public void The_left_button_raises_under_the_brush_frame_and_the_right_lowers_leaving_the_rest()
    {
        Open(TerrainGallery.SceneName);
        host.PointerMove(ViewOf(Spot));
        host.Step();
        var frame = World.Find("BrushFrame")!.GetComponent<MeshRenderer>()!;
        Assert.True(frame.Enabled, "the brush frame shows over the ground");
        Assert.Equal(TerrainUtil.GetHeightmapIndex(Ground, Spot), Sculptor.Cell);
        // Hovering alone must not sculpt. The 5 is the number of decimals compared.
        Assert.Equal(Base, FractionAt(Spot), 5);

        HoldLeft(Spot, 30);
        var raised = FractionAt(Spot);
        Assert.True(raised > Base + 0.02f, $"raised to {raised}");

        // Held twice as long as the raise; the bound only asks for a clear drop from the raised
        // height, not for a return to the base.
        HoldRight(Spot, 60);
        Assert.True(FractionAt(Spot) < raised - 0.02f, $"lowered to {FractionAt(Spot)} from {raised}");
        Assert.Equal(Base, FractionAt(FarSpot), 5);

        // A view position off the terrain, for the case where the brush has nothing to lie on.
        host.PointerMove(new Vector2(360, 1460));
        host.Step();
        Assert.False(frame.Enabled, "no frame while the pointer is off the ground");
    }

    [Fact]
    public void Shift_with_the_left_button_smooths_a_hill_and_F_flattens_the_ground()
    {
        Open(TerrainGallery.SceneName);
        HoldLeft(Spot, 40);
        var hill = FractionAt(Spot);

        // Shift goes down a frame before the mouse button and comes up after it, so that no frame
        // of the hold raises the hill.
        host.KeyDown(Key.Shift);
        host.Step();
        HoldLeft(Spot, 10);
        host.KeyUp(Key.Shift);
        host.Step();
        var smoothed = FractionAt(Spot);
        // Smoothing averages the hill with its surroundings: it must lower the top but cannot push
        // it under the base they lie at.
        Assert.True(smoothed < hill - 0.01f && smoothed >= Base, $"smoothed from {hill} to {smoothed}");

        host.KeyDown(Key.F);
        host.Step();
        host.KeyUp(Key.F);
        host.Step();
        // Compared exactly, with no tolerance, because flattening sets the heights to the base
        // level itself.
        Assert.All(Ground.Heights.ToArray(), h => Assert.Equal(Base, h));
    }

    [Fact]
    public void The_wheel_and_brackets_set_the_brush_and_the_readout_shows_it()
    {
        Open(TerrainGallery.SceneName);
        var size = Sculptor.BrushSize;
        var strength = Sculptor.Strength;

        host.Wheel(2f);
        host.Step();
        // Two notches add 8, so one is worth 4. The turn of -0.3 below still takes off a full 4,
        // so a fraction of a notch counts as a whole one, leaving size + 4.
        Assert.Equal(size + 8, Sculptor.BrushSize);
        host.Wheel(-0.3f);
        host.Step();
        Assert.Equal(size + 4, Sculptor.BrushSize);

        host.KeyDown(Key.RightBracket);
        host.Step();
        host.KeyUp(Key.RightBracket);
        host.KeyDown(Key.LeftBracket);
        host.Step();
        host.KeyUp(Key.LeftBracket);
        // One press up and two down make strength - 1. The second press follows the release with
        // no frame between them and must still count as a press of its own.
        host.KeyDown(Key.LeftBracket);
        host.Step();
        Assert.Equal(strength - 1, Sculptor.Strength);

        var readout = World.Find("TerrainCanvas/Readout")!.GetComponent<Label>()!;
        Assert.Equal($"Size {size + 4} · Strength {strength - 1} · Raise", readout.Text);

        // Sixty notches of 4 would take off 240, far more than the brush has, so the size must
        // stop at its minimum.
        for (var i = 0; i < 60; i++)
        {
            host.Wheel(-1f);
            host.Step();
        }

        Assert.Equal(TerrainSculptor.MinSize, Sculptor.BrushSize);
    }

    [Fact]
    public void The_buttons_do_the_same_for_a_touch_and_a_press_that_began_on_one_never_sculpts()
    {
        Open(TerrainGallery.SceneName);
        var size = Sculptor.BrushSize;
        host.Tap(ButtonAt("BiggerButton"));
        host.Tap(ButtonAt("StrongerButton"));
        Assert.Equal(size + 4, Sculptor.BrushSize);

        // Pressed on a button and dragged onto the ground: the press is the button's.
        host.PointerDown(ButtonAt("LowerButton"));
        host.Step();
        host.PointerMove(ViewOf(Spot));
        host.Step(20);
        host.PointerUp(ViewOf(Spot));
        host.Step();
        // Twenty frames over the ground with the button held have changed nothing, because the
        // press started on the UI.
        Assert.Equal(Base, FractionAt(Spot), 5);

        host.Tap(ButtonAt("LowerButton"));
        Assert.Equal(SculptTool.Lower, Sculptor.Tool);
        // With the Lower tool chosen, the left button now digs, which gives a touch player the
        // effect of the right button.
        HoldLeft(Spot, 30);
        Assert.True(FractionAt(Spot) < Base - 0.02f, $"lowered to {FractionAt(Spot)}");

        host.Tap(ButtonAt("FlattenButton"));
        Assert.Equal(Base, FractionAt(Spot), 5);
    }

    [Fact]
    public void The_demo_plays_its_strokes_into_two_hills_and_a_smoothed_valley()
    {
        Open(TerrainGallery.DemoSceneName);
        var demo = World.Find("Sculptor")!.GetComponent<TerrainDemo>()!;
        // The demo plays by itself, so the test only steps until it reports the end, with 2000 as
        // the limit.
        host.StepUntil(() => demo.Done, 2000, "the demo's strokes");
        host.Step(2);

        Assert.True(FractionAt(new Vector3(-4f, 0f, 2.5f)) > Base + 0.1f, "the left hill");
        Assert.True(FractionAt(new Vector3(4.2f, 0f, 1.5f)) > Base + 0.1f, "the right hill");
        Assert.True(FractionAt(new Vector3(0f, 0f, 0.5f)) < Base - 0.02f, "the valley between");
        // A point far from the strokes, which must have kept the base level.
        Assert.Equal(Base, FractionAt(new Vector3(-9f, 0f, -10f)), 5);
        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Log.Warnings);
    }
}
