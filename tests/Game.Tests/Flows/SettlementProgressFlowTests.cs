using Engine;
using Engine.UI;
using SDKs;

namespace Game.Tests.Flows;

/// <summary>Counters a player reads after a level: the toy bar's percentage, and the keys the gift's slider gives for a video.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class SettlementProgressFlowTests(BuiltGame game)
{
    /// <summary>Level before the ask level played, level of the last toy the bar reached, the bar's label, the last toy level stored.</summary>
    public static TheoryData<int, int, string, int> ToyBars => new()
    {
        // Two of three levels towards the flower (level 14): two thirds read 66, never rounded up.
        { 12, 11, "66<size=35>%</size>", 11 },
        { 12, 12, "50<size=35>%</size>", 12 },

        // The flower's level: the bar is full and the flower becomes the last toy reached.
        { 13, 12, "100<size=35>%</size>", 14 },
    };

    [Theory]
    [MemberData(nameof(ToyBars))]
    public void TheToyBarReadsTheWholePercentReachedTowardsTheNextToy(int level, int lastToy, string label, int storedLastToy)
    {
        using var flow = new PlayFlow(game, seed: 45);
        var host = flow.Host;
        var world = host.World;
        PlayerProgress.Instance.Change("test: between two toys", p =>
        {
            p.level = level;
            p.allModeCount = [4, 4, 1];
            p.nextPlayMode = 0;
            p.isHadRateGame = true;
            p.lastToyUnlocklevel = lastToy;
            p.resultFillAmount = 0f;
        });

        string? shown = null;
        var holder = world.CreateObject("AutoPlayer");
        holder.KeepAcrossScenes();
        var player = holder.AddComponent<AutoPlayer>();
        player.onStep = step =>
        {
            if (step == "taking the reward" && UIManager.Instance.showLayer is ResultLayer result)
            {
                shown = result.proText!.Text;
            }
        };
        host.StepUntil(() => shown is not null || player.GaveUp, 60 * 150, "the settlement's buttons");
        SceneObject.Destroy(holder);
        host.Step();

        Assert.Equal(label, shown);
        Assert.Equal(storedLastToy, System.Text.Json.JsonDocument.Parse(StoredProgress.ProfileOnDisk(world)).RootElement.GetProperty("lastToyUnlocklevel").GetInt32());
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>Where the swinging slider is when the key video is pressed (a band of its track), and the keys it gives.</summary>
    public static TheoryData<float, float, int> SliderPresses => new()
    {
        { 0.45f, 0.52f, 3 },
        { 0.20f, 0.27f, 2 },
        { 0.72f, 0.78f, 2 },
        { 0.92f, 0.98f, 1 },
        { 0.02f, 0.08f, 1 },
    };

    /// <summary>
    /// With the three boxes opened, the slider swings over its track and its label says how many
    /// keys a video would give: the middle three, either side two, the ends one. Pressed, the video
    /// gives the keys the label said, lit on the key row and stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(SliderPresses))]
    public void TheKeyVideoGivesTheKeysTheSliderShowedWhenPressed(float from, float to, int keys)
    {
        using var flow = new PlayFlow(game, seed: 62);
        var host = flow.Host;
        var world = host.World;
        world.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
        var ui = UIManager.Instance;
        var view = UiSystem.Of(world);
        var gift = flow.ShowGiftWithThreeKeys();
        // Three keys open three of the boxes.
        foreach (var box in gift.BoxAll.Take(3))
        {
            host.Tap(view.ViewCenterOf(box.SceneObject));
            host.StepUntil(() => box.LocalScale.X > 0.95f && box.SceneObject.FindChild("Mask") is { ActiveSelf: false }, 600, "the box to open");
        }

        var keyVideo = gift.SceneObject.SelfAndDescendants().First(o => o.Name == MysteryGiftDlg.KeyVideoButtonName);
        host.StepUntil(() => keyVideo.ActiveInHierarchy && gift.Bottom!.Transform.LocalScale.X > 0.95f, 600, "the key video button");
        var slider = gift.keyAddSlider!;
        host.StepUntil(() => slider.Value >= from && slider.Value <= to, 60 * 5, "the slider in the band");
        var label = gift.adGetKeyText!.Text;
        host.Tap(view.ViewCenterOf(keyVideo));
        host.StepUntil(() => AppData.Instance.BoxKeyNum > 0, 600, "the keys of the video");
        host.StepSeconds(0.5f);

        Assert.Equal("x" + keys.ToString(System.Globalization.CultureInfo.InvariantCulture), label);
        Assert.Equal(keys, AppData.Instance.BoxKeyNum);
        Assert.Equal(keys, System.Text.Json.JsonDocument.Parse(StoredProgress.ProfileOnDisk(world)).RootElement.GetProperty("BoxKeyNum").GetInt32());
        Assert.Empty(host.Log.Errors);
    }
}
