/*
 * Runs the play scene on the shared content build and checks that GMManager and its two characters
 * hold the references their reactions drive, and that eating and the bomb have their effect on the
 * models. Room prepares the scene, and GMManager.Instance is read after it. The wiring test reads
 * fields by name through reflection, so a renamed field shows up when the test runs, not when it
 * compiles. The reaction tests raise an event on the ask character, step the host for a set time
 * and then measure the result.
 */
using System.Numerics;
using Content.Models.Characters;
using Content.Scenes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Content.Tests;

/// <summary>
/// The director on the real play scene: the characters it dresses from the skin models have every
/// part their reactions drive, the room hands it the props it animates, and the reactions show
/// on the real models (the eaten copy from the resources folder, the bomb's blackening).
/// </summary>
[Collection(BuiltContentCollection.Name)]
public sealed class DirectorWiringTests(BuiltContent content)
{
    /// <summary>Scene references of the character that its face, bubble, button and reactions use.</summary>
    private static readonly string[] CharacterFields =
    [
        "m_ani", "sayText", "Dialog_box", "meimao_you", "meimao_zuo", "yanjing_you", "yanjing_zuo",
        "mouth_Happy", "zhayan_right", "zhayan_left", "mouth_Smile", "mouth_Sad", "m_canvas",
        "SprayBT", "SprayBTUp", "dialayOut", "resultEffect",
        "lajiaoFireEffect", "lajiaoFireEffect_Right", "lajiaoFireEffect_Left", "lajiaoFireEffect_Up",
        "pengwuEffect", "pengwuEffectSpray", "bombEffect", "EatFoodPos", "eatClipEffect",
        "ItemPosAnswerModePos", "vomitEffect", "faceColorMater", "noseColorMater", "faceOrignMater",
        "faceSkin", "noseSkin",
    ];

