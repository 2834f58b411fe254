using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Terrains;
using Engine.UI;

namespace Content.Galleries;

/// <summary>
/// A height-mapped ground seen at an angle in soft light, to sculpt with the pointer: the left
/// button raises under the brush frame, the right one lowers, Shift with the left smooths, F
/// flattens; the wheel sizes the brush and [ and ] set its strength. The buttons along the bottom
/// do the same for a touch screen. "terrain-demo" is the same ground with a few strokes played
/// through the input as a player would (two hills, a valley dug and smoothed), then yours.
/// </summary>
public static class TerrainGallery
{
    public const string SceneName = "terrain";
    public const string DemoSceneName = "terrain-demo";

    public const int Resolution = 256;
    public const float Size = 24f;
    public const float Height = 6f;

    /// <summary>The fraction the ground starts at and F flattens to, so there is room to dig.</summary>
    public const float BaseLevel = 0.2f;

    public static readonly Color Backdrop = Color.FromHex("#CFE6F7");
    private static readonly Color Ink = Color.FromBytes(52, 64, 88);

    public static void Register(World world)
    {
        world.Scenes.Register(SceneName, w => Build(w, demo: false));
        world.Scenes.Register(DemoSceneName, w => Build(w, demo: true));
    }

    public static void Build(World world, bool demo)
    {
        var lighting = SceneLighting.Of(world);
        lighting.SkyColor = Color.FromHex("#DCE9FF");
        lighting.GroundColor = Color.FromHex("#A99A86");
        lighting.AmbientIntensity = 0.4f;
        lighting.RimIntensity = 0.15f;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 12.5f, -19.5f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(33f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.BackgroundColor = Backdrop;

        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(32f, -50f, 0f);
        var sunLight = sun.AddComponent<DirectionalLight>();
        sunLight.Color = Color.FromHex("#FFF3E0");
        sunLight.Intensity = 0.7f;
        var fill = world.CreateObject("Fill");
        fill.Transform.LocalEulerAngles = new Vector3(25f, 140f, 0f);
        var fillLight = fill.AddComponent<DirectionalLight>();
        fillLight.Color = Color.FromHex("#B8CCFF");
        fillLight.Intensity = 0.22f;

        var ground = world.CreateObject("Terrain");
        ground.Transform.LocalPosition = new Vector3(-Size / 2f, 0f, -Size / 2f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.Resolution = Resolution;
        terrain.Width = Size;
        terrain.Length = Size;
        terrain.Height = Height;
        terrain.Material = new Material(Color.White, name: "Ground") { RimStrength = 0.1f };
        terrain.Fill(BaseLevel);

        var frame = world.CreateObject("BrushFrame");
        var frameLook = frame.AddComponent<MeshRenderer>();
        frameLook.Material = new Material(Color.FromHex("#FF5FA8"), Shading.Unlit, "BrushFrame") { DoubleSided = true };

        var tools = world.CreateObject("Sculptor");
        var sculptor = tools.AddComponent<TerrainSculptor>();
        sculptor.Terrain = terrain;
        sculptor.Frame = frameLook;
        BuildPanel(world, sculptor);

        if (demo)
        {
            tools.AddComponent<TerrainDemo>().Terrain = terrain;
        }
    }

    private static void BuildPanel(World world, TerrainSculptor sculptor)
    {
        var panel = UiGallery.Panel();
        var root = UiBuild.ScreenCanvas(world, "TerrainCanvas").SceneObject;
        var title = UiBuild.Add<Label>(root, "Title", Vector2.Zero, new Vector2(360, 1440), new Vector2(680, 70));
        title.Text = "Terrain";
        title.FontSize = 54;
        title.Color = Ink;
        var hint = UiBuild.Add<Label>(root, "Hint", Vector2.Zero, new Vector2(360, 1378), new Vector2(690, 40));
        hint.Text = "Left raise · right lower · Shift smooth · F flatten";
        hint.FontSize = 24;
        hint.Color = Ink;
        var readout = UiBuild.Add<Label>(root, "Readout", Vector2.Zero, new Vector2(360, 1326), new Vector2(690, 44));
        readout.FontSize = 30;
        readout.Color = Ink;
        sculptor.Readout = readout;

        var toolRow = new (string Name, string Caption, Action Click)[]
        {
            ("RaiseButton", "Raise", () => sculptor.Tool = SculptTool.Raise),
            ("LowerButton", "Lower", () => sculptor.Tool = SculptTool.Lower),
            ("SmoothButton", "Smooth", () => sculptor.Tool = SculptTool.Smooth),
            ("FlattenButton", "Flatten", sculptor.Flatten),
        };
        var amountRow = new (string Name, string Caption, Action Click)[]
        {
            ("SmallerButton", "Size -", () => sculptor.ChangeSize(-1)),
            ("BiggerButton", "Size +", () => sculptor.ChangeSize(1)),
            ("WeakerButton", "Strength -", () => sculptor.ChangeStrength(-1)),
            ("StrongerButton", "Strength +", () => sculptor.ChangeStrength(1)),
        };
        PlaceRow(root, panel, toolRow, 190f, Color.FromBytes(110, 190, 140));
        PlaceRow(root, panel, amountRow, 90f, Color.FromBytes(120, 160, 220));
    }

    private static void PlaceRow(SceneObject root, Sprite panel, (string Name, string Caption, Action Click)[] row, float y, Color color)
    {
        for (var i = 0; i < row.Length; i++)
        {
            var (name, caption, click) = row[i];
            var image = UiBuild.Add<Image>(root, name, Vector2.Zero, new Vector2(96 + (i * 176), y), new Vector2(164, 80));
            image.Sprite = panel;
            image.Type = ImageType.Sliced;
            image.Color = color;
            var button = image.SceneObject.AddComponent<Button>();
            button.PressedScale = 0.93f;
            button.OnClick.AddListener(click);
            var label = UiBuild.Add<Label>(image.SceneObject, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 70));
            label.Text = caption;
            label.FontSize = 28;
            label.Color = Color.White;
        }
    }
}

public enum SculptTool
{
    Raise,
    Lower,
    Smooth,
}

/// <summary>
/// The player's brush on a terrain: it follows the pointer's ray onto the ground, shows its
/// square as a frame draped over it, and strokes once a frame while a button is held.
/// </summary>
public sealed class TerrainSculptor : Component
{
    public const int MinSize = 3;
    public const int MaxSize = 129;
    public const int MaxStrength = 10;

