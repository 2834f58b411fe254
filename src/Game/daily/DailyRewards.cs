using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>What one prize paid: diamonds, lucky keys, a skin, and the words the card shows.</summary>
public readonly record struct DailyPaid(int Diamonds, int Keys, int SkinId, string Text);

/// <summary>
/// Pays the prizes of the sign-in calendar and the card lottery into the profile and the skin
/// inventory. Coins have no place in the game's economy: a coin prize pays diamonds.
/// </summary>
public static class DailyRewards
{
    /// <summary>What a skin already owned pays instead.</summary>
    public const int OwnedSkinDiamonds = 300;

    public const string DiamondFormat = "{0} diamonds";
    public const string OneDiamond = "1 diamond";

    /// <summary>The lottery's keys: named apart from the mystery gift's box keys.</summary>
    public const string LuckyKeyFormat = "{0} lucky tickets";
    public const string OneLuckyKey = "1 lucky ticket";

    public const string FaceDownText = "???";

    /// <summary>The words for a prize before it is won (a calendar day).</summary>
    public static string Describe(AwardData? prize) => prize?.type switch
    {
        AwardType.Coin or AwardType.Dia => Diamonds(prize.count),
        AwardType.Key => LuckyKeys(prize.count),
        AwardType.Skin => SkinName(prize.count),
        _ => FaceDownText,
    };

    /// <summary>
    /// Pays <paramref name="prize"/>; call it inside an open change, so that the payment is saved
    /// with whatever else the collection changes. A skin is unlocked in the skin inventory, or pays
    /// <see cref="OwnedSkinDiamonds"/> when it is owned already (or names no skin of the shop).
    /// </summary>
    public static DailyPaid Grant(AwardData? prize)
    {
        if (prize is null || prize.count <= 0)
        {
            return new DailyPaid(0, 0, 0, FaceDownText);
        }

        var profile = AppData.Instance;
        switch (prize.type)
        {
            case AwardType.Coin or AwardType.Dia:
                profile.diamond = Math.Min(AppData.MaxDiamond, profile.diamond + prize.count);
                return new DailyPaid(prize.count, 0, 0, Diamonds(prize.count));
            case AwardType.Key:
                profile.keyCount = Math.Min(AppData.MaxCount, profile.keyCount + prize.count);
                return new DailyPaid(0, prize.count, 0, LuckyKeys(prize.count));
            case AwardType.Skin:
                if (SkinRow(prize.count) is null)
                {
                    Log.Warning(Format("DailyRewards: no skin {0} in the shop table; its diamonds are paid instead", prize.count));
                }
                else if (ShopItem.SkinStateOf(prize.count) == SkinState.Lock)
                {
                    JsonManager.Instance.ChangeJsonDataSkinByStr(prize.count, (int)SkinState.UnLock);
                    return new DailyPaid(0, 0, prize.count, SkinName(prize.count));
                }

                profile.diamond = Math.Min(AppData.MaxDiamond, profile.diamond + OwnedSkinDiamonds);
                return new DailyPaid(OwnedSkinDiamonds, 0, 0, Diamonds(OwnedSkinDiamonds));
            default:
                return new DailyPaid(0, 0, 0, FaceDownText);
        }
    }

    /// <summary>The skin row of the shop whose number is <paramref name="skinId"/>.</summary>
    public static ShopData? SkinRow(int skinId) =>
        ConfigManager.Instance.GetConfig<ShopConfig>()?.list.Find(r => r.shopType == ShopType.Skin && r.count == skinId);

    /// <summary>The skin's name as the shop shows it ("SkinChef" reads "Chef").</summary>
    public static string SkinName(int skinId)
    {
        var name = SkinRow(skinId)?.name;
        if (string.IsNullOrEmpty(name))
        {
            return Format("skin {0}", skinId);
        }

        return name.StartsWith("Skin", StringComparison.Ordinal) && name.Length > 4 ? name[4..] : name;
    }

    /// <summary>The prize's picture: a diamond, a lucky key or the skin's portrait.</summary>
    public static Sprite? Picture(AwardData? prize, Sprite? diamond, Sprite? luckyKey) => prize?.type switch
    {
        AwardType.Coin or AwardType.Dia => diamond,
        AwardType.Key => luckyKey,
        AwardType.Skin => SkinRow(prize.count) is { } row ? Resources.Load<Sprite>(Paths.UI_Shop + row.spriteName) : diamond,
        _ => null,
    };

