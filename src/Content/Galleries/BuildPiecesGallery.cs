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
/// The play scene with both characters seated and every furnishing spot built, shot by shot:
/// each room through the build camera with its pieces at step 1, then at step 2; the toy
/// cabinet's close-up with its doors open, which the pieces must leave clear; the home and play
/// views with everything at step 2; last, each room as a piece there is built, with the build's
/// confetti and dust. Shots come by frame count, so a screenshot after a given number of frames
/// always shows the same one: shot k is reached by frame k × <see cref="BuildPiecesTour.FramesPerShot"/> + 2.
/// </summary>
public static class BuildPiecesGallery
{
    public const string SceneName = "build-pieces";

    /// <summary>One shot: the caption, the camera's local placement, the step every spot shows, the cabinet's doors, the spot whose build plays.</summary>
    public sealed record Shot(string Caption, Vector3 Position, Vector3 Euler, float FieldOfView, int Step, bool DoorsOpen = false, string? Building = null);

    private static readonly Vector3 BuildEuler = new(23.4f, 0f, 0f);

    public static readonly ImmutableArray<Shot> Shots =
    [
        new("Room 1, step 1", Vector3.Zero, BuildEuler, 70f, 1),
        new("Room 1, step 2", Vector3.Zero, BuildEuler, 70f, 2),
        new("Room 2, step 1", new(4f, 0f, 0f), BuildEuler, 70f, 1),
        new("Room 2, step 2", new(4f, 0f, 0f), BuildEuler, 70f, 2),
        new("Room 3, step 1", new(8f, 0f, 0f), BuildEuler, 70f, 1),
        new("Room 3, step 2", new(8f, 0f, 0f), BuildEuler, 70f, 2),
        new("Toy shelf, close-up", new(8f, 0.3f, -0.7f), new(19f, 0f, 0f), 40f, 2, DoorsOpen: true),
        new("Home, ask side", new(0f, -1.272f, 0.895f), new(9f, 0f, 0f), 60f, 2),
        new("Ask mode", new(0f, -1.29f, 0.9f), new(5.27f, 0f, 0f), 40f, 2),
        new("Home, answer side", new(4f, -1.272f, 0.895f), new(9f, 0f, 0f), 60f, 2),
        new("Answer mode", new(5.176f, -1.227f, 1.768f), new(10.412f, -30f, 0f), 50f, 2),
        new("Room 1, built!", Vector3.Zero, BuildEuler, 70f, 2, Building: "Lamp"),
        new("Room 2, built!", new(4f, 0f, 0f), BuildEuler, 70f, 2, Building: "Aquarium"),
        new("Room 3, built!", new(8f, 0f, 0f), BuildEuler, 70f, 2, Building: "Bed"),
    ];

    /// <summary>The sliding doors' open places, in the cabinet's units.</summary>
    public const float Door1Open = 0.688f;

    public const float Door2Open = -0.701f;

    public static void Build(World world)
    {
        // Frame N shows the moment N / 60 s however loaded the machine is, so shots repeat.
        world.Time.MaxFrameDelta = 1f / 60f;
        GameScene.Build(world);
        var pool = world.Find("NPCPool")!;
        var ask = Seat(GameScene.SkinModelAt(world, 0), pool, "_Ask");
        ask.Transform.LocalPosition = RoomBuilder.AskSeat;
        var answer = Seat(GameScene.SkinModelAt(world, 1), pool, "_Answer");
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

/// <summary>Plays the gallery's shots in turn.</summary>
public sealed class BuildPiecesTour : Component
{
    public const int FramesPerShot = 40;

    private int frame = -1;
    private Texture? dust;

    public Label? Caption { get; set; }

    protected override void OnUpdate()
    {
        frame++;
        var shot = BuildPiecesGallery.Shots[frame / FramesPerShot % BuildPiecesGallery.Shots.Length];

        // Every frame, so nothing that refreshes the spots from a save can hide the pieces.
        var spots = World.Find("Map")!.Find(Furnishing.ParentName)!;
        foreach (var spot in spots.Children)
        {
            for (var i = 0; i < spot.ChildCount; i++)
            {
                spot.Children[i].SetActive(i == shot.Step - 1);
            }

            spot.GetComponent<BuildItemCtr>()!.orignExitPrefab?.SetActive(false);
        }

        if (frame % FramesPerShot != 0)
        {
            return;
        }

        var camera = Camera.GetMain(World)!;
        camera.Transform.LocalPosition = shot.Position;
        camera.Transform.LocalEulerAngles = shot.Euler;
        camera.FieldOfView = shot.FieldOfView;
        OpenDoors(shot.DoorsOpen);
        if (shot.Building is { } building)
        {
            // As the build plays it: at the piece's place, the piece shown at once.
            var holder = World.CreateObject("BuildEffectAt");
            holder.Transform.Position = spots.FindChild(building)!.Children[0].Transform.Position;
            World.Instantiate(ItemEffects.BuildSuccess(dust ??= ItemEffects.DustPicture()), holder);
        }

        if (Caption is not null)
        {
            Caption.Text = shot.Caption;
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
