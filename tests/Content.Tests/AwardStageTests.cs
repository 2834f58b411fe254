/*
 * Builds the award stage twice in separate temporary worlds, once in a single call and once a
 * piece a frame, and compares the two trees as text. Between pieces it checks that no manager
 * exists yet and that the root's direct children are off.
 */
using System.Text;
using Content.Models.Characters;
using Content.Scenes;
using Engine;
using Engine.Hosting;

namespace Content.Tests;

/// <summary>The award stage built a piece a frame behind the settlement is the stage award mode would build on the spot.</summary>
public sealed class AwardStageTests
{
    [Fact]
    public void A_stage_built_a_piece_a_frame_is_the_stage_built_at_once_and_stays_off_until_it_opens()
    {
        using var whole = HeadlessHost.CreateTemporary();
        var atOnce = AwardStage.Build(whole.World, new CharacterKit());

        using var sliced = HeadlessHost.CreateTemporary();
        var build = AwardStage.Begin(sliced.World, new CharacterKit());
        var pieces = 0;
        // The call that returns false ends the loop uncounted, so pieces holds only the calls
        // after which more work remained.
        while (build.BuildNext())
        {
            pieces++;
            sliced.Step();
            Assert.False(AwardModeMgr.HasInstance, "the manager comes with the last piece");
            Assert.All(sliced.World.Find(AwardStage.RootName)!.Children, c => Assert.False(c.ActiveSelf, $"{c.Name} is on between pieces"));
        }

        var manager = build.Finish();
        Assert.InRange(pieces, 2, 20);
        // A repeated Finish must hand back the same manager, not build a second one.
        Assert.Same(manager, build.Finish());
        Assert.Equal(Dump(atOnce.SceneObject), Dump(manager.SceneObject));
        Assert.NotNull(manager.stage);
        Assert.NotNull(manager.nvzhujue);
        Assert.NotNull(manager.nanzhujue);
        Assert.Empty(sliced.Log.Errors);
    }

    /// <summary>The tree as names, on/off and components, one object a line.</summary>
    private static string Dump(SceneObject root)
    {
        var text = new StringBuilder();
        Write(root, 0);
        return text.ToString();

        // Writes depth first with two spaces of indent a level, so a change in nesting, child
        // order or component order changes the text.
        void Write(SceneObject node, int depth)
        {
            text.Append(' ', depth * 2).Append(node.Name).Append(node.ActiveSelf ? " on" : " off");
            foreach (var component in node.Components)
            {
                text.Append(' ').Append(component.GetType().Name).Append(component.Enabled ? string.Empty : "(off)");
            }

            text.AppendLine();
            foreach (var child in node.Children)
            {
                Write(child, depth + 1);
            }
        }
    }
}
