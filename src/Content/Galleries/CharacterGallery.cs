/*
 * Sets up the stage once and leaves the movement to components on each model. Build adds the
 * lights and camera, has Tiers lay the steps and seats, then makes one model per name from
 * SkinRows and puts it on the seat of its index. From then on FacePlayer, CharacterShow and
 * LookAtMainCamera drive it frame by frame. The seat spacing is written out in Build, in Tiers and
 * in EffectGallery, which uses the same tiers, so change it in all three.
 */
using System.Numerics;
using Content.Models.Characters;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Content.Galleries;

/// <summary>
/// Every skin side by side on three tiers, each running its clips in turn, cycling its faces
/// (normal, happy, sad, eyes closed), saying a line and wearing the face overlays.
/// </summary>
public static class CharacterGallery
{
    public const string SceneName = "characters";

    public static void Build(World world)
    {
        // Frame N shows the moment N / 60 s however loaded the machine is, so shots repeat.
        world.Time.MaxFrameDelta = 1f / 60f;
        GalleryStage.Lights(world);
        GalleryStage.Camera(world, new Vector3(0f, 3.1f, 7.3f), new Vector3(12f, 180f, 0f), 47f);
        var stage = world.CreateObject("Stage");
        Tiers(stage);

        var kit = new CharacterKit();
        var names = SkinRows.Names();
        for (var i = 0; i < names.Count; i++)
        {
            // Rows fill from the front, three to each: index 4 gives row 1, column 1, so x 0,
            // height 0.95, z -1.45. Tiers lays nine seats, so indexes 0 to 8 have one.
            var row = i / 3;
            var column = i % 3;
            var model = CharacterBuilder.Build(stage, CharacterLooks.For(names[i]), kit);
            model.Transform.LocalPosition = new Vector3((1 - column) * 1.02f, row * 0.95f, -row * 1.45f);
            model.AddComponent<FacePlayer>();
            // CharacterShow reads Offset when it starts, so it must be set by then. Steps of two
            // over 13 beats give nine characters nine different clips: index 7 starts at 14, which
            // wraps to beat 1.
            model.AddComponent<CharacterShow>().Offset = i * 2;
            model.Find("Canvas")!.AddComponent<LookAtMainCamera>();
            model.Find("Canvas")!.Transform.LocalScale = new Vector3(0.0032f);
        }
    }

    /// <summary>Three soft steps, each a row of seats.</summary>
    public static void Tiers(SceneObject stage)
    {
        var step = new Material(Color.FromHex("#C9B8F0"), Shading.Lit, "Step") { RimStrength = 0.3f };
        var top = new Material(Color.FromHex("#E6DCFF"), Shading.Lit, "StepTop") { RimStrength = 0.2f };
        var seat = new Material(Color.FromHex("#FF9FB8"), Shading.Lit, "Seat");
        for (var row = 0; row < 3; row++)
        {
            var y = row * 0.95f;
            var z = -row * 1.45f;
            // The block spans from 0.04 below the floor's surface up to y: row 1 is 0.99 high
            // around 0.455. Its depth equals the setback between rows, so the steps meet without a
            // gap.
            ModelKit.Node(stage, "Step" + row, new Vector3(0f, (y / 2f) - 0.02f, z + 0.2f), null, Meshes.RoundedBox(new Vector3(3.6f, y + 0.04f, 1.45f), 0.03f), step);
            ModelKit.Node(stage, "StepTop" + row, new Vector3(0f, y - 0.01f, z + 0.2f), null, Meshes.RoundedBox(new Vector3(3.64f, 0.04f, 1.47f), 0.02f), top);
            for (var column = 0; column < 3; column++)
            {
                var x = (1 - column) * 1.02f;
                ModelKit.Node(stage, "Seat", new Vector3(x, y + 0.23f, z - 0.02f), null, Meshes.RoundedBox(new Vector3(0.5f, 0.46f, 0.42f), 0.08f), seat);
            }
        }

        var floor = new Material(Color.FromHex("#F7D9C9"), Shading.Lit, "Floor") { RimStrength = 0f };
        ModelKit.Node(stage, "Floor", new Vector3(0f, -0.05f, 0f), null, Meshes.Box(new Vector3(20f, 0.1f, 20f)), floor);
        var wall = new Material(Color.FromHex("#FBE7F0"), Shading.Lit, "Backdrop") { RimStrength = 0f };
        ModelKit.Node(stage, "Backdrop", new Vector3(0f, 3f, -4.2f), null, Meshes.Box(new Vector3(20f, 8f, 0.1f)), wall);
    }
}
