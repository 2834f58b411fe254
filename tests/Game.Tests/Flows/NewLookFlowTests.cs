using Engine;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>The new-look step of the settlement's chain: the look offered at a look level, taken for a video or declined.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class NewLookFlowTests(BuiltGame game)
{
    public static TheoryData<bool> Answers => new()
    {
        // Whether the player takes the look with the video rather than "No, thanks".
        true,
        false,
    };

    /// <summary>
    /// Level 10 gives the look of skin 4. After the level's settlement its card opens with the
    /// look's model in the preview; the video button comes up after 2.5 s and "No, thanks" only
    /// after 5 s. Taken, the look is worn at once and stored as worn; declined, it stays locked.
    /// Either way the chain goes on home, and a level that gives no look goes home without the card.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void TheLookOfTheLevelIsOfferedAfterTheSettlementAndIsWornOnlyIfTakenForAVideo(bool take)
    {
        using var flow = new PlayFlow(game, seed: 41);
        var host = flow.Host;
        var world = host.World;
        var ui = UIManager.Instance;
        PlayerProgress.Instance.Change("test: one level before a look", static p =>
        {
            p.level = 9;
            p.allModeCount = [4, 4, 1];
            p.nextPlayMode = 0;
            p.isHadRateGame = true;
        });
        var skinBefore = AppData.Instance.skinIdx;
        var look = ConfigManager.Instance.GetConfig<ShopConfig>()!.GetShopDataByShopType(Enums.ShopType.Skin).Single(s => s.count == 4);
        Assert.Equal((int)Enums.SkinState.Lock, SkinStateOnDisk(world, 4));
        Assert.Equal((int)Enums.SkinState.Used, SkinStateOnDisk(world, skinBefore));

        var holder = world.CreateObject("AutoPlayer");
        holder.KeepAcrossScenes();
        holder.AddComponent<AutoPlayer>().levelsToPlay = 1;
        host.StepUntil(() => ui.GetDlg<NewSkinGainDlg>(true) is not null, 60 * 150, "the new look's card");
        SceneObject.Destroy(holder);
        host.Step();

        var card = ui.GetDlg<NewSkinGainDlg>(false)!;
        var preview = SkinsMgr.Instance.SceneObject.Children.Where(c => c.ActiveSelf && c.GetComponent<Engine.Rendering.Camera>() is null).ToList();
        Assert.Equal([look.name], preview.Select(c => c.Name));
        host.StepSeconds(2f);
        Assert.False(Up(card.getADBT!) || Up(card.noThankBT!), "no button yet");
        host.StepSeconds(1.2f);
        Assert.True(Up(card.getADBT!) && !Up(card.noThankBT!), "the video button first");
        host.StepSeconds(2.4f);
        Assert.True(Up(card.noThankBT!), "then \"No, thanks\"");

        var npc = GMManager.Instance.npcCtr;
        if (take)
        {
            host.Tap(UiSystem.Of(world).ViewCenterOf(card.getADBT!));
            host.StepUntil(
                () =>
                {
                    if (SDKs.SponsorCard.Find(world) is { IsComplete: true, CloseButton: { } close })
                    {
                        host.Tap(UiSystem.Of(world).ViewCenterOf(close));
                    }

                    return AppData.Instance.skinIdx == 4;
                },
                60 * 60,
                "the look to be worn");
            Assert.NotNull(ui.GetDlg<NewSkinGainDlg>(true));
            Assert.NotSame(npc, GMManager.Instance.npcCtr);
            Assert.True(GMManager.Instance.npcCtr!.SceneObject.ActiveInHierarchy, "the character wears the look at once");
        }
        else
        {
            host.Tap(UiSystem.Of(world).ViewCenterOf(card.noThankBT!));
        }

        // An interstitial may stand on the way; the player closes it once it lets them.
        host.StepUntil(
            () =>
            {
                if (SDKs.SponsorCard.Find(world) is { IsComplete: true, CloseButton: { } close })
                {
                    host.Tap(UiSystem.Of(world).ViewCenterOf(close));
                }

                return ui.showLayer is MainLayer && ui.GetDlg<NewSkinGainDlg>(true) is null;
            },
            60 * 30,
            "home");
        Assert.Equal(take ? 4 : skinBefore, AppData.Instance.skinIdx);
        Assert.Equal(take ? (int)Enums.SkinState.Used : (int)Enums.SkinState.Lock, SkinStateOnDisk(world, 4));
        Assert.Equal(take ? (int)Enums.SkinState.UnLock : (int)Enums.SkinState.Used, SkinStateOnDisk(world, skinBefore));
        StoredProgress.AssertOnDisk(world, "home after the look");
        Assert.False(SkinsMgr.Instance.SceneObject.Children.Any(c => c.Name == look.name && c.ActiveSelf), "the preview is put away");

        // The next level gives no look: straight home.
        PlayerProgress.Instance.Change("test: ask mode next", static p => p.nextPlayMode = 0);
        var steps = new List<string>();
        flow.Play(1, setUp: p => p.onStep = steps.Add);
        Assert.DoesNotContain("declining the new look", steps);
        Assert.Equal(11, AppData.Instance.level);
        Assert.Empty(host.Log.Errors);
    }

    private static bool Up(SceneObject button) => button.ActiveInHierarchy && button.Transform.LocalScale.X > 0.9f;

    private static int SkinStateOnDisk(World world, int id)
    {
        var skins = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(world.DataFolder, "SkinSaveData.json")))!.AsArray();
        return (int)skins.Single(e => (int)e!["ID"]! == id)!["State"]!;
    }
}
