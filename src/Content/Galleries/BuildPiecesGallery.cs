using System.Collections.Immutable;
using System.Numerics;
using Content.Models.Build;
using Content.Models.Room;
using Content.Scenes;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Content.Galleries;

/// <summary>
/// The play scene with both characters seated and every furnishing spot built, seen through the
/// build camera: each room with its pieces at step 1, then at step 2, in turn, with the room and
/// step on screen. Shots come by frame count, so a screenshot after a given number of frames
/// always shows the same one: shot k is reached by frame k × <see cref="BuildPiecesTour.FramesPerShot"/> + 2.
/// </summary>
public static class BuildPiecesGallery
{
    public const string SceneName = "build-pieces";

    /// <summary>The build camera's local placements for rooms 0, 1 and 2, as the build mode sets them.</summary>
    public static readonly ImmutableArray<Vector3> RoomCameras = [Vector3.Zero, new(4f, 0f, 0f), new(8f, 0f, 0f)];

    public static readonly Vector3 BuildCameraEuler = new(23.4f, 0f, 0f);

    public const float BuildFieldOfView = 70f;

    public static void Build(World world)
    {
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

    public Label? Caption { get; set; }

    protected override void OnUpdate()
    {
        frame++;
        if (frame % FramesPerShot != 0)
        {
            return;
        }

        var shot = frame / FramesPerShot % (BuildPiecesGallery.RoomCameras.Length * Furnishing.Steps);
        var room = shot / Furnishing.Steps;
        var step = (shot % Furnishing.Steps) + 1;
        var camera = Camera.GetMain(World)!;
        camera.Transform.LocalPosition = BuildPiecesGallery.RoomCameras[room];
        camera.Transform.LocalEulerAngles = BuildPiecesGallery.BuildCameraEuler;
        camera.FieldOfView = BuildPiecesGallery.BuildFieldOfView;
        foreach (var spot in World.Find("Map")!.Find(Furnishing.ParentName)!.Children)
        {
            var ctr = spot.GetComponent<BuildItemCtr>()!;
            for (var i = 0; i < spot.ChildCount; i++)
            {
                spot.Children[i].SetActive(i == step - 1);
            }

            ctr.orignExitPrefab?.SetActive(false);
        }

        if (Caption is not null)
        {
            Caption.Text = $"Room {room + 1}, step {step}";
        }
    }
}
