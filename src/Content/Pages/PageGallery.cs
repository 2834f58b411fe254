using Content.Scenes;
using Engine;
using Engine.Input;

namespace Content.Pages;

/// <summary>
/// The start-up flow with one page opened after the hand-over, launchable by name, so a page
/// can be looked at (and screenshotted) as a player meets it.
/// </summary>
public static class PageGallery
{
    /// <summary>
    /// The diamonds every gallery's player holds, so the counter agrees from one screenshot to the
    /// next: a player some levels in, as the toy shelf's gallery has it.
    /// </summary>
    public const int ShownDiamonds = 1260;

    /// <summary>The page that shows a player short of diamonds keeps the starting balance.</summary>
    private const string ShortOfDiamonds = "page-diamond-less";

    public static readonly IReadOnlyList<(string Scene, Action<World> Open)> Scenes =
    [
        ("page-settings", _ => UIManager.Instance.ShowDlg<SettingDlg>(null)),
        ("page-rate", _ => UIManager.Instance.ShowDlg<RateDlg>(null)),
        ("page-notice", _ => UIManager.Instance.ShowDlg<NoticeDlg>("Your progress is saved")),
        ("page-exit", world => world.Input.QueueKeyDown(Key.Escape)),
        ("page-sponsor", _ => SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, "Video_Gallery", null)),
        ("page-diamond-less", _ => UIManager.Instance.ShowDlg<DiamondLessDlg>(null)),
        ("page-shop", _ => UIManager.Instance.ShowDlg<ShopDlg>(null)),
        ("page-shop-skins", _ =>
        {
            UIManager.Instance.ShowDlg<ShopDlg>(null);
            UIManager.Instance.GetDlg<ShopDlg>(true)?.FreshTopRightBtns(false);
        }),
        ("page-gift", OpenGift),
        ("page-newlook", _ =>
        {
            UIManager.Instance.ShowDlg<NewSkinGainDlg>(null);
            UIManager.Instance.GetDlg<NewSkinGainDlg>(false)?.RefreshUI(2);
        }),
        ("page-newtoy", _ =>
        {
            if (ConfigManager.Instance.GetConfig<ItemConfig>()?.list.Find(i => i.LevelUnlock == 2) is { } toy)
            {
                UIManager.Instance.ShowDlg<NewToyDlg>(null);
                UIManager.Instance.GetDlg<NewToyDlg>(false)?.RefreshUI(toy);
            }
        }),
        ("page-settlement", _ =>
        {
            // Two rounds won of the first ask level's three, as a player ends it: two stars.
            if (UIManager.Instance.GetLayer<GameLayer>() is { } ask)
            {
                ask.SumRound = 3;
            }

            LevelClose.Settle(2);
        }),
        ("page-signin", _ => UIManager.Instance.ShowDlg<SignInDlg>(null)),
        ("page-lottery", _ => UIManager.Instance.ShowDlg<LotteryDlg>(null)),
        ("page-signin-collected", OpenSignInCollected),
        ("page-lottery-turned", OpenLotteryTurned),

        // Desktop keys: the keys card over the settings, and the settings with the focus ring moved by Tab.
        ("page-keys", _ =>
        {
            UIManager.Instance.ShowDlg<SettingDlg>(null);
            UIManager.Instance.ShowDlg<KeysDlg>(null);
        }),
        ("page-keys-focus", world =>
        {
            UIManager.Instance.ShowDlg<SettingDlg>(null);
            for (var i = 0; i < 4; i++)
            {
                world.CreateObject("TabPress" + i).AddComponent<DelayedTap>().Set(0.5f + (i * 0.2f), () =>
                {
                    world.Input.QueueKeyDown(Key.Tab);
                    world.Input.QueueKeyUp(Key.Tab);
                });
            }
        }),