    /// <summary>An amount of diamonds in words, as a player says it ("1 diamond", "10 diamonds").</summary>
    public static string Diamonds(int count) => count == 1 ? OneDiamond : Format(DiamondFormat, count);

    /// <summary>An amount of lucky tickets in words.</summary>
    public static string LuckyKeys(int count) => count == 1 ? OneLuckyKey : Format(LuckyKeyFormat, count);

    private static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);
}

/// <summary>
/// The flights of daily prizes: diamonds to the counter (the reward flight), lucky keys to where
/// they are kept. Both fly on a node of the UI root, so a dialog closed mid-flight leaves the
/// counter right and no mask up.
/// </summary>
public static class DailyFlight
{
    public const string NodeName = "DailyFlight";
    public const string KeySign = "LuckyKeyFlying";
    public const int DiamondCoins = 8;
    public const float KeySeconds = 0.8f;

    /// <summary>Makes the flight's node when a dialog opens: the reward flight finds its target when it starts, a frame later.</summary>
    public static void Prepare(Sprite? trail)
    {
        if (Node() is { } node)
        {
            node.GetOrAddComponent<CollectAct>().trailSprite ??= trail;
        }
    }

    /// <summary>Flies diamonds already paid from <paramref name="from"/>: the counter counts up from <paramref name="shownBefore"/>.</summary>
    public static void Diamonds(SceneObject from, float shownBefore, int amount, Sprite? trail)
    {
        if (Node() is not { } node)
        {
            return;
        }

        var flyer = node.GetOrAddComponent<CollectAct>();
        flyer.trailSprite ??= trail;
        flyer.FlyPaid(DiamondCoins, shownBefore, amount, node.Transform.InverseTransformPoint(from.Transform.Position), null);
    }

    /// <summary>A few keys from <paramref name="from"/> to <paramref name="to"/> (upwards when there is no target).</summary>
    public static void Keys(SceneObject from, SceneObject? to, int count, Sprite? picture)
    {
        if (Node() is not { } node || count <= 0)
        {
            return;
        }

        var start = node.Transform.InverseTransformPoint(from.Transform.Position);
        var end = to is null ? start + new Vector3(0f, 500f, 0f) : node.Transform.InverseTransformPoint(to.Transform.Position);
        var world = node.World!;
        var random = world.Random;
        SoundManager.Instance.Play(SoundId.Award, false, null);
        for (var i = 0; i < Math.Min(count, 5); i++)
        {
            var key = world.CreateObject(KeySign, node);
            var rect = key.AddComponent<RectTransform>();
            rect.SetSize(new Vector2(72f, 72f));
            var image = key.AddComponent<Image>();
            image.Sprite = picture;
            image.RaycastTarget = false;
            key.Transform.LocalPosition = start + new Vector3(random.Range(-60, 60), random.Range(-40, 40), 0f);
            key.Transform.TweenLocalMove(end, KeySeconds).SetDelay(i * 0.08f).SetEase(Ease.InBack).OnComplete(() => SceneObject.Destroy(key));
        }
    }

    private static SceneObject? Node()
    {
        if (!UIManager.HasInstance)
        {
            return null;
        }

        var root = UIManager.Instance.SceneObject;
        var node = root.FindChild(NodeName);
        if (node is null)
        {
            node = root.World!.CreateObject(NodeName, root);
            node.AddComponent<RectTransform>().Stretch();
        }

        node.SiblingIndex = root.ChildCount - 1;
        return node;
    }
}

/// <summary>A daily dialog's rewarded video: one at a time, and only a watched one pays.</summary>
public sealed class DailyVideo(string placement)
{
    private bool waiting;

    public void Show(Action onWatched)
    {
        if (waiting)
        {
            return;
        }

        waiting = true;
        SDKControl.Instance.ShowAd(AdType.VIDEO, string.Empty, placement, watched =>
        {
            waiting = false;
            if (watched)
            {
                onWatched();
            }
        });
    }
}