    /// <summary>
    /// Names of public GMManager fields, matched exactly through reflection. The cake explosion
    /// arrays are not listed because the test checks their lengths instead.
    /// </summary>
    private static readonly string[] DirectorFields =
    [
        "npcCtr", "npcCtr_AnswerMode", "shelfCamPos", "askModeHand", "answerModeHand", "answerModeQuad",
        "answerLemonEffect", "answerSprayEffect", "answerlajiaoFireEffect", "answerBombEffect",
        "answerYellowFoodEffect", "answerGreenFoodEffect", "answerBlueFoodEffect", "AskCakeObiEmitter",
        "EffectTempPool", "bgMask", "Telescope", "Mask", "hand_Collect", "gameKey", "gameKeyAnswer",
        "NPCPool", "bodyPaintEffect", "bodyPaintEffectScript", "PaintClearEffect",
    ];

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private HeadlessHost Room()
    {
        var host = HeadlessHost.CreateTemporary();
        // Set before the scene is built, so that whatever it loads comes from this build. The
        // steps afterwards let the director finish dressing its characters before a test reads
        // them.
        ContentFolders.Of(host.World).BaseFolder = content.Folder;
        GameScene.Build(host.World);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// GetField without flags finds public fields only, so a private field or a property is
    /// reported as missing. A missing field throws, while an unset one returns null for the caller
    /// to judge.
    /// </summary>
    private static object? Field(object owner, string name) =>
        (owner.GetType().GetField(name) ?? throw new Xunit.Sdk.XunitException($"{owner.GetType().Name} has no field {name}")).GetValue(owner);

    /// <summary>The scene object a reference stands for, if it is one.</summary>
    private static SceneObject? ObjectOf(object? value) => value switch
    {
        SceneObject o => o,
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        _ => null,
    };

    [Fact]
    public void Both_characters_the_director_dresses_have_every_part_and_the_room_every_prop()
    {
        using var host = Room();
        var director = GMManager.Instance;
        foreach (var name in DirectorFields)
        {
            Assert.True(Field(director, name) is not null, $"GMManager.{name} is not set");
        }

        Assert.Equal(3, director.AskCakeExplosionEffect.Length);
        Assert.Equal(3, director.AnswerCakeExplosionEffect.Length);
        Assert.NotNull(director.bodyPaintEffect!.GetComponent<SpherePainter>());
        Assert.NotNull(director.npcCtr!.SprayBT!.GetComponent<SprayBTCtr>());

        foreach (var npc in new[] { director.npcCtr!, director.npcCtr_AnswerMode! })
        {
            var model = npc.SceneObject;
            // Both characters have to be direct children of the pool.
            Assert.Same(director.NPCPool, model.Parent);
            // The ask character is checked for the whole list; the answer character is excused
            // from faceOrignMater and pengwuEffectSpray.
            foreach (var name in CharacterFields.Where(f => !npc.isAnswerModeNPC || f is not ("faceOrignMater" or "pengwuEffectSpray")))
            {
                var value = Field(npc, name);
                Assert.True(value is not null, $"{model.Name}.{name} is not set");

                // Everything but the room's big button is the character's own, not the skin model it was copied from.
                if (ObjectOf(value) is { } part && name is not ("SprayBT" or "SprayBTUp"))
                {
                    // Materials get no further than the null check, because ObjectOf returns null
                    // for anything that is not a scene object, transform or component. The two
                    // spray button fields are exempt since they point at the room's button.
                    Assert.True(part == model || part.IsDescendantOf(model), $"{model.Name}.{name} points outside the character ({part.Path})");
                }
            }

            Assert.Equal(3, npc.sprayAtFaceAll.Length);
            foreach (var overlay in new[] { npc.sprayAtFaceAll, npc.cakeAtFaceAll, npc.waterAtFaceAll, npc.eggAtFaceAll })
            {
                Assert.NotEmpty(overlay);
                Assert.All(overlay, piece => Assert.True(piece.IsDescendantOf(model)));
            }

            // For the ask character, the spray reference has to be the can's second child, the
            // same one the model test expects to be the jet.
            Assert.Same(npc.pengwuEffect!.GetChild(1), npc.isAnswerModeNPC ? npc.pengwuEffect.GetChild(1) : npc.pengwuEffectSpray);
            Assert.Same(model.GetComponent<CharacterRig>()!.FaceColorMaterial, npc.faceColorMater);
        }

        // The button belongs to the room, so both characters share one instance.
        Assert.Same(director.npcCtr!.SprayBT, director.npcCtr_AnswerMode!.SprayBT);
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData(10001, 0.0015f, 0.1f, 0.3f)]
    [InlineData(10002, 0.0015f, 0.1f, 0.3f)]
    [InlineData(10011, 0.001f, 0.06f, 0.2f)]
    public void The_eaten_copy_from_the_resources_folder_is_a_bite_in_front_of_the_mouth(int item, float scale, float least, float most)
    {
        using var host = Room();
        var npc = GMManager.Instance.npcCtr!;
        // Set before the event is raised, since it is state on the director and not an argument of
        // the event.
        GMManager.Instance.curUseItemID = item;
        // Item 10011 takes the lemon reaction, the other rows the common eating one; hence its own
        // scale and size range.
        if (item == 10011)
        {
            npc.LemonEffectEvent("item" + item, null);
        }
        else
        {
            npc.CommonEatGoodEvent("item" + item, null, true);
        }

        host.StepSeconds(0.6f);
        var mouth = npc.EatFoodPos!.SceneObject;
        // Exactly one: none would mean the copy has not appeared or is already gone, two that an
        // earlier one was left behind.
        Assert.Equal(1, mouth.ChildCount);
        var copy = mouth.GetChild(0);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(scale), copy.Transform.LocalScale);

        // Every vertex is taken to world space, so the size below includes the scales of the copy
        // and all its parents.
        var corners = copy.GetComponentsInChildren<MeshRenderer>()
            .SelectMany(r => r.Mesh!.Positions.ToArray().Select(p => r.Transform.TransformPoint(p))).ToArray();
        Assert.NotEmpty(corners);
        // Each fold starts from the opposite extreme, so the first corner replaces it. The longest
        // side of the resulting box is what counts: for item 10001 it has to lie between 0.1 and
        // 0.3.
        var size = corners.Aggregate(new Vector3(float.MinValue), Vector3.Max) - corners.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), least, most);

        // In front of the face, where the mouth is, not inside the head.
        var face = npc.faceSkin!.Transform.Position;
        // The mean of the vertices, not the middle of the box, so it leans towards finely meshed
        // areas.
        var centre = corners.Aggregate(Vector3.Zero, (a, b) => a + b) / corners.Length;
        // The dot product with the forward direction measures how far the copy is in front of the
        // face, whatever its offset sideways or in height.
        Assert.True(Vector3.Dot(centre - face, npc.Transform.Forward) > 0.2f, "the copy sits in front of the face");
        Assert.True(centre.Y < face.Y, "the copy is at the mouth, below the middle of the face");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_bomb_dusts_the_ask_character_and_the_paint_lets_go_after_its_fade()
    {
        using var host = Room();
        var director = GMManager.Instance;
        var npc = director.npcCtr!;
        var face = npc.faceSkin!;
        // Both materials are remembered before the bomb, as the later checks compare instances:
        // one has to be swapped and come back, the other has to stay put.
        var own = face.Material!;
        var answerFace = director.npcCtr_AnswerMode!.faceSkin!;
        var answerOwn = answerFace.Material;

        npc.BombEffectEvent(null);
        host.Step(2);
        // The soot has to arrive as another material on the renderer; the character's own one
        // stays available for comparison.
        Assert.NotSame(own, face.Material);
        var painted = face.Material!.Color;
        // Darker, but by less than 30 percent: an own red of 0.8 has to end up between 0.56 and
        // 0.8. Red alone stands for the tone.
        Assert.True(painted.R < own.Color.R && painted.R > own.Color.R * 0.7f, $"the face is dusted, its tone kept ({own.Color} is now {painted})");
        Assert.Same(answerOwn, answerFace.Material);

        // The soot time and the fade time run one after the other, with 0.2 seconds to spare.
        host.StepSeconds(NPCCtr.BombSootSeconds + GMManager.PaintFadeSeconds + 0.2f);
        Assert.False(director.bodyPaintEffect!.ActiveSelf);
        // The very instance from before has to be back, not a copy with the same colour.
        Assert.Same(own, face.Material);
    }
}
