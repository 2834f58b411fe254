using System.Collections.Immutable;
using System.Numerics;
using Content.Effects;
using Content.Models.Build;
using Content.Models.Room;
using Content.Scenes;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Content.Galleries;

/// <summary>
/// The play scene with both characters seated and every furnishing spot built, seen through the
/// build camera: each room with its pieces at step 1, then at step 2, in turn, with the room and
/// step on screen; then the toy cabinet's close-up with its doors open, which the pieces must leave
/// clear; last, each room once more as a piece there is built, with the build's confetti and dust. Shots come by frame count, so a screenshot after a given number of frames
/// always shows the same one: shot k is reached by frame k × <see cref="BuildPiecesTour.FramesPerShot"/> + 2.
/// </summary>
public static class BuildPiecesGallery
{
    public const string SceneName = "build-pieces";

    /// <summary>The build camera's local placements for rooms 0, 1 and 2, as the build mode sets them.</summary>
    public static readonly ImmutableArray<Vector3> RoomCameras = [Vector3.Zero, new(4f, 0f, 0f), new(8f, 0f, 0f)];

    public static readonly Vector3 BuildCameraEuler = new(23.4f, 0f, 0f);

    public const float BuildFieldOfView = 70f;

    /// <summary>The toy cabinet's close-up, as the toy shelf opens it.</summary>
    public static readonly (Vector3 Position, Vector3 Euler, float FieldOfView) ShelfCloseUp = (new(8f, 0.3f, -0.7f), new(19f, 0f, 0f), 40f);

    /// <summary>The sliding doors' open places, in the cabinet's units.</summary>
    public const float Door1Open = 0.688f;

    public const float Door2Open = -0.701f;

    /// <summary>The spot whose build the last shots play, one per room.</summary>
    public static readonly ImmutableArray<string> EffectSpots = ["Plant", "Sofa", "Toybox"];

    public static void Build(World world)
    {
        // Frame N shows the moment N / 60 s however loaded the machine is, so shots repeat.
        world.Time.MaxFrameDelta = 1f / 60f;
        GameScene.Build(world);
        var skins = world.Find("SkinsMgr")!;
        var pool = world.Find("NPCPool")!;
        var ask = Seat(skins.Children[0], pool, "_Ask");
        ask.Transform.LocalPosition = RoomBuilder.AskSeat;
        var answer = Seat(skins.Children[Math.Min(1, skins.ChildCount - 1)], pool, "_Answer");
        var box = world.Find("Map/PaperBox")!.Transform;
        answer.Transform.Position = (box.Position - (0.8f * box.Right)) with { Y = answer.Transform.Position.Y };
        answer.Transform.Rotation = Transform.LookRotation(box.Right, Vector3.UnitY);

        var canvas = UiBuild.ScreenCanvas(world, "BuildCaption", 5);
        var caption = UiBuild.Add<Label>(canvas.SceneObject, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(660f, 70f));
        caption.FontSize = 40;
        caption.Color = Color.FromHex("#4A3B6B");
        var tour = world.CreateObject("Tour").AddComponent<BuildPiecesTour>();
        tour.Caption = caption;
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

/// <summary>Shows each room through the build camera with every spot built at step 1, then at step 2.</summary>
public sealed class BuildPiecesTour : Component
{
    public const int FramesPerShot = 40;

    private int frame = -1;
    private Texture? dust;

    public Label? Caption { get; set; }

    protected override void OnUpdate()
    {
        frame++;
        if (frame % FramesPerShot != 0)
        {
            return;
        }

        var rooms = BuildPiecesGallery.RoomCameras.Length;
        var stills = rooms * Furnishing.Steps;
        var shot = frame / FramesPerShot % (stills + 1 + rooms);
        var closeUp = shot == stills;
        var building = shot > stills;
        var room = closeUp ? rooms - 1 : building ? shot - stills - 1 : shot / Furnishing.Steps;
        var step = closeUp || building ? Furnishing.Steps : (shot % Furnishing.Steps) + 1;
        var camera = Camera.GetMain(World)!;
        var (position, euler, fov) = closeUp
            ? BuildPiecesGallery.ShelfCloseUp
            : (BuildPiecesGallery.RoomCameras[room], BuildPiecesGallery.BuildCameraEuler, BuildPiecesGallery.BuildFieldOfView);
        camera.Transform.LocalPosition = position;
        camera.Transform.LocalEulerAngles = euler;
        camera.FieldOfView = fov;
        OpenDoors(closeUp);
        foreach (var spot in World.Find("Map")!.Find(Furnishing.ParentName)!.Children)
        {
            var ctr = spot.GetComponent<BuildItemCtr>()!;
            for (var i = 0; i < spot.ChildCount; i++)
            {
                spot.Children[i].SetActive(i == step - 1);
            }

            ctr.orignExitPrefab?.SetActive(false);
        }

        if (building)
        {
            // As the build plays it: at the piece's place, the piece shown at once.
            var piece = World.Find("Map")!.Find(Furnishing.ParentName)!.FindChild(BuildPiecesGallery.EffectSpots[room])!.Children[0];
            var holder = World.CreateObject("BuildEffectAt");
            holder.Transform.Position = piece.Transform.Position;
            World.Instantiate(ItemEffects.BuildSuccess(dust ??= ItemEffects.DustPicture()), holder);
        }

        if (Caption is not null)
        {
            Caption.Text = closeUp ? "Toy shelf, close-up" : building ? $"Room {room + 1}, built!" : $"Room {room + 1}, step {step}";
        }
    }

    private void OpenDoors(bool open)
    {
        var bg = World.Find("shelfCamPos")!.Parent!.FindChild("BG")!;
        foreach (var (name, closed, opened) in new[] { ("door1", 0.248f, BuildPiecesGallery.Door1Open), ("door2", -0.25f, BuildPiecesGallery.Door2Open) })
        {
            var door = bg.FindChild(name)!.Transform;
            door.LocalPosition = door.LocalPosition with { X = open ? opened : closed };
        }
    }
}