        // Daily tasks: opened as home's task button opens them.
        ("page-tasks", _ => UIManager.Instance.ShowDlg<TaskDlg>(null)),
        ("page-build", world => BuildLayerPage.OpenWithPieces(world, room: 0, award: false)),
        ("page-build-room1", world => BuildLayerPage.OpenWithPieces(world, room: 1, award: false)),
        ("page-build-room2", world => BuildLayerPage.OpenWithPieces(world, room: 2, award: false)),
        ("page-build-award", world => BuildLayerPage.OpenWithPieces(world, room: 0, award: true)),
    ];

    public static void Register(World world)
    {
        foreach (var (scene, open) in Scenes)
        {
            var balance = scene != ShortOfDiamonds;
            LoadScene.RegisterDriven(world, scene, "PageGalleryOpener", driver =>
            {
                var opener = driver.AddComponent<PageOpener>();
                opener.Open = open;
                opener.ShowBalance = balance;
            });
        }
    }

    /// <summary>The gift with three keys, all three spent a moment later, so the key offer comes up.</summary>
    private static void OpenGift(World world)
    {
        PlayerProgress.Instance.Change("gallery keys", p => p.BoxKeyNum = 3);
        UIManager.Instance.ShowDlg<MysteryGiftDlg>(null);
        var gift = UIManager.Instance.GetDlg<MysteryGiftDlg>(true);
        if (gift is null)
        {
            return;
        }

        for (var i = 0; i < 3; i++)
        {
            var box = new[] { 1, 3, 8 }[i];
            world.CreateObject("GiftTap" + i).AddComponent<DelayedTap>().Set(2f + (i * 0.4f), () => gift.ClickOpenBT(box));
        }
    }

    /// <summary>The calendar with day one collected a moment after it opens: the countdown and the video offer.</summary>
    private static void OpenSignInCollected(World world)
    {
        UIManager.Instance.ShowDlg<SignInDlg>(null);
        if (UIManager.Instance.GetDlg<SignInDlg>(true) is { } dialog && dialog.btns.Length > 0)
        {
            world.CreateObject("SignInTap").AddComponent<DelayedTap>().Set(0.5f, () => dialog.Collect(dialog.btns[0], takeClaim: true));
        }
    }

    /// <summary>The lottery with its three lucky keys spent on three cards, one after another.</summary>
    private static void OpenLotteryTurned(World world)
    {
        UIManager.Instance.ShowDlg<LotteryDlg>(null);
        if (UIManager.Instance.GetDlg<LotteryDlg>(true) is not { } lottery)
        {
            return;
        }

        for (var i = 0; i < 3; i++)
        {
            var card = new[] { 0, 4, 8 }[i];
            world.CreateObject("CardTap" + i).AddComponent<DelayedTap>().Set(0.5f + (i * 0.4f), () => lottery.TurnCard(lottery._itemList[card]));
        }
    }

    /// <summary>Gives the gallery's player <see cref="ShownDiamonds"/> and shows them on the counter.</summary>
    public static void ShowDiamondsHeld()
    {
        PlayerProgress.Instance.Change("gallery diamonds", p => p.diamond = ShownDiamonds);
        UIManager.Instance.RefreshDiamondSum();
    }

    /// <summary>Opens the page once the loading layer has handed over.</summary>
    private sealed class PageOpener : Component
    {
        public Action<World>? Open;
        public bool ShowBalance;
        private bool opened;

        protected override void OnUpdate()
        {
            if (opened || Open is null || !World.FindAll<SplashLayer>().Any(s => s.HandedOver))
            {
                return;
            }

            opened = true;
            if (ShowBalance)
            {
                ShowDiamondsHeld();
            }

            Open(World);
        }
    }

    /// <summary>One action after a few game seconds.</summary>
    private sealed class DelayedTap : Component
    {
        private float left;
        private Action? act;

        public void Set(float seconds, Action action) => (left, act) = (seconds, action);

        protected override void OnUpdate()
        {
            left -= World.Time.DeltaTime;
            if (act is not null && left <= 0f)
            {
                act();
                act = null;
            }
        }
    }
}
