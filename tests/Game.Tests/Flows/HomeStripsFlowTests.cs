using Engine;

namespace Game.Tests.Flows;

/// <summary>The home page's two strips of ten levels: where the player stands, and the marks for the items and looks ahead.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class HomeStripsFlowTests(BuiltGame game)
{
    /// <summary>
    /// Level to play, then each strip cell by cell: "p" played, "c" the level to play, "o" ahead,
    /// "*" ahead and marked (an item unlocks there on the item strip, a look is given there on the look strip),
    /// and the picture of the next item.
    /// </summary>
    public static TheoryData<int, string, string, string> Strips => new()
    {
        // The tenth level closes the first block: it is still drawn in it, last.
        { 10, "pppppppppc", "pppppppppc", "item10015" },

        // The eleventh opens the next block at its first cell, with its marks ahead.
        { 11, "c*o**o**o*", "coooo*oooo", "item10009" },
        { 15, "ppppco**o*", "ppppc*oooo", "item10016" },
        { 21, "co**o**o**", "c*ooooo*oo", "item10018" },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void BothStripsShowTheBlockOfTenOfTheLevelToPlayWithTheirMarksAhead(int levelToPlay, string items, string looks, string nextItem)
    {
        using var flow = new PlayFlow(game, seed: 80 + levelToPlay);
        PlayerProgress.Instance.Change("test: the level reached", p => p.level = levelToPlay - 1);
        var ui = UIManager.Instance;
        ui.ShowLayer<MainLayer>(null);
        flow.Host.StepSeconds(0.5f);

        var home = (MainLayer)ui.showLayer!;
        Assert.Equal(levelToPlay.ToString(System.Globalization.CultureInfo.InvariantCulture), home.levelText!.Text);
        Assert.Equal(items, Cells(home.progressAll));
        Assert.Equal(looks, Cells(home.progressAll_Skin));
        Assert.Equal("AskSettleImg/" + nextItem, home.itemImg!.Sprite?.Name);
        Assert.Empty(flow.Host.Log.Errors);
    }

    private static string Cells(SceneObject[] strip)
    {
        Assert.Equal(10, strip.Length);
        return string.Concat(strip.Select(static cell =>
        {
            var shown = new[] { MainLayer.PassCell, MainLayer.CurrentCell, MainLayer.NoPassCell }.Where(n => cell.FindChild(n)!.ActiveSelf).ToList();
            Assert.True(shown.Count == 1, $"{cell.Name} shows one state, not {string.Join(", ", shown)}");
            return shown[0] switch
            {
                MainLayer.PassCell => 'p',
                MainLayer.CurrentCell => 'c',
                _ => cell.FindChild(MainLayer.NoPassCell)!.GetChild(0).ActiveSelf ? '*' : 'o',
            };
        }));
    }
}
