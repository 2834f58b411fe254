using Engine;
using Engine.Assets;

namespace Content.Pages;

/// <summary>
/// Every page template of the "ui" bundle, named after its page class. A new page adds its
/// builder here and its file beside the others.
/// </summary>
public static class UiPages
{
    public static readonly IReadOnlyList<(string Name, Func<PageContext, SceneObject> Build)> Builders =
    [
        (SplashLayerPage.Name, SplashLayerPage.Build),
        (SettingDlgPage.Name, SettingDlgPage.Build),
        (NoticeDlgPage.Name, NoticeDlgPage.Build),
        (RateDlgPage.Name, RateDlgPage.Build),
        (ExitDlgPage.Name, ExitDlgPage.Build),
        (ScreenMaskDlgPage.Name, ScreenMaskDlgPage.Build),
        (GameAnswerLayerPage.Name, GameAnswerLayerPage.Build),
        (MainLayerPage.Name, MainLayerPage.Build),
        (GameLayerPage.Name, GameLayerPage.Build),
        (ResultLayerPage.Name, ResultLayerPage.Build),
        (NewToyDlgPage.Name, NewToyDlgPage.Build),
        (MysteryGiftDlgPage.Name, MysteryGiftDlgPage.Build),
        (NewSkinGainDlgPage.Name, NewSkinGainDlgPage.Build),
        (ToysLayerPage.Name, ToysLayerPage.Build),
        (PressGameDlgPage.Name, PressGameDlgPage.Build),
        (ToyChangeMaskDlgPage.Name, ToyChangeMaskDlgPage.Build),
        (ToyPlayDlgPage.Name, ToyPlayDlgPage.Build),
        (DiamondLessDlgPage.Name, DiamondLessDlgPage.Build),
        (ShopDlgPage.Name, ShopDlgPage.Build),
        (SignInDlgPage.Name, SignInDlgPage.Build),
        (LotteryDlgPage.Name, LotteryDlgPage.Build),

        // Desktop keys.
        (KeysDlgPage.Name, KeysDlgPage.Build),

        // Daily tasks.
        (TaskDlgPage.Name, TaskDlgPage.Build),
        (AwardLayerPage.Name, AwardLayerPage.Build),
        (AwardModeDlgPage.Name, AwardModeDlgPage.Build),
        (BuildLayerPage.Name, BuildLayerPage.Build),
    ];

    /// <summary>The page templates and the pictures the pages painted for themselves.</summary>
    public static (IReadOnlyList<TemplateAsset> Pages, IReadOnlyList<Sprite> Painted) BuildAll(IReadOnlyList<Sprite> kit)
    {
        var ui = new PageContext(kit);
        var pages = Builders.Select(b => new TemplateAsset(b.Build(ui)) { Name = b.Name }).ToList();
        return (pages, ui.PaintedSprites);
    }
}