    /// <summary>Sizes step by this many cells, so a brush stays odd and centred on its cell.</summary>
    private const int SizeStep = 4;
    private const int FrameSegments = 16;

    private Mesh? frameMesh;
    private bool pressOnUi;
    private int strokes;
    private (int BrushSize, int Strength, SculptTool Tool) readoutShows = (-1, -1, SculptTool.Raise);

    public Terrain? Terrain { get; set; }

    public MeshRenderer? Frame { get; set; }

    public Label? Readout { get; set; }

    /// <summary>What the left button does (Shift makes it smooth whatever is chosen).</summary>
    public SculptTool Tool { get; set; } = SculptTool.Raise;

    /// <summary>The brush's width in cells.</summary>
    public int BrushSize { get; private set; } = 41;

    /// <summary>1 to <see cref="MaxStrength"/>.</summary>
    public int Strength { get; private set; } = 3;

    /// <summary>World units a raise or lower adds in one frame.</summary>
    public float RiseOpacity => Strength * 0.008f;

    /// <summary>The share of the way one smoothing frame goes.</summary>
    public float SmoothOpacity => Strength * 0.05f;

    /// <summary>The cell under the pointer this frame, when the pointer is over the ground.</summary>
    public (int x, int z)? Cell { get; private set; }

    public void ChangeSize(int steps) => BrushSize = Math.Clamp(BrushSize + (steps * SizeStep), MinSize, MaxSize);

    public void ChangeStrength(int steps) => Strength = Math.Clamp(Strength + steps, 1, MaxStrength);

    public void Flatten()
    {
        if (Terrain is { } terrain)
        {
            TerrainUtil.Flatten(terrain, TerrainGallery.BaseLevel * terrain.Height);
        }
    }

