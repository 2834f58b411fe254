using System.Numerics;
using Content.Galleries;
using Content.Models.Characters;
using Content.Scenes;
using Engine;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Content.Tests;

/// <summary>The parts of the reactions that make them read: what stays bright, what keeps moving, what face a mess is worn with.</summary>
[Collection(BuiltContentCollection.Name)]
public sealed class ReactionLookTests(BuiltContent content)
{
    /// <summary>The play room built from the content, its characters up.</summary>
    private HeadlessHost PlayRoom()
    {
        var host = HeadlessHost.CreateTemporary();
        ContentFolders.Of(host.World).BaseFolder = content.Folder;
        GameScene.Build(host.World);
        host.Step(3);
        return host;
    }

    [Fact]
    public void The_bomb_leaves_its_white_eyes_bright_while_it_blackens_the_rest()
    {
        using var host = PlayRoom();
        var npc = GMManager.Instance.npcCtr!;
        var whites = npc.bombEffect!.SelfAndDescendants().Single(o => o.Name == "Whites");
        var glow = whites.GetComponent<MeshRenderer>()!.Material;

        npc.BombEffectEvent(null);
        host.StepUntil(() => whites.ActiveInHierarchy, 30, "the white eyes open");
        host.Step(2);

        var face = npc.faceSkin!.Material!.Color;
        Assert.True(face.R + face.G + face.B < 0.6f, $"the face is blackened ({face})");
        Assert.Same(glow, whites.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(Color.White, glow!.Color);
    }

    [Fact]
    public void The_bomb_goes_off_with_a_bright_starburst_in_front_of_the_blackened_face_that_is_soon_gone()
    {
        using var host = PlayRoom();
        var npc = GMManager.Instance.npcCtr!;
        var star = npc.bombEffect!.SelfAndDescendants().Single(o => o.Name == "BangStar");
        var burst = star.SelfAndDescendants().Single(o => o.Name == "Burst").GetComponent<MeshRenderer>()!;

        npc.BombEffectEvent(null);
        host.StepUntil(() => star.ActiveInHierarchy && star.Transform.LocalScale.X > 0.9f, 60, "the starburst at its full size");

        var face = npc.faceSkin!.Material!.Color;
        Assert.True(face.R + face.G + face.B < 0.6f, $"the face is blackened ({face})");
        Assert.Equal(Color.White, burst.Material!.Color);
        var camera = Camera.GetMain(host.World)!.Transform.Position;
        Assert.True(Vector3.Distance(star.Transform.Position, camera) < Vector3.Distance(npc.faceSkin.Transform.Position, camera), "the starburst is in front of the face");

        host.StepSeconds(1f);
        Assert.False(burst.SceneObject.ActiveInHierarchy, "the starburst has gone");
    }

    /// <summary>Each moving piece, by its holder's path under the character, and which way it goes.</summary>
    public static readonly TheoryData<string, string, float> Movers = new()
    {
        { "waterAtFaceAll", "Falling", -1f },
        { "bombEffect", "Puffs", 1f },
    };

    [Theory]
    [MemberData(nameof(Movers))]
    public void Drops_and_puffs_keep_moving_their_way_and_start_over_near_where_they_were_built(string holder, string mover, float way)
    {
        using var host = HeadlessHost.CreateTemporary();
        var model = CharacterBuilder.Build(host.World.CreateObject("Stage"), CharacterLooks.For("SkinBoy"), new CharacterKit());
        var root = model.SelfAndDescendants().Single(o => o.Name == holder);
        var moving = root.SelfAndDescendants().Single(o => o.Name == mover);
        var piece = moving.GetChild(0).Transform;
        var built = piece.LocalPosition;
        var reach = moving.GetComponent<Drift>()!.Offset.Length();

        // Everything between the holder and the piece on, as the game shows it.
        for (var o = moving; o != model; o = o.Parent!)
        {
            o.SetActive(true);
        }

        var ups = 0;
        var downs = 0;
        var last = piece.LocalPosition.Y;
        for (var frame = 0; frame < 180; frame++)
        {
            host.Step();
            var y = piece.LocalPosition.Y;
            Assert.InRange(Vector3.Distance(piece.LocalPosition, built), 0f, reach + 1e-4f);
            if (MathF.Sign(y - last) == MathF.Sign(way))
            {
                ups++;
            }
            else if (y != last)
            {
                downs++;
            }

            last = y;
        }

        Assert.True(ups > downs * 5, $"{mover} moves its way most of the time ({ups} with, {downs} against)");
        Assert.InRange(downs, 1, 20);
    }

    /// <summary>
    /// A face, or a reaction played on the crying face the game meets a prank with, some seconds
    /// in: the parts that must be drawn and those that must not (a calm arc for an eye reads as
    /// laughing, a plain frown under a pucker or a swirl reads as two faces at once).
    /// </summary>
    public static readonly TheoryData<string, float, string[], string[]> Faces = new()
    {
        { "crying", 0.5f, ["Squeezed", "mouth_Sad"], ["CalmLid", "mouth_Happy", "mouth_Smile", "Pucker"] },
        { "laughing", 0.5f, ["CalmLid", "mouth_Happy"], ["Squeezed", "mouth_Sad"] },
        { "lemon", 3f, ["Pucker"], ["Squeezed", "CalmLid", "mouth_Sad", "Swirls"] },
        { "dark cuisine", 3f, ["Swirls"], ["Squeezed", "CalmLid", "mouth_Sad", "mouth_Happy", "Pucker"] },
        { "chili", 3f, ["Scorched", "Squeezed"], ["mouth_Sad", "CalmLid"] },
        { "bomb", 1f, ["Whites"], ["Squeezed", "CalmLid", "mouth_Sad"] },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Each_face_shows_its_own_eyes_and_mouth_and_gives_the_plain_face_back_after(string face, float seconds, string[] drawn, string[] hidden)
    {
        using var host = PlayRoom();
        var npc = GMManager.Instance.npcCtr!;
        npc.FaceChange(face == "laughing" ? "FaceHappy" : "FaceSad");
        switch (face)
        {
            case "lemon":
                npc.LemonEffectEvent("item10011", null);
                break;
            case "dark cuisine":
                npc.DarkCuisineEvent("item10022", null);
                break;
            case "chili":
                npc.LaJiaoFireEffectEvent("item10010", null, false);
                break;
            case "bomb":
                npc.BombEffectEvent(null);
                break;
        }

        host.StepSeconds(seconds);
        foreach (var name in drawn)
        {
            Assert.True(Named(npc, name).All(Drawn), $"{face}: {name} is drawn");
        }

        foreach (var name in hidden)
        {
            Assert.False(Named(npc, name).Any(Drawn), $"{face}: {name} is not drawn");
        }

        // Once the reaction is over the resting face comes back whole.
        host.StepSeconds(8f);
        npc.FaceChange("FaceNormal");
        host.Step(2);
        Assert.True(Named(npc, "mouth_Smile").All(Drawn), $"after {face}: the resting smile is drawn");
        Assert.False(Named(npc, "Pucker").Concat(Named(npc, "Swirls")).Concat(Named(npc, "Whites")).Any(Drawn), $"after {face}: no reaction face is left");
    }

    private static List<SceneObject> Named(NPCCtr npc, string name)
    {
        var found = npc.SceneObject.SelfAndDescendants().Where(o => o.Name == name).ToList();
        Assert.NotEmpty(found);
        return found;
    }

    private static bool Drawn(SceneObject part) =>
        part.ActiveInHierarchy && part.GetComponent<MeshRenderer>() is { Enabled: true };

    [Fact]
    public void The_character_show_wears_a_mess_only_on_a_crying_face()
    {
        var worn = CharacterShow.Beats.Where(b => b.Overlay.Length > 0).ToList();
        Assert.Equal(4, worn.Select(b => b.Overlay).Distinct().Count());
        Assert.All(worn, b => Assert.Equal("FaceSad", b.Face));
    }
}
