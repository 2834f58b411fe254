/*
 * Builds the whole play scene and checks it in three ways: by the paths and starting values the
 * game relies on, by where things land in the camera's picture, and by how a seated character
 * meets its table. Scene supplies a fresh host that the test disposes. The framing tests move the
 * main camera with PlaceCamera and project world points into viewport coordinates. The character
 * tests put a copy of the first skin model into NPCPool, move it to the ask seat, switch it on and
 * step the world before looking.
 */
using System.Numerics;
using Content.Models.Room;
using Content.Scenes;
using Engine;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Tests;

/// <summary>The play scene has the objects the game finds by name, and its camera placements frame what they should.</summary>
public sealed class RoomSceneTests
{
    /// <summary>
    /// No frame has run when this returns, so a test that depends on updates must step the host
    /// itself.
    /// </summary>
    private static HeadlessHost Scene()
    {
        var host = HeadlessHost.CreateTemporary();
        GameScene.Build(host.World);
        return host;
    }

    [Fact]
    public void The_room_has_the_objects_the_game_looks_up()
    {
        using var host = Scene();
        var world = host.World;

        var paperBox = world.Find("Map/PaperBox")!;
        Assert.NotNull(paperBox);
        Assert.NotNull(paperBox.FindChild("YesBox")?.GetComponent<BoxCollider>());
        Assert.NotNull(paperBox.FindChild("NoBox")?.GetComponent<BoxCollider>());
        Assert.NotNull(paperBox.FindChild("HandPosYes"));
        Assert.NotNull(paperBox.FindChild("HandPosNo"));

        // The marker's parent is the root of the shelf, and the doors are looked up from there.
        var shelfMarker = world.Find("shelfCamPos")!;
        Assert.NotNull(shelfMarker.Parent!.Find("BG/door1"));
        Assert.NotNull(shelfMarker.Parent!.Find("BG/door2"));
        Assert.Equal(0.248f, shelfMarker.Parent!.Find("BG/door1")!.Transform.LocalPosition.X, 3);
        Assert.Equal(-0.25f, shelfMarker.Parent!.Find("BG/door2")!.Transform.LocalPosition.X, 3);

        // With no offset, turn or scale on the pool, a local position under it equals a world
        // position. The character tests below lean on this when they assign a seat as
        // LocalPosition.
        var pool = world.Find("NPCPool")!;
        Assert.Equal(Vector3.Zero, pool.Transform.Position);
        Assert.Equal(Quaternion.Identity, pool.Transform.Rotation);
        Assert.Equal(Vector3.One, pool.Transform.LossyScale);
        Assert.NotNull(world.Find("EffectTempPool"));

        Assert.NotNull(world.Find("Map")!.Find("bgMask")?.GetComponent<SpriteRenderer>());
        var camera = Camera.GetMain(world)!;
        Assert.NotNull(camera.SceneObject.FindChild("answerModeQuad"));
        // This is the same position as the first row of Placements, so the two change together.
        Assert.Equal(new Vector3(0f, -1.272f, 0.895f), camera.Transform.LocalPosition);
        Assert.NotNull(camera.SceneObject.GetComponent<FitCamera>());

        // Only the worn skin's model is made with the room; the others when first asked for, and
        // only for the shop table's rows.
        var skins = world.Find("SkinsMgr")!.GetComponent<SkinsMgr>()!;
        // This must be checked before SkinGirl is asked for, because asking adds her model to the
        // same children.
        Assert.Equal(["SkinBoy"], skins.SceneObject.Children.Select(c => c.Name));
        Assert.NotNull(skins.SceneObject.Children[0].GetComponent<NPCCtr>());
        // An unknown name gives null and, as the list of children two assertions on confirms, adds
        // no model.
        Assert.Null(skins.Model("NoSuchSkin"));
        // The first call makes the model and the second must hand back that same object, not
        // another copy.
        Assert.Same(skins.Model("SkinGirl"), skins.Model("SkinGirl"));
        Assert.Equal(["SkinBoy", "SkinGirl"], skins.SceneObject.Children.Select(c => c.Name));
        Assert.NotNull(skins.Model("SkinGirl")!.GetComponent<NPCCtr>()?.SprayBT);
        // Checked last so that it covers the skin lookups as well, the unknown name among them.
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Moves the scene's own main camera in its local space and returns it. Position, angles and
    /// field of view are all set, so nothing of the starting placement remains in the picture.
    /// </summary>
    private static Camera PlaceCamera(World world, Vector3 position, Vector3 euler, float fieldOfView)
    {
        var camera = Camera.GetMain(world)!;
        camera.Transform.LocalPosition = position;
        camera.Transform.LocalEulerAngles = euler;
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>
    /// The first value names what must be in view, not the camera's place, so one side has several
    /// rows for different moments.
    /// </summary>
    public static readonly TheoryData<string, Vector3, Vector3, float> Placements = new()
    {
        { "ask", new Vector3(0f, -1.272f, 0.895f), new Vector3(9f, 0f, 0f), 60f },
        { "ask", new Vector3(0f, -1.29f, 0.9f), new Vector3(5.27f, 0f, 0f), 40f },
        { "ask", new Vector3(0f, -1.1f, 0.144f), new Vector3(2.91f, 0f, 0f), 40f },
        { "ask", new Vector3(0f, 0f, 0f), new Vector3(23.4f, 0f, 0f), 70f },
        { "shelf", new Vector3(8f, 0f, 0f), new Vector3(23.4f, 0f, 0f), 70f },
        { "shelf", new Vector3(8f, 0.3f, -0.7f), new Vector3(19f, 0f, 0f), 40f },
        { "answer", new Vector3(4f, -1.272f, 0.895f), new Vector3(9f, 0f, 0f), 60f },
        { "answer", new Vector3(5.176f, -1.227f, 1.768f), new Vector3(10.412f, -30f, 0f), 50f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_camera_placement_frames_its_side_of_the_room(string side, Vector3 position, Vector3 euler, float fieldOfView)
    {
        using var host = Scene();
        var world = host.World;
        var camera = PlaceCamera(world, position, euler, fieldOfView);

        // The answer character sits 0.8 behind the paper boxes, as it places itself in play.
        var box = world.Find("Map/PaperBox")!.Transform;
        var answerSeat = box.Position - (0.8f * box.Right);
        // The ask target is a fixed point, the answer target keeps the seat's X and Z at height
        // 1.02, and any other side means a point 1.03 above the shelf's root.
        var target = side switch
        {
            "ask" => new Vector3(0f, 1.02f, -2.791f),
            "answer" => answerSeat with { Y = 1.02f },
            _ => world.Find("shelfCamPos")!.Parent!.Transform.Position + new Vector3(0f, 1.03f, 0f),
        };

        // X and Y run from 0 to 1 across the picture and Z is the distance ahead. Z is checked
        // first because a point behind the camera can still project to an X and Y that look right.
        var view = camera.WorldToViewportPoint(target);
        Assert.True(view.Z > 0.5f, $"{side} is in front of the camera");
        Assert.InRange(view.X, 0.12f, 0.88f);
        Assert.InRange(view.Y, 0.2f, 0.85f);
    }

    /// <summary>
    /// Both rows also stand in Placements; here they meet the tighter demands of the views the game
    /// is played in.
    /// </summary>
    public static readonly TheoryData<string, Vector3, Vector3, float> PlayViews = new()
    {
        { "ask", new Vector3(0f, -1.29f, 0.9f), new Vector3(5.27f, 0f, 0f), 40f },
        { "answer", new Vector3(5.176f, -1.227f, 1.768f), new Vector3(10.412f, -30f, 0f), 50f },
    };

    /// <summary>
    /// A play view is the character and its table: the table's front edge lies at the bottom of the
    /// picture (no strip of bare floor under it), the face is in the upper half, and in answer mode
    /// both paper boxes lie wholly inside the picture, where the player taps them.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayViews))]
    public void Each_play_view_is_filled_by_the_character_and_its_table(string mode, Vector3 position, Vector3 euler, float fieldOfView)
    {
        using var host = Scene();
        var world = host.World;
        var camera = PlaceCamera(world, position, euler, fieldOfView);

        var table = world.Find("Map")!.Find(mode == "ask" ? "AskTable" : "AnswerTable")!;
        // The collider's depth gives the table's reach, so the check follows the table if it is
        // resized.
        var size = table.GetComponent<BoxCollider>()!.Size;
        // A point on the middle of the front edge, half the depth toward the camera and 0.26 below
        // the tabletop.
        var hem = table.Transform.TransformPoint(new Vector3(0f, RoomBuilder.TableTop - 0.26f, size.Z / 2f));
        // Zero is the bottom of the picture, so the edge may show up to 6 percent above it or lie
        // as much as one picture height below.
        Assert.InRange(camera.WorldToViewportPoint(hem).Y, -1f, 0.06f);

        var seat = mode == "ask" ? RoomBuilder.AskSeat : RoomBuilder.AnswerSeat;
        // The face is taken as the point 1.3 above the seat.
        var face = camera.WorldToViewportPoint(seat + new Vector3(0f, 1.3f, 0f));
        Assert.InRange(face.X, 0.45f, 0.55f);
        Assert.InRange(face.Y, 0.5f, 0.75f);

        if (mode == "answer")
        {
            foreach (var name in new[] { "YesBox", "NoBox" })
            {
                var box = world.Find("Map/PaperBox")!.FindChild(name)!;
                var collider = box.GetComponent<BoxCollider>()!;
                // The sign pairs name the four upper corners: (-1, 1) is half the width to the
                // left of the collider's centre and half the depth toward positive Z.
                foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
                {
                    // The corner is in the box's local space and includes the collider's own
                    // centre, so it must pass through the box's transform before it is projected.
                    var corner = collider.Center + new Vector3(x * collider.Size.X / 2f, collider.Size.Y / 2f, z * collider.Size.Z / 2f);
                    var view = camera.WorldToViewportPoint(box.Transform.TransformPoint(corner));
                    Assert.InRange(view.X, 0.01f, 0.99f);
                    Assert.InRange(view.Y, 0.05f, 0.95f);
                }
            }
        }
    }

    /// <summary>
    /// The bomb's blackening paints the ask character sitting in its sphere, and not the furniture
    /// round it: the table, its cloth and what stands on it, the chair and the rug keep their colours.
    /// </summary>
    [Fact]
    public void The_bombs_paint_takes_the_ask_character_and_leaves_the_table_alone()
    {
        using var host = Scene();
        var world = host.World;
        // The copy is seated and switched on before the paint effect starts, so the effect finds
        // it already in place.
        var character = SceneObject.Instantiate(GameScene.SkinModelAt(world, 0), world.Find("NPCPool"), keepWorldPlacement: false);
        character.Transform.LocalPosition = RoomBuilder.AskSeat;
        character.SetActive(true);

        world.Find("Map")!.Find("bodyPaintEffect")!.SetActive(true);
        // The painting is looked for only after a frame has run with the effect on.
        host.Step(1);

        // Paint is recognised by the ending of the material's name, so renaming painted materials
        // would break this test. A renderer without a material counts as unpainted.
        static bool Painted(MeshRenderer r) => r.Material?.Name.EndsWith("(paint)", StringComparison.Ordinal) == true;
        // One painted mesh is enough for the character, whereas the furniture may not have any.
        Assert.Contains(character.GetComponentsInChildren<MeshRenderer>(), Painted);
        foreach (var name in new[] { "AskTable", "AskTableSetting", "AskChair", "AskRug" })
        {
            Assert.DoesNotContain(world.Find("Map")!.Find(name)!.GetComponentsInChildren<MeshRenderer>(), Painted);
        }
    }

    /// <summary>The grown character still rests its hands on the cloth at its seat: neither floating over the table nor sunk into it.</summary>
    [Fact]
    public void The_seated_characters_hands_rest_on_the_table()
    {
        using var host = Scene();
        var world = host.World;
        var character = SceneObject.Instantiate(GameScene.SkinModelAt(world, 0), world.Find("NPCPool"), keepWorldPlacement: false);
        character.Transform.LocalPosition = RoomBuilder.AskSeat;
        character.SetActive(true);
        // The character gets two frames to take up its pose before its hands are measured.
        host.Step(2);

        foreach (var name in new[] { "HandR", "HandL" })
        {
            var hand = character.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == name);
            // Each vertex is taken to world space first, since the lowest point depends on how the
            // hand is turned.
            var lowest = hand.Mesh!.Positions.Min(p => hand.Transform.TransformPoint(p).Y);
            // The lowest point may lie from the tabletop to 0.03 above it, which leaves room for
            // the cloth's thickness.
            Assert.InRange(lowest, RoomBuilder.TableTop, RoomBuilder.TableTop + 0.03f);
        }
    }
}
