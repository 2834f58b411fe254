// The numbers are stored in tables, save files and requests: never renumber a member.
namespace Enums
{
    public enum SoundId
    {
        GreenBgMusic = 0,
        Die = 1,
        UIClick = 2,
        UnlockItems = 3,
        ManNO = 4,
        ManYES = 5,
        ManYESORNO = 6,
        Award = 7,
        ToyAward = 8,
        ToyClick = 9,
        AnswerYES = 10,
        AnswerNO = 11,
        BGM = 12,
        ClickAskItem = 13,
        Win = 14,
    }

    public enum SoundType
    {
        SoundMusic = 0,
        SoundEffect = 1,
    }

    public enum LanguageType
    {
        Chinese = 0,
        English = 1,
    }

    public enum TextKey
    {
        NO = 0,
        Exit = 1,
        Cancel = 2,
        OK = 3,
    }

    public enum LevelType
    {
        Green = 0,
        White = 1,
        Yellow = 2,
        Red = 3,
        Water = 4,
    }

    public enum ToggleType
    {
        Music = 0,
        Vibrate = 1,
    }

    /// <summary>
    /// None marks a free skin: JsonManager.Build looks for it in the skin's first price. The
    /// numbers do not line up with AwardType, where Key is 3 and not 4, so convert by name, not by
    /// cast.
    /// </summary>
    public enum Currency
    {
        None = 0,
        Coin = 1,
        Dia = 2,
        Video = 3,
        Key = 4,
        Dollear = 5,
        Level = 6,
    }

    public enum AwardType
    {
        None = 0,
        Coin = 1,
        Dia = 2,
        Key = 3,
        Skin = 4,
    }

    public enum ShopType
    {
        None = 0,
        Key = 1,
        Skin = 2,
        Prop = 3,
    }

    public enum BuildingType
    {
        None = 0,
        House = 1,
        Dog = 2,
    }

    public enum TaskType
    {
        None = 0,
        Score = 1,
        GameTimes = 2,
        BuildTimes = 3,
    }

    /// <summary>
    /// Stored as "State" in the skin file, where JsonManager.Validate refuses a number not listed
    /// here, so a new state needs its member before it is written. A skin missing from the file
    /// counts as Lock, and RepairProfile lists Used skins ahead of UnLock ones.
    /// </summary>
    public enum SkinState
    {
        Lock = 0,
        UnLock = 1,
        Used = 2,
    }
}

namespace SDKs
{
    public enum LevelStatus
    {
        Start = 0,
        Finish = 1,
        Fail = 2,
    }
}

namespace Net
{
    /// <summary>
    /// Numbering starts at 1001, so an unset value, 0, matches no member.
    /// </summary>
    public enum RPC
    {
        RPCLevel = 1001,
        RPCLogin = 1002,
        RPCUpScore = 1003,
        RPCRanking = 1004,
    }
}

public enum AdType
{
    BANNER = 0,
    VIDEO = 1,
    SPLASH = 2,
    INTERSTITIAL = 3,
}

/// <summary>
/// An unset value is 0 and therefore reads as EventNone.
/// </summary>
public enum EventKey
{
    EventNone = 0,
    EventLanguageChange = 1,
    EventUpdateLoadProgress = 2,
    EventLoadAssetBundle = 3,
}