    protected override void OnUpdate()
    {
        if (Terrain is not { } terrain)
        {
            return;
        }

        var input = World.Input;
        if (input.WheelDelta != 0f)
        {
            // Whole notches step the size; a touchpad's fraction of one still counts as one.
            var notches = (int)MathF.Round(input.WheelDelta);
            ChangeSize(notches != 0 ? notches : Math.Sign(input.WheelDelta));
        }

        if (input.GetKeyDown(Key.LeftBracket))
        {
            ChangeStrength(-1);
        }

        if (input.GetKeyDown(Key.RightBracket))
        {
            ChangeStrength(1);
        }

        if (input.GetKeyDown(Key.F))
        {
            Flatten();
        }

        // A press that began on a button belongs to the button until it is let go.
        if (input.PointerPressedThisFrame)
        {
            pressOnUi = input.IsPointerOverUi;
        }

        Cell = null;
        var camera = Camera.GetMain(World);
        var hit = Vector3.Zero;
        var overGround = camera is not null && input.PointerPosition.X >= 0f && !input.IsPointerOverUi
            && terrain.Raycast(camera.ViewPointToRay(input.PointerPosition), camera.FarClip, out hit);
        if (overGround)
        {
            Cell = TerrainUtil.GetHeightmapIndex(terrain, hit);
            Stroke(terrain, Cell.Value, input);
        }

        if (input.PointerReleasedThisFrame || input.RightButtonReleasedThisFrame)
        {
            TerrainUtil.EndStroke(terrain);
        }

        PlaceFrame(terrain, overGround, hit);
        var shown = (BrushSize, Strength, input.GetKey(Key.Shift) ? SculptTool.Smooth : Tool);
        if (shown != readoutShows)
        {
            readoutShows = shown;
            Readout?.SetFormat("Size {0} · Strength {1} · {2}", shown.BrushSize, shown.Strength, shown.Item3);
        }
    }

    private void Stroke(Terrain terrain, (int x, int z) cell, InputState input)
    {
        var left = input.PointerHeld && !pressOnUi;
        var right = input.RightButton;
        if (!left && !right)
        {
            return;
        }

        var tool = right ? SculptTool.Lower : input.GetKey(Key.Shift) ? SculptTool.Smooth : Tool;
        if (tool == SculptTool.Smooth)
        {
            TerrainUtil.Smooth(terrain, cell, SmoothOpacity, BrushSize);
            return;
        }

        // The brush is square; stroking through nested sizes frame by frame slopes the hill's sides.
        var size = Math.Max(1, BrushSize - (strokes++ % 10 * BrushSize / 11));
        if (tool == SculptTool.Raise)
        {
            TerrainUtil.Rise(terrain, cell, RiseOpacity, size);
        }
        else
        {
            TerrainUtil.Sink(terrain, cell, RiseOpacity, size);
        }
    }

    /// <summary>Drapes a thin band along the brush's square over the ground.</summary>
    private void PlaceFrame(Terrain terrain, bool visible, Vector3 hit)
    {
        if (Frame is null)
        {
            return;
        }

        var block = visible && Cell is { } at ? TerrainUtil.GetBrushBlock(terrain, at, BrushSize) : SampleBlock.Empty;
        Frame.Enabled = !block.IsEmpty;
        if (block.IsEmpty)
        {
            return;
        }

        frameMesh ??= NewFrameMesh(terrain);
        Frame.Mesh = frameMesh;
        Frame.Transform.Position = hit;
        var cell = terrain.CellSize;
        var origin = terrain.Transform.Position;
        var min = new Vector2(origin.X + (block.X * cell.X), origin.Z + (block.Z * cell.Y));
        var max = new Vector2(origin.X + ((block.EndX - 1) * cell.X), origin.Z + ((block.EndZ - 1) * cell.Y));
        var band = MathF.Max(cell.X * 1.5f, 0.08f);
        var positions = frameMesh.Positions;
        var count = FrameSegments * 4;
        for (var i = 0; i < count; i++)
        {
            var outer = Perimeter(min - new Vector2(band), max + new Vector2(band), i / (float)count);
            var inner = Perimeter(min, max, i / (float)count);
            positions[i * 2] = Draped(terrain, outer, hit);
            positions[(i * 2) + 1] = Draped(terrain, inner, hit);
        }

        frameMesh.MarkChanged();
    }

    private static Vector3 Draped(Terrain terrain, Vector2 at, Vector3 centre)
    {
        var ground = terrain.SampleHeight(new Vector3(at.X, 0f, at.Y)) + terrain.Transform.Position.Y;
        return new Vector3(at.X - centre.X, ground + 0.04f - centre.Y, at.Y - centre.Z);
    }

    /// <summary>A point on a rectangle's outline, going once round it as t runs 0 to 1.</summary>
    private static Vector2 Perimeter(Vector2 min, Vector2 max, float t)
    {
        var side = (int)(t * 4f);
        var f = (t * 4f) - side;
        return side switch
        {
            0 => new Vector2(min.X + ((max.X - min.X) * f), min.Y),
            1 => new Vector2(max.X, min.Y + ((max.Y - min.Y) * f)),
            2 => new Vector2(max.X - ((max.X - min.X) * f), max.Y),
            _ => new Vector2(min.X, max.Y - ((max.Y - min.Y) * f)),
        };
    }

