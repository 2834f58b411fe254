/*
 * Checks that pooled things come back in their resting state. The first class pulls an egg's shell
 * apart, pushes the egg into PoolMgr and takes it out again under the same key. The second builds
 * just enough of the director, the hand and an item picture for a hand resize to leave a landing
 * effect in the director's temporary pool, then waits until it is returned to PoolMgr.
 */
using System.Numerics;
using Content.Models.Items;
using Engine.Hosting;
using Engine.Physics;

namespace Game.Tests.AskMode;

/// <summary>Item copies that come back out of the pool as they went in.</summary>
public sealed class ThrownItemTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 8);

    public void Dispose() => host.Dispose();

    [Fact]
    public void AnEggCopyFromThePoolHasItsShellWholeAndStillAgain()
    {
        var world = host.World;
        var template = ItemTemplates.Item(ItemModels.EggId, ItemModels.For(ItemModels.EggId));
        var egg = world.Instantiate(template);
        host.Step(2);
        var pieces = egg.GetChild(0).GetComponentsInChildren<Rigidbody>(includeInactive: true);
        Assert.NotEmpty(pieces);
        // ToArray copies the positions now; a lazy query would be read after the pieces have moved
        // and would compare them with themselves.
        var laidOut = pieces.Select(p => p.Transform.LocalPosition).ToArray();

        // The throw lets the shell fall: the pieces turn dynamic and tumble away.
        foreach (var piece in pieces)
        {
            piece.IsKinematic = false;
            // The pieces leave the egg entirely, so the reset cannot find them by walking its
            // children and has to bring them back under the shell.
            piece.SceneObject.SetParent(null, keepWorldPlacement: true);
            piece.Transform.Position += new Vector3(0f, -1f, 0.3f);
        }

        PoolMgr.Instance!.PushItem("item10014", egg);
        // The factory throws, so a pool with nothing under this key fails the test instead of
        // quietly making a new egg.
        var again = PoolMgr.Instance.GetItem("item10014", () => throw new InvalidOperationException("the pooled egg was not reused"));
        host.Step();

        Assert.Same(egg, again);
        Assert.All(pieces, p => Assert.True(p.IsKinematic));
        Assert.All(pieces, p => Assert.Same(egg.GetChild(0), p.SceneObject.Parent));
        // Compared without a tolerance: the pieces must be set back to their recorded places, not
        // just near them.
        Assert.Equal(laidOut, pieces.Select(p => p.Transform.LocalPosition).ToArray());
    }
}

/// <summary>The hand's follow-ups that leave effects in the director's effect pool.</summary>
public sealed class HandFollowUpTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 9);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(10028, 3f)]
    [InlineData(10029, 0.5f)]
    public void AResizedItemsLandingEffectGoesBackToThePoolWithTheRoundsReset(int id, float multiNum)
    {
        var world = host.World;
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Engine.Rendering.Camera.MainCameraTag;
        camera.AddComponent<Engine.Rendering.Camera>();
        var director = world.CreateObject("GMManager").AddComponent<GMManager>();
        var hand = world.CreateObject("askModeHand");
        world.CreateObject("ItemPos", hand);
        director.askModeHand = hand;
        director.EffectTempPool = world.CreateObject("EffectTempPool").Transform;
        var picture = world.CreateObject("itemImg").AddComponent<ItemPicCtr>();
        picture.SetClickItemData(world.CreateObject("cell"), new ItemInfo { ID = id, GoodOrBad = 1 }, 0);
        director.curItemPic = picture;
        host.Step(2);

        // The item hangs under the hand's ItemPos and carries a child named EffectPos, and both
        // are in place before the resize begins.
        picture.curItemGo = world.CreateObject("item" + id, hand.FindChild("ItemPos"));
        world.CreateObject("EffectPos", picture.curItemGo);
        picture.FlipAskModeHandScale(multiNum);
        // The effect has to be seen arriving first. Waiting for an empty pool straight away would
        // succeed before anything had happened.
        host.StepUntil(() => director.EffectTempPool.SceneObject.ChildCount == 1, 180, "the landing effect");
        host.StepUntil(() => director.EffectTempPool.SceneObject.ChildCount == 0, 300, "the reset to take the effect back");
        // A count of 1 under the effect's own key shows it was handed back once, not destroyed or
        // pushed twice.
        Assert.True(PoolMgr.Instance!._dic.TryGetValue("Effect" + id, out var pooled) && pooled.Count == 1);
    }
}
