/*
 * Builds character models in temporary headless hosts and checks them against the part names,
 * triggers, materials and sizes that are looked up by string. The skin theory takes its model from
 * the SkinsMgr of a full GameScene, while the other two tests build one directly with
 * CharacterBuilder under a bare Stage object. Descendant is the shared lookup and turns a missing
 * part into a failure that names it. Each test creates and disposes its own host, so no scene
 * state passes from one to the next.
 */
using System.Numerics;
using Content.Models.Characters;
using Content.Scenes;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace Content.Tests;

/// <summary>The character models carry every part, anchor, reaction object and trigger the game looks up by name.</summary>
public sealed class CharacterModelTests
{
    /// <summary>The skin rows of the shop table, by model name.</summary>
    public static readonly TheoryData<string> Skins = new()
    {
        "SkinBoy", "SkinGirl", "SkinChef", "SkinPirate", "SkinAstronaut", "SkinClown", "SkinRobot", "SkinKing", "SkinDino",
    };

    /// <summary>
    /// Matched by exact, case-sensitive name at any depth below the model, so the spellings must
    /// stay as they are.
    /// </summary>
    private static readonly string[] NamedParts =
    [
        "meimao_you", "meimao_zuo", "yanjing_you", "yanjing_zuo", "zhayan_right", "zhayan_left",
        "mouth_Happy", "mouth_Smile", "mouth_Sad", "faceSkin", "noseSkin",
        "EatFoodPos", "ItemPosAnswerModePos",
        "lajiaoFireEffect", "lajiaoFireEffect_Right", "lajiaoFireEffect_Left", "lajiaoFireEffect_Up",
        "pengwuEffect", "bombEffect", "vomitEffect", "eatClipEffect",
        "sprayAtFaceAll", "cakeAtFaceAll", "waterAtFaceAll", "eggAtFaceAll",
    ];

    /// <summary>
    /// Triggers that must move the animator out of Idle. "idle" is left out because it is the way
    /// back, fired by the test after each of these.
    /// </summary>
    private static readonly string[] Triggers =
    [
        "eat", "clickYes", "clickNo", "want", "happy", "clap", "coverFace", "vomit",
        "flipHand", "throw", "dropDown", "pickUp", "awardModeClap",
    ];

