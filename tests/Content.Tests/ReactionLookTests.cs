/*
 * Plays the reactions on real characters in a headless host and checks what would be seen:
 * colours, positions, scales and which parts are drawn. Tests that need the game's flow start from
 * PlayRoom, reach the character through GMManager, fire a reaction and step the clock to the
 * moment of interest. Tests of shape alone build a character or its hair directly and compare
 * vertices with the head's ellipsoid. Named and Drawn serve the face and hair tests, and
 * LowestOverTable serves the vomit test.
 */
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
        // The content folder is set before the scene is built, and three frames run before anyone
        // reads GMManager.Instance.npcCtr. The caller disposes the host.
        var host = HeadlessHost.CreateTemporary();
        ContentFolders.Of(host.World).BaseFolder = content.Folder;
        GameScene.Build(host.World);
        host.Step(3);
        return host;
    }

    [Fact]
    public void The_bomb_smudges_the_face_without_covering_its_skin_and_the_soot_fades_all_together()
    {
        using var host = PlayRoom();
        var npc = GMManager.Instance.npcCtr!;
        // The clean skin colour has to be read before the blast, as each later check measures the
        // face against it.
        var skin = npc.faceSkin!.Material!.Color;
        var parts = npc.bombEffect!.SelfAndDescendants();
        var smudges = parts.Single(o => o.Name == "Smudges").GetComponent<MeshRenderer>()!;
        var frizz = parts.Single(o => o.Name == "Frizz").GetComponent<MeshRenderer>()!;

        npc.BombEffectEvent(null);
        host.StepSeconds(0.5f);
        Assert.True(smudges.SceneObject.ActiveInHierarchy, "the smudges come with the blast");
        Assert.False(parts.Any(o => o.Name == "Soot"), "no shell of soot over the head");
        var face = npc.faceSkin.Material!.Color;
        // Each channel must keep more than 70 percent of its clean value, so a strong tint in one
        // channel fails as well as a general darkening.
        Assert.True(face.R > skin.R * 0.7f && face.G > skin.G * 0.7f && face.B > skin.B * 0.7f, $"the skin keeps its tone ({skin} is now {face})");

        // Through the fade the smudges, the singed hair and the dusting on the skin thin in step.
        host.StepSeconds(NPCCtr.BombSootSeconds + (GMManager.PaintFadeSeconds / 2f) - 0.5f);
        // The clock now stands halfway through the fade, as the half second already spent was
        // subtracted from the wait. The red lost from the skin is divided by the dusting's alpha
        // times its coverage to put it on the same scale as the soot: were that product 0.2, skin
        // at 0.9 of its red would give 0.5.
        var dust = (1f - (npc.faceSkin.Material!.Color.R / skin.R)) / (NPCCtr.BombDust.A * SpherePainter.Coverage);
        // An alpha of 0.62 counts as 1 here, so 0.31 reads as half faded.
        var soot = smudges.Material!.Color.A / 0.62f;
        Assert.InRange(soot, 0.2f, 0.8f);
        // The hair must follow the smudges within 0.05, while the dusting on the skin is allowed
        // 0.2 either way.
        Assert.InRange(frizz.Material!.Color.A, soot - 0.05f, soot + 0.05f);
        Assert.InRange(dust, soot - 0.2f, soot + 0.2f);

        // Together with the earlier waits this ends 0.05 seconds after the fade is due to finish.
        host.StepSeconds((GMManager.PaintFadeSeconds / 2f) + 0.05f);
        Assert.True(smudges.Material.Color.A < 0.01f, "the smudges have faded");
        // The colour must come back exactly, since any leftover tint would add up over repeated
        // blasts.
        Assert.Equal(skin, npc.faceSkin.Material!.Color);
    }

    [Fact]
    public void The_bomb_goes_off_with_a_bright_starburst_in_front_of_the_face_that_is_soon_gone()
    {
        using var host = PlayRoom();
        var npc = GMManager.Instance.npcCtr!;
        var star = npc.bombEffect!.SelfAndDescendants().Single(o => o.Name == "BangStar");
        var burst = star.SelfAndDescendants().Single(o => o.Name == "Burst").GetComponent<MeshRenderer>()!;

        npc.BombEffectEvent(null);
        // Waiting for the scale rather than for a fixed time catches the star near its largest,
        // whatever the speed of its pop.
        host.StepUntil(() => star.ActiveInHierarchy && star.Transform.LocalScale.X > 0.9f, 60, "the starburst at its full size");

        Assert.Equal(Color.White, burst.Material!.Color);
        var camera = Camera.GetMain(host.World)!.Transform.Position;
        // Being nearer to the camera than the face is what stands for being in front of it.
        Assert.True(Vector3.Distance(star.Transform.Position, camera) < Vector3.Distance(npc.faceSkin!.Transform.Position, camera), "the starburst is in front of the face");

        host.StepSeconds(1f);
        Assert.False(burst.SceneObject.ActiveInHierarchy, "the starburst has gone");
    }

    /// <summary>The ask table's cloth top in the room, and the table's reach over the floor.</summary>
    private const float ClothTop = Content.Models.Room.RoomBuilder.TableTop + 0.015f;

    /// <summary>
    /// Bounds the tabletop in world X and Z. Points outside are ignored, so whatever falls beside
    /// the table may drop to the floor without failing the test.
    /// </summary>
    private static bool OverAskTable(Vector3 p) => MathF.Abs(p.X) < 0.85f && p.Z is > -2.75f and < -1.45f;

    /// <summary>The lowest point over the table of a tree's shown meshes (box corners) and live particles.</summary>
    private static float LowestOverTable(SceneObject root)
    {
        // This value is returned unchanged when nothing is over the table, and callers can take it
        // as very high up.
        var lowest = float.MaxValue;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Mesh is not { } mesh || !renderer.Enabled)
            {
                continue;
            }

            var (lo, hi) = mesh.Bounds;
            // The three bits of the counter choose low or high for X, Y and Z: corner 5, binary
            // 101, is high X, low Y, high Z. A turned mesh's box can reach lower than the mesh
            // itself, so the measure errs on the strict side.
            for (var corner = 0; corner < 8; corner++)
            {
                var p = renderer.Transform.TransformPoint(new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z));
                lowest = OverAskTable(p) ? MathF.Min(lowest, p.Y) : lowest;
            }
        }

        foreach (var system in root.GetComponentsInChildren<Engine.Particles.ParticleSystem>())
        {
            foreach (var particle in system.Particles)
            {
                // Particles simulated in local space need the system's transform to reach world
                // space; the others are there already.
                var p = system.SimulationSpace == Engine.Particles.SimulationSpace.Local ? system.Transform.TransformPoint(particle.Position) : particle.Position;
                lowest = OverAskTable(p) ? MathF.Min(lowest, p.Y) : lowest;
            }
        }

        return lowest;
    }

    [Fact]
    public void The_vomit_lands_on_the_cloth_and_never_sinks_through_the_table()
    {
        using var host = PlayRoom();
        var npc = GMManager.Instance.npcCtr!;
        npc.DarkCuisineEvent("item10022", null);
        host.StepUntil(() => npc.vomitEffect!.ActiveInHierarchy, 600, "the retch");

        var lowest = float.MaxValue;
        var landed = false;
        // The effect is measured after each frame until it is switched off, so a piece that dips
        // through the table for a single frame is still caught. The loop depends on the reaction
        // switching its effect off.
        while (npc.vomitEffect!.ActiveInHierarchy)
        {
            host.Step();
            var low = LowestOverTable(npc.vomitEffect);

            lowest = MathF.Min(lowest, low);
            // Coming within 0.06 of the cloth in any one frame is enough, and the flag then stays
            // set.
            landed |= low < ClothTop + 0.06f;
        }

        // If nothing ever came over the table the lowest point would still be the huge starting
        // value and pass here; the landing check after it catches that case.
        Assert.True(lowest >= ClothTop - 0.01f, $"nothing of the vomit goes below the cloth (lowest {lowest}, cloth {ClothTop})");
        Assert.True(landed, $"the vomit comes down onto the table (lowest {lowest})");
    }

    [Fact]
    public void The_speech_bubble_fits_its_new_words_from_its_first_frame_and_only_grows_as_it_pops()
    {
        using var host = PlayRoom();
        var npc = GMManager.Instance.npcCtr!;
        var box = npc.Dialog_box!.Transform;
        var bubble = npc.Dialog_box.FindChild("Dialog")!.GetComponent<Engine.UI.RectTransform>()!;
        // Short words are shown and taken away first, so the bubble has an old, smaller size to
        // carry over. Without this, a bubble refitted one frame late could go unnoticed.
        npc.ChangeNPCSay("Hi!", true, true);
        host.StepSeconds(1.5f);
        npc.ChangeNPCSay(string.Empty, false, true);
        host.StepSeconds(1f);

        npc.ChangeNPCSay("Oh no, that looks awful!", true, true);
        var shown = new List<(float Scale, Vector2 Size)>();
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            // Frames before the pop have zero scale and show nothing, so the list begins with the
            // first visible frame.
            if (box.LocalScale.X > 0f)
            {
                shown.Add((box.LocalScale.X, bubble.Size));
            }
        }

        Assert.True(shown.Count > 10 && shown[^1].Scale > 0.99f, "the bubble has popped up");
        // The settled size at the end serves as the right one, and each visible frame must match
        // it exactly.
        var fitted = shown[^1].Size;
        for (var i = 0; i < shown.Count; i++)
        {
            Assert.True(shown[i].Size == fitted, $"frame {i} of the pop: the bubble is {shown[i].Size}, the words need {fitted}");
            // The scale may hold still between frames but not fall, so a pop that overshoots and
            // settles back fails.
            Assert.True(i == 0 || shown[i].Scale >= shown[i - 1].Scale, $"frame {i} of the pop: the bubble shrank");
        }
    }

    [Fact]
    public void The_cake_wedge_is_stuck_in_the_cheek_it_sits_on_not_held_beside_it()
    {
        using var host = HeadlessHost.CreateTemporary();
        var model = CharacterBuilder.Build(host.World.CreateObject("Stage"), CharacterLooks.For("SkinBoy"), new CharacterKit());
        var wedge = model.SelfAndDescendants().Single(o => o.Name == "CakeSponge").GetComponent<MeshRenderer>()!.Mesh!;
        var c = CharacterBuilder.HeadCentre;
        var r = CharacterBuilder.HeadRadii;
        // Dividing by the radii turns the head's ellipsoid into a unit sphere, so a length under 1
        // is inside: a point half a radius out along one axis gives 0.5. This needs the mesh's
        // vertices and the head's centre to share one space.
        var inside = wedge.Positions.Count(p => ((p - c) / r).Length() < 1f);

        // Its point in the skin, the rest of it out of the face, and all of it in front of the
        // cheek, where the camera sees it against the face rather than off the head's edge.
        Assert.InRange(inside, 1, wedge.Positions.Length / 3);
        // Each vertex stays on the positive X side of the head's centre and short of 90 percent of
        // its half width.
        Assert.All(wedge.Positions, p => Assert.InRange(p.X - c.X, 0f, r.X * 0.9f));
        Assert.True(wedge.Positions.Average(p => p.Z - c.Z) > r.Z * 0.6f, "the wedge stands on the front of the cheek");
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
        // The drift's offset length is the farthest a piece may stray from where it was built.
        var reach = moving.GetComponent<Drift>()!.Offset.Length();

        // Everything between the holder and the piece on, as the game shows it.
        for (var o = moving; o != model; o = o.Parent!)
        {
            // The walk goes up from the mover and stops before the model, because a piece only
            // runs when its parents are active too.
            o.SetActive(true);
        }

        var ups = 0;
        var downs = 0;
        var last = piece.LocalPosition.Y;
        for (var frame = 0; frame < 180; frame++)
        {
            host.Step();
            var y = piece.LocalPosition.Y;
            // The small slack covers float rounding at the far end of the drift.
            Assert.InRange(Vector3.Distance(piece.LocalPosition, built), 0f, reach + 1e-4f);
            // Here ups means with the expected way, not upward: for a way of -1, going from 1.00
            // to 0.98 counts as one. A frame without movement has sign 0 and is counted on neither
            // side.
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
        // A jump back to the start shows as a move against the way. At least one proves that the
        // motion repeats, and the upper limit rules out jitter.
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
        { "bomb", 1f, ["Dazed", "Smudges", "Frizz"], ["Squeezed", "CalmLid", "mouth_Sad"] },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Each_face_shows_its_own_eyes_and_mouth_and_gives_the_plain_face_back_after(string face, float seconds, string[] drawn, string[] hidden)
    {
        using var host = PlayRoom();
        var npc = GMManager.Instance.npcCtr!;
        // The face is set before any reaction. The crying and laughing rows have no case in the
        // switch, so they are judged on this face alone.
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
            // A name can belong to several parts, such as one for each eye: all must show when
            // wanted, and not one may show when unwanted.
            Assert.True(Named(npc, name).All(Drawn), $"{face}: {name} is drawn");
        }

        foreach (var name in hidden)
        {
            Assert.False(Named(npc, name).Any(Drawn), $"{face}: {name} is not drawn");
        }

        // Once the reaction is over the resting face comes back whole.
        host.StepSeconds(8f);
        // The reaction must have let go of the face by now, or this change would not bring the
        // resting smile back.
        npc.FaceChange("FaceNormal");
        host.Step(2);
        Assert.True(Named(npc, "mouth_Smile").All(Drawn), $"after {face}: the resting smile is drawn");
        Assert.False(Named(npc, "Pucker").Concat(Named(npc, "Swirls")).Concat(Named(npc, "Dazed")).Any(Drawn), $"after {face}: no reaction face is left");
    }

    /// <summary>
    /// An empty result fails at once; otherwise a misspelt part name would satisfy All, and would
    /// pass as not drawn.
    /// </summary>
    private static List<SceneObject> Named(NPCCtr npc, string name)
    {
        var found = npc.SceneObject.SelfAndDescendants().Where(o => o.Name == name).ToList();
        Assert.NotEmpty(found);
        return found;
    }

    /// <summary>
    /// A part counts only if its whole chain of parents is active and its own mesh renderer is
    /// enabled; an object without one is never drawn.
    /// </summary>
    private static bool Drawn(SceneObject part) =>
        part.ActiveInHierarchy && part.GetComponent<MeshRenderer>() is { Enabled: true };

    public static readonly TheoryData<string, bool> SkinsDryAndWet = new()
    {
        { "SkinBoy", false }, { "SkinBoy", true }, { "SkinGirl", false }, { "SkinGirl", true }, { "SkinChef", false },
        { "SkinPirate", true }, { "SkinAstronaut", false }, { "SkinAstronaut", true }, { "SkinKing", false }, { "SkinKing", true },
    };

    [Theory]
    [MemberData(nameof(SkinsDryAndWet))]
    public void The_hair_lies_on_the_head_and_stands_out_from_it_only_a_little(string skin, bool wet)
    {
        var mesh = CharacterHair.Build(CharacterLooks.For(skin), wet);
        var r = CharacterBuilder.HeadRadii;
        var c = CharacterBuilder.HeadCentre;
        var (lo, hi) = mesh.Bounds;
        // A single NaN or infinity makes the whole sum non-finite, so one check covers all six
        // bounds.
        Assert.True(float.IsFinite(lo.X + lo.Y + lo.Z + hi.X + hi.Y + hi.Z), $"{skin}: the hair's bounds are finite ({lo}, {hi})");

        // A little over the head all round (the pigtails and curls stand off the sides), never
        // far above the crown, where it would reach the speech bubble.
        Assert.InRange(hi.Y - c.Y, r.Y, r.Y * (wet ? 1.2f : 1.35f));
        // Takes the wider of the two sides, so hair that stands off on one side only is still held
        // to the limit.
        Assert.InRange(MathF.Max(hi.X, -lo.X), r.X * 0.95f, r.X * 1.6f);
        foreach (var p in mesh.Positions)
        {
            // In units of the head's radii 1 is the surface, so hair may sink in by less than a
            // quarter of the way to the centre.
            var d = (p - c) / r;
            Assert.True(d.Length() > 0.75f, $"{skin}: no hair sinks deep into the head ({p})");
        }
    }

    [Fact]
    public void Soaked_hair_takes_the_place_of_the_dry_hair_and_gives_it_back_when_dry()
    {
        using var host = PlayRoom();
        var npc = GMManager.Instance.npcCtr!;
        npc.WaterAtFace(true);
        host.Step(2);
        Assert.True(Named(npc, "WaterHair").All(Drawn), "the soaked hair shows");
        // Both sets of hair cover the same head, so the swap has to hide one as well as show the
        // other.
        Assert.False(Named(npc, CharacterBuilder.HairName).Any(Drawn), "the dry hair is not drawn under it");

        npc.WaterAtFace(false);
        host.Step(2);
        Assert.True(Named(npc, CharacterBuilder.HairName).All(Drawn), "the dry hair is back");
    }

    [Fact]
    public void The_character_show_wears_a_mess_only_on_a_crying_face()
    {
        var worn = CharacterShow.Beats.Where(b => b.Overlay.Length > 0).ToList();
        // The count makes sure there is something to check, as the next assertion would pass on an
        // empty list. Adding or dropping an overlay in the show means changing this number.
        Assert.Equal(4, worn.Select(b => b.Overlay).Distinct().Count());
        Assert.All(worn, b => Assert.Equal("FaceSad", b.Face));
    }
}