    /// <summary>A band of quads round a loop; its bounds are made to hold the biggest brush anywhere on the ground.</summary>
    private static Mesh NewFrameMesh(Terrain terrain)
    {
        var count = FrameSegments * 4;
        var positions = new Vector3[count * 2];
        var normals = new Vector3[count * 2];
        var uvs = new Vector2[count * 2];
        Array.Fill(normals, Vector3.UnitY);
        var reach = MathF.Max(terrain.Width, terrain.Length);
        positions[0] = new Vector3(-reach, -terrain.Height - 1f, -reach);
        positions[1] = new Vector3(reach, terrain.Height + 1f, reach);
        var indices = new int[count * 6];
        for (var i = 0; i < count; i++)
        {
            var a = i * 2;
            var b = ((i + 1) % count) * 2;
            indices[(i * 6) + 0] = a;
            indices[(i * 6) + 1] = b;
            indices[(i * 6) + 2] = b + 1;
            indices[(i * 6) + 3] = a;
            indices[(i * 6) + 4] = b + 1;
            indices[(i * 6) + 5] = a + 1;
        }

        return new Mesh(positions, normals, uvs, indices) { Name = "BrushFrame" };
    }
}

/// <summary>
/// Plays a few strokes through the input as a player would, then leaves the ground to the
/// player: two hills raised, a valley dug between them and smoothed with Shift held.
/// </summary>
public sealed class TerrainDemo : Component
{
    private readonly List<Action<InputState>> steps = [];
    private int next;

    public Terrain? Terrain { get; set; }

    /// <summary>Whether every scripted step has been queued.</summary>
    public bool Done => next >= steps.Count && steps.Count > 0;

    protected override void OnStarted()
    {
        Hold(new Vector3(-4.5f, 0f, 1.5f), new Vector3(-3.5f, 0f, 3.5f), 110, right: false, shift: false);
        Hold(new Vector3(4f, 0f, 2.5f), new Vector3(4.5f, 0f, 0.5f), 130, right: false, shift: false);
        steps.Add(input => input.QueueWheel(1f));
        Hold(new Vector3(-0.5f, 0f, -5f), new Vector3(0.5f, 0f, 6f), 150, right: true, shift: false);
        steps.Add(input => input.QueueWheel(-3f));
        Hold(new Vector3(0.5f, 0f, 6f), new Vector3(-0.5f, 0f, -5f), 120, right: false, shift: true);
        Hold(new Vector3(-0.5f, 0f, -5f), new Vector3(0.5f, 0f, 6f), 120, right: false, shift: true);
    }

    protected override void OnUpdate()
    {
        if (next < steps.Count)
        {
            steps[next++](World.Input);
        }
    }

    /// <summary>Presses over one ground point, drags to another over some frames and lets go.</summary>
    private void Hold(Vector3 from, Vector3 to, int frames, bool right, bool shift)
    {
        steps.Add(input =>
        {
            var at = ViewPoint(from);
            input.QueuePointerMove(at);
            if (shift)
            {
                input.QueueKeyDown(Key.Shift);
            }

            if (right)
            {
                input.QueueRightButtonDown();
            }
            else
            {
                input.QueuePointerDown(at);
            }
        });
        for (var i = 1; i <= frames; i++)
        {
            var t = i / (float)frames;
            steps.Add(input => input.QueuePointerMove(ViewPoint(Vector3.Lerp(from, to, t))));
        }

        steps.Add(input =>
        {
            var at = ViewPoint(to);
            if (right)
            {
                input.QueueRightButtonUp();
            }
            else
            {
                input.QueuePointerUp(at);
            }

            if (shift)
            {
                input.QueueKeyUp(Key.Shift);
            }
        });
    }

    /// <summary>Where the ground point (at its current height) shows in the view.</summary>
    private Vector2 ViewPoint(Vector3 ground)
    {
        var camera = Camera.GetMain(World);
        if (camera is null || Terrain is null)
        {
            return new Vector2(-1f);
        }

        var on = ground with { Y = Terrain.SampleHeight(ground) + Terrain.Transform.Position.Y };
        var view = camera.WorldToViewPoint(on);
        return new Vector2(view.X, view.Y);
    }
}