    /// <summary>
    /// Searches the root and everything below it and takes the first match, so a duplicated name
    /// goes unnoticed here. It throws instead of returning null, which lets callers use the result
    /// unchecked.
    /// </summary>
    private static SceneObject Descendant(SceneObject root, string name) =>
        root.SelfAndDescendants().FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"{root.Name} has no part \"{name}\"");

    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_skin_model_SkinsMgr_makes_carries_the_named_parts(string skin)
    {
        using var host = HeadlessHost.CreateTemporary();
        GameScene.Build(host.World);
        var model = host.World.Find("SkinsMgr")!.GetComponent<SkinsMgr>()!.Model(skin);
        Assert.NotNull(model);

        foreach (var name in NamedParts)
        {
            // The lookup is the assertion: it throws when the part is missing, so the result can
            // be dropped.
            Descendant(model, name);
        }

        // These paths pin the exact place in the hierarchy, unlike the names above. This first
        // assertion proves the path down to Text exists, which is why the next two can use ! on
        // its ancestors.
        Assert.NotNull(model.Find("Canvas/Dialog_box/Dialog/Text")?.GetComponent<Label>());
        Assert.NotNull(model.Find("Canvas/Dialog_box/Dialog")!.GetComponent<HorizontalLayoutGroup>());
        Assert.Equal(CanvasRenderMode.WorldSpace, model.Find("Canvas")!.GetComponent<Canvas>()!.RenderMode);
        Assert.NotNull(model.Find("ItemMovePos"));
        Assert.NotNull(model.Find("ResultEffect"));
        Assert.NotNull(model.GetComponent<Animator>()?.Controller);

        // Both closed eyes have a first child for the tears, hidden at rest.
        foreach (var eye in new[] { "zhayan_right", "zhayan_left" })
        {
            var closed = Descendant(model, eye);
            Assert.True(closed.ChildCount >= 1);
            Assert.False(closed.GetChild(0).ActiveSelf);
        }

        // The chewing burst is one system with exactly two child systems.
        var burst = Descendant(model, "eatClipEffect");
        Assert.NotNull(burst.GetComponent<ParticleSystem>());
        // Counts direct children that carry a ParticleSystem; a child without one does not matter,
        // and a system nested deeper is not counted.
        Assert.Equal(2, burst.Children.Count(c => c.GetComponent<ParticleSystem>() is not null));

        // The spray can's second child is the jet; three paint patches on the face.
        var can = Descendant(model, "pengwuEffect");
        Assert.True(can.ChildCount >= 2);
        Assert.NotNull(can.GetChild(1).GetComponent<ParticleSystem>());
        Assert.Equal(3, Descendant(model, "sprayAtFaceAll").ChildCount);
        foreach (var overlay in new[] { "cakeAtFaceAll", "waterAtFaceAll", "eggAtFaceAll" })
        {
            Assert.NotEmpty(Descendant(model, overlay).Children);
        }

        // The sour face and nose have a second material.
        var rig = model.GetComponent<CharacterRig>()!;
        // Compares references, not colours: the rig must hold the very material the renderer
        // shows, not an equal copy.
        Assert.Same(rig.FaceMaterial, Descendant(model, "faceSkin").GetComponent<MeshRenderer>()!.Material);
        Assert.Same(rig.NoseMaterial, Descendant(model, "noseSkin").GetComponent<MeshRenderer>()!.Material);
        Assert.NotNull(rig.FaceColorMaterial);
        // Compares colours by value, because a second material of the same colour would pass a
        // reference check and yet show no change.
        Assert.NotEqual(rig.FaceMaterial!.Color, rig.FaceColorMaterial!.Color);
        Assert.NotNull(rig.NoseColorMaterial);
    }

    /// <summary>
    /// One animator serves the whole list, so each round has to end in Idle; otherwise the next
    /// trigger would start from some other state and its check would prove nothing.
    /// </summary>
    [Fact]
    public void Every_trigger_leaves_Idle_and_idle_brings_it_back()
    {
        using var host = HeadlessHost.CreateTemporary();
        var model = CharacterBuilder.Build(host.World.CreateObject("Stage"), CharacterLooks.For("SkinBoy"), new CharacterKit());
        var animator = model.GetComponent<Animator>()!;
        host.Step(2);
        Assert.Equal("Idle", animator.CurrentStateName);

        foreach (var trigger in Triggers)
        {
            animator.SetTrigger(trigger);
            // Long enough for the trigger to be taken, short enough that a gesture which ends by
            // itself is still playing. The way back gets half a second.
            host.Step(3);
            Assert.NotEqual("Idle", animator.CurrentStateName);
            animator.SetTrigger("idle");
            host.StepSeconds(0.5f);
            Assert.Equal("Idle", animator.CurrentStateName);
        }

        // Gestures settle back into Idle on their own.
        animator.SetTrigger("clickYes");
        // No "idle" trigger is set this time, so the return has to come from the animator itself
        // within the limit of 300.
        host.StepUntil(() => animator.CurrentStateName == "Idle", 300, "clickYes back to Idle");
    }

    [Fact]
    public void The_face_rig_rests_on_the_face_at_the_reset_values_and_its_rolls_lift_the_inner_ends()
    {
        using var host = HeadlessHost.CreateTemporary();
        var model = CharacterBuilder.Build(host.World.CreateObject("Stage"), CharacterLooks.For("SkinGirl"), new CharacterKit());
        var forward = model.Transform.Forward;
        // The roll's sign flips between right and left because the two sides mirror each other:
        // +23 lifts the inner end on one side, -23 on the other.
        foreach (var (name, rest, roll) in new[]
        {
            ("zhayan_right", new Vector3(-30f, 180f, 0f), new Vector3(-30f, 180f, 23f)),
            ("zhayan_left", new Vector3(-30f, 180f, 0f), new Vector3(-30f, 180f, -23f)),
            ("meimao_you", new Vector3(-30f, 0f, 0f), new Vector3(-30f, 0f, 8f)),
            ("meimao_zuo", new Vector3(-30f, 0f, 0f), new Vector3(-30f, 0f, -8f)),
        })
        {
            var part = Descendant(model, name).Transform;
            // The check below leaves room for the 30 degree tilt: on a parent aligned with the
            // face it gives cos 30 = 0.87, above 0.75. The absolute value accepts either facing,
            // as the eyelids are turned 180 degrees about Y and the brows are not.
            part.LocalEulerAngles = rest;

            // Flat on the face: its plane faces the way the face does, its long side level.
            Assert.True(MathF.Abs(Vector3.Dot(part.TransformDirection(Vector3.UnitZ), forward)) > 0.75f, name + " lies across the face");
            // The sine of the slope for an unscaled direction, so 0.05 allows about 3 degrees.
            Assert.True(MathF.Abs(part.TransformDirection(Vector3.UnitX).Y) < 0.05f, name + " is level at rest");
            var (innerRest, _) = InnerEnd(part);
            part.LocalEulerAngles = roll;
            var (innerRolled, _) = InnerEnd(part);
            // At unit scale an 8 degree roll lifts a point 0.04 from the pivot by 0.04 * sin 8 =
            // 0.0056, or about 0.0048 after the 30 degree tilt, so 0.003 separates a real lift
            // from rounding.
            Assert.True(innerRolled.Y > innerRest.Y + 0.003f, name + " lifts its inner end when rolled");
        }

        // The laughing and sad mouths have a mouth's size at the scales the game gives them.
        foreach (var (name, scale) in new[] { ("mouth_Happy", new Vector3(0.01f, 0.008f, 0.01f)), ("mouth_Sad", new Vector3(0.01f, 0.01f, 0.0015f)) })
        {
            var mouth = Descendant(model, name);
            // Has to be set before measuring, since LossyScale combines it with the parents'
            // scales. The sizes are taken along the mesh's own X and Y, so the small Z of the sad
            // mouth does not affect them.
            mouth.Transform.LocalScale = scale;
            var positions = mouth.GetComponent<MeshRenderer>()!.Mesh!.Positions;
            var width = (positions.Max(p => p.X) - positions.Min(p => p.X)) * mouth.Transform.LossyScale.X;
            var height = (positions.Max(p => p.Y) - positions.Min(p => p.Y)) * mouth.Transform.LossyScale.Y;
            Assert.InRange(width, 0.06f, 0.2f);
            Assert.InRange(height, 0.015f, 0.12f);
        }
    }

    /// <summary>The end of a face part nearer the middle of the face, in world space.</summary>
    private static (Vector3 Inner, Vector3 Outer) InnerEnd(Transform part)
    {
        // Takes points 0.04 either side of the pivot along the part's X axis and calls the one
        // with the smaller world |X| the inner one: with X at 0.02 and 0.10, the first. This holds
        // only while the face is centred on world X = 0.
        var a = part.TransformPoint(new Vector3(0.04f, 0f, 0f));
        var b = part.TransformPoint(new Vector3(-0.04f, 0f, 0f));
        return MathF.Abs(a.X) < MathF.Abs(b.X) ? (a, b) : (b, a);
    }
}
