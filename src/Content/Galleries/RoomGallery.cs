using System.Collections.Immutable;
using System.Numerics;
using Content.Models.Characters;
using Content.Models.Room;
using Content.Scenes;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;

namespace Content.Galleries;

/// <summary>
/// The play scene with both characters seated, the camera flying through every placement the
/// game uses in turn (home, ask table, item close-ups, toy cabinet, answer side, the answer room
/// from above as build mode shows it), the backdrop tinted behind the character as a level would,
/// and the name of each placement on screen.
/// </summary>
public static class RoomGallery
{
    public const string SceneName = "room";

    /// <summary>The placements, as the game gives them: camera local position, local angles, field of view.</summary>
    public static readonly ImmutableArray<(string Name, Vector3 Position, Vector3 Euler, float FieldOfView)> Placements =
    [
        ("Home, ask side", new(0f, -1.272f, 0.895f), new(9f, 0f, 0f), 60f),
        ("Ask mode", new(0f, -1.29f, 0.9f), new(5.27f, 0f, 0f), 40f),
        ("Multiplying item", new(0f, -1.1f, 0.144f), new(2.91f, 0f, 0f), 40f),
        ("Back at the table", new(0f, 0f, 0f), new(23.4f, 0f, 0f), 70f),
        ("Toy shelf", new(8f, 0f, 0f), new(23.4f, 0f, 0f), 70f),
        ("Toy shelf, close-up", new(8f, 0.3f, -0.7f), new(19f, 0f, 0f), 40f),
        ("Home, answer side", new(4f, -1.272f, 0.895f), new(9f, 0f, 0f), 60f),
        ("Answer mode", new(5.176f, -1.227f, 1.768f), new(10.412f, -30f, 0f), 50f),
        ("Build, answer room", new(4f, 0f, 0f), new(23.4f, 0f, 0f), 70f),
    ];

    public static void Build(World world)
    {
        GameScene.Build(world);
        var pool = world.Find("NPCPool")!;
        var ask = Seat(GameScene.SkinModelAt(world, 0), pool, "_Ask");
        ask.Transform.LocalPosition = RoomBuilder.AskSeat;
        var answer = Seat(GameScene.SkinModelAt(world, 1), pool, "_Answer");
        var box = world.Find("Map/PaperBox")!.Transform;
        answer.Transform.Position = (box.Position - (0.8f * box.Right)) with { Y = answer.Transform.Position.Y };
        answer.Transform.Rotation = Transform.LookRotation(box.Right, Vector3.UnitY);

        var canvas = UiBuild.ScreenCanvas(world, "RoomCaption", 5);
        var caption = UiBuild.Add<Label>(canvas.SceneObject, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(660f, 70f));
        caption.FontSize = 40;
        caption.Color = Color.FromHex("#4A3B6B");
        var flight = world.CreateObject("Flight").AddComponent<CameraFlight>();
        flight.Caption = caption;
        flight.Backdrop = world.Find("Map")!.Find("bgMask");
    }

    private static SceneObject Seat(SceneObject template, SceneObject pool, string suffix)
    {
        var copy = SceneObject.Instantiate(template, pool, keepWorldPlacement: false);
        copy.Name = template.Name + suffix;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.SetActive(true);
        copy.AddComponent<FacePlayer>();
        return copy;
    }
}

/// <summary>
/// Glides the main camera through the room's placements, tinting the backdrop as a level does.
/// It counts frames rather than seconds, so a screenshot after a given number of frames shows the
/// same placement on any machine: placement k is reached by frame k × FramesPerPlacement + GlideFrames.
/// </summary>
public sealed class CameraFlight : Component
{
    public const int FramesPerPlacement = 40;
    public const int GlideFrames = 16;

    private int frame = -1;
    private Vector3 fromPosition;
    private Quaternion fromRotation;
    private float fromFieldOfView;

    public Label? Caption { get; set; }

    public SceneObject? Backdrop { get; set; }

    protected override void OnUpdate()
    {
        frame++;
        var camera = Camera.GetMain(World)!;
        var index = frame / FramesPerPlacement % RoomGallery.Placements.Length;
        var step = frame % FramesPerPlacement;
        var (name, position, euler, fov) = RoomGallery.Placements[index];
        if (step == 0)
        {
            fromPosition = frame == 0 ? position : camera.Transform.LocalPosition;
            fromRotation = frame == 0 ? Euler.ToQuaternion(euler) : camera.Transform.LocalRotation;
            fromFieldOfView = frame == 0 ? fov : camera.FieldOfView;
            if (Caption is not null)
            {
                Caption.Text = name;
            }

            ShowBackdrop(name);
        }

        var t = Math.Clamp((step + 1) / (float)GlideFrames, 0f, 1f);
        t = t * t * (3f - (2f * t));
        camera.Transform.LocalPosition = Vector3.Lerp(fromPosition, position, t);
        camera.Transform.LocalRotation = Quaternion.Slerp(fromRotation, Euler.ToQuaternion(euler), t);
        camera.FieldOfView = fromFieldOfView + ((fov - fromFieldOfView) * t);
    }

    /// <summary>The tint and placement a level gives the backdrop in each mode.</summary>
    private void ShowBackdrop(string placement)
    {
        var mask = Backdrop;
        if (mask?.GetComponent<SpriteRenderer>() is not { } sprite)
        {
            return;
        }

        switch (placement)
        {
            case "Ask mode":
            case "Multiplying item":
                mask.SetActive(true);
                mask.Transform.LocalEulerAngles = Vector3.Zero;
                mask.Transform.LocalPosition = new Vector3(-4.24f, 0.97f, -3.589f);
                sprite.Color = Color.FromBytes(175, 237, 255, 195);
                break;
            case "Answer mode":
                mask.SetActive(true);
                mask.Transform.LocalEulerAngles = new Vector3(0f, -27.9f, 0f);
                mask.Transform.LocalPosition = new Vector3(-4.25f, 0.97f, -3.71f);
                sprite.Color = Color.FromBytes(214, 211, 255, 215);
                break;
            default:
                mask.SetActive(false);
                break;
        }
    }
}
