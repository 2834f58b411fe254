/*
 * Checks the button marks and wording stored in the built page templates, mostly without playing
 * through the pages. Each test first starts a game through PlayFlow, which points the world at the
 * built content, and only then loads templates by page name. The two button theories are
 * complementary: one requires the video mark, the other forbids it. The wording test gathers page
 * labels, character lines and string constants into one list, then runs the same spacing and slip
 * rules over it.
 */
using System.Text.RegularExpressions;
using Content.Pages;
using Engine;
using Engine.Assets;
using Engine.UI;

namespace Game.Tests.Flows;

/// <summary>The words and marks a player reads on the built pages and hears from the character.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed partial class PlayerWordsFlowTests(BuiltGame game)
{
    /// <summary>Slips that were met in play; the scan keeps them out.</summary>
    private static readonly string[] KnownSlips = ["Yammy", "Let You See", "Yeah,I", "Oh No", "I Think", "LEVEL", "Want That", "New toy!", "Next toy", "Bad Choice", "Congratulations !"];

    /// <summary>Every button that plays a video, by page and name: each carries the video mark.</summary>
    public static TheoryData<string, string> VideoButtons => new()
    {
        { nameof(ResultLayer), ResultLayer.VideoButtonName },
        { nameof(NewToyDlg), NewToyDlg.VideoButtonName },
        { nameof(NewToyDlg), "GetDiaADBT" },
        { nameof(NewSkinGainDlg), NewSkinGainDlg.VideoButtonName },
        { nameof(MysteryGiftDlg), MysteryGiftDlg.KeyVideoButtonName },
        { nameof(GameAnswerLayer), "WatchItemBT" },
        { nameof(GameAnswerLayer), "HideDamageBT" },
        { nameof(GameAnswerLayer), "AdChangeBT" },
        { nameof(SignInDlg), SignInDlg.VideoButtonName },
        { nameof(LotteryDlg), LotteryDlg.VideoButtonName },
        { nameof(DiamondLessDlg), DiamondLessDlg.VideoButtonName },
    };

    /// <summary>Buttons that collect, decline or retry without a video, by page and name: none carries the mark.</summary>
    public static TheoryData<string, string> ButtonsWithoutVideo => new()
    {
        { nameof(SignInDlg), SignInDlg.GetButtonName },
        { nameof(NewSkinGainDlg), NewSkinGainDlg.NoThanksButtonName },
        { nameof(NewToyDlg), NewToyDlg.NoThanksButtonName },
        { nameof(MysteryGiftDlg), MysteryGiftDlg.NoThanksButtonName },
        { nameof(AwardModeDlg), AwardModeDlg.ExitName },
        { nameof(AwardModeDlg), AwardModeDlg.FreeAgainName },
    };

    [Theory]
    [MemberData(nameof(VideoButtons))]
    public void EveryButtonThatPlaysAVideoShowsTheVideoMark(string page, string button)
    {
        // The flow is not read again, but it must come first and stay alive: it sets up the
        // running game whose resources are loaded next.
        using var flow = new PlayFlow(game, seed: 81);
        var root = ResourceManager.Instance.GetResource<TemplateAsset>(page)!.Root;
        // Fails on no match as well as on two, so a renamed or duplicated button cannot slip
        // through; inactive ones count because a page may keep its buttons hidden at first.
        var node = Assert.Single(root.GetComponentsInChildren<Button>(includeInactive: true), b => b.SceneObject.Name == button).SceneObject;
        Assert.Contains(node.GetComponentsInChildren<Image>(includeInactive: true), i => i.SceneObject.Name == "VideoTag");
    }

    [Theory]
    [MemberData(nameof(ButtonsWithoutVideo))]
    public void ButtonsThatPlayNoVideoCarryNoVideoMark(string page, string button)
    {
        using var flow = new PlayFlow(game, seed: 83);
        var root = ResourceManager.Instance.GetResource<TemplateAsset>(page)!.Root;
        var found = root.GetComponentsInChildren<Button>(includeInactive: true).Where(b => b.SceneObject.Name == button).ToList();
        // Several buttons may share the name here, and all are checked. Without this line a
        // misspelt name would pass, since Assert.All accepts an empty list.
        Assert.NotEmpty(found);
        Assert.All(found, b => Assert.DoesNotContain(b.SceneObject.GetComponentsInChildren<Image>(includeInactive: true), i => i.SceneObject.Name == PageKit.VideoMarkName));
    }

    /// <summary>
    /// The texts of every built page and every line the character says: no space before "!" or
    /// "?", no double spaces, a space after a comma, and none of the slips met in play.
    /// </summary>
    [Fact]
    public void ThePlayersWordsAreSpelledAndSpacedAsWritten()
    {
        using var flow = new PlayFlow(game, seed: 82);
        var texts = new List<(string Where, string Text)>();
        // Only the page name is used; the labels are read as the template stores them, hidden ones
        // included.
        foreach (var (name, _) in UiPages.Builders)
        {
            var root = ResourceManager.Instance.GetResource<TemplateAsset>(name)!.Root;
            texts.AddRange(root.GetComponentsInChildren<Label>(includeInactive: true).Select(l => (name + "/" + l.SceneObject.Name, l.Text)));
        }

        var items = ConfigManager.Instance.GetConfig<ItemConfig>()!.list;
        var prankLine = typeof(NPCCtr).GetMethod("PrankLine");
        // If the public method is missing or returns null, the fallback text stands in and fails
        // the scan, because it has a space before "!" and contains a known slip.
        texts.AddRange(items.Select(i => ("the character on item " + i.ID, (string?)prankLine?.Invoke(null, [i.ID]) ?? "Oh No !!!")));
        foreach (var owner in new[] { typeof(NPCCtr), typeof(ResultLayer), typeof(MainLayer), typeof(GameAnswerLayer) })
        {
            // Picks public string constants by name suffix, so a new line is scanned only if its
            // name ends in one of these. Formatting puts 3 in for {0}; a text needing a second
            // argument would throw.
            texts.AddRange(owner.GetFields().Where(f => f.IsLiteral && f.FieldType == typeof(string) && (f.Name.EndsWith("Line", StringComparison.Ordinal) || f.Name.EndsWith("Format", StringComparison.Ordinal) || f.Name.EndsWith("Caption", StringComparison.Ordinal)))
                .Select(f => (owner.Name + "." + f.Name, string.Format(System.Globalization.CultureInfo.InvariantCulture, (string)f.GetRawConstantValue()!, 3))));
        }

        // Slips are matched case-sensitively: "LEVEL" is a fault, "Level" is not. Every fault is
        // collected first, so one run reports them all.
        var faults = texts
            .Where(t => SpacedMark().IsMatch(t.Text) || t.Text.Contains("  ", StringComparison.Ordinal) || TightComma().IsMatch(t.Text) || KnownSlips.Any(s => t.Text.Contains(s, StringComparison.Ordinal)))
            .Select(t => t.Where + ": \"" + t.Text + "\"")
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Matches "Oh No !!!" but not "Oh no!"; a line break before the mark counts too.
    /// </summary>
    [GeneratedRegex(@"\s[!?]")]
    private static partial Regex SpacedMark();

    /// <summary>
    /// Letters are required on both sides, so "Yeah,I" matches while "1,000" does not.
    /// </summary>
    [GeneratedRegex(@"[A-Za-z],[A-Za-z]")]
    private static partial Regex TightComma();
}
