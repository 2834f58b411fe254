using Engine.Assets;
using Enums;

/// <summary>A prize of the lottery, sign-in or task tables.</summary>
[Serializable]
public class AwardData
{
    public AwardType type;
    public int count;
    public bool isBigAward;

    public string ToDes() => type switch
    {
        AwardType.Coin => string.Format(System.Globalization.CultureInfo.InvariantCulture, "big award coin X {0}", count),
        AwardType.Key => string.Format(System.Globalization.CultureInfo.InvariantCulture, "big award key X {0}", count),
        AwardType.Skin => string.Format(System.Globalization.CultureInfo.InvariantCulture, "big award skin {0}", count),
        AwardType.Dia => string.Format(System.Globalization.CultureInfo.InvariantCulture, "big award diamond X {0}", count),
        _ => string.Empty,
    };
}

/// <summary>A price: its currency and amount (for <see cref="Currency.Video"/>, the number of videos).</summary>
[Serializable]
public class PriceData
{
    public Currency type;
    public int price;
}

/// <summary>One skin of a piece of furniture: the renderers and the material each gets.</summary>
[Serializable]
public struct SkinInfo
{
    public Engine.SceneObject[]? meshRendAll;
    public Asset[]? materAll;
}

/// <summary>Volatile data that lives only while the game runs.</summary>
public sealed class DynamicData : Singleton<DynamicData>
{
    public int nowScore;
}
