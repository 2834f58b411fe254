using Content.Kit;
using Content.Pages;

namespace Content.Tests;

/// <summary>Panels that slide in from the side stop with their whole picture on the screen.</summary>
public class PageLayoutTests
{
    public static TheoryData<string, string> KeyPanels => new()
    {
        { GameLayerPage.Name, "keyAllGo" },
        { GameAnswerLayerPage.Name, "KeyAllGo" },
    };

    [Theory]
    [MemberData(nameof(KeyPanels))]
    public void The_key_panel_slid_in_ends_inside_the_screen(string page, string panel)
    {
        var root = UiPages.Builders.Single(b => b.Name == page).Build(new PageContext(UiKit.PaintAll()));
        var rect = root.Find(panel)!.GetComponent<Engine.UI.RectTransform>()!.Rect;

        // The game slides the panel's pivot to this x, half a 720-wide screen being 360.
        var right = KeyStrip.PanelShownX + rect.XMax;
        var left = KeyStrip.PanelShownX + rect.X;
        Assert.InRange(right, 300f, 360f - PageKit.EdgeMargin);
        Assert.True(left > 0f, "the panel reaches past the middle of the screen");
    }
}
