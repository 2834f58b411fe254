/*
 * Turns the string cells of each spreadsheet into typed rows and answers the game's lookups on
 * them. Control enters through a table's ReSet, which hands ParseRows a lambda or a Parse method
 * that builds one row by column index; a TableCellException thrown there drops that row and the
 * rest still load. Lookups then work on the filled list, either by key with a linear search or by
 * position, so ReSet has to run before them. Some rows, such as buildings and tasks, also carry
 * run-time progress, which starts over when ReSet builds new rows.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Logging;
using Enums;

// One class per table; each ReSet reads the columns of its spreadsheet by index.

public sealed class AskAnswerInfo
{
    public int AskRound;
    public int AnswerRound;
}

public sealed class AskAnswerConfig : BaseConfig
{
    public List<AskAnswerInfo> list = [];

    /// <summary>
    /// ParseRows clears and refills the list it is given, so the List object survives a second
    /// ReSet and a caller holding it sees the new rows. The header is not consulted: moving a
    /// column in the sheet means changing the indexes here.
    /// </summary>
    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new AskAnswerInfo { AskRound = r.Int(0), AnswerRound = r.Int(1) });
}

public sealed class AwardModeData
{
    /// <summary>
    /// Not the lookup key: GetAwardData goes by position in the list, so the order of the rows in
    /// the sheet decides which one it finds.
    /// </summary>
    public int id;

    /// <summary>Item IDs of the prizes, as text.</summary>
    public string[] awardInfo = [];
}

public sealed class AwardModeConfig : BaseConfig
{
    public List<AwardModeData> list = [];

    /// <summary>
    /// Split keeps empty pieces, so awardInfo has at least one element: "3,7" gives two and an
    /// empty cell gives one empty string.
    /// </summary>
    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new AwardModeData { id = r.Int(0), awardInfo = r.Str(1).Split(',') });

    /// <summary>The row at <paramref name="id"/>, wrapping round past the end.</summary>
    public AwardModeData? GetAwardData(int id) => Wrapped(list, id);
}

public sealed class AwardModeLevData
{
    public int id;
    public int offTimes;
}

/// <summary>
/// Also looked up by position, but clamped rather than wrapped: with 4 rows, lev 9 gives the row at
/// index 3 and lev -1 the row at index 0. On an empty table Wrapped supplies the null, since
/// Math.Clamp would throw on a maximum of -1.
/// </summary>
public sealed class AwardModeLevConfig : BaseConfig
{
    public List<AwardModeLevData> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new AwardModeLevData { id = r.Int(0), offTimes = r.Int(1) });

    /// <summary>The row at <paramref name="lev"/>, the last one past the end.</summary>
    public AwardModeLevData? GetAwardLevData(int lev) => list.Count == 0 ? Wrapped(list, lev) : list[Math.Clamp(lev, 0, list.Count - 1)];
}

public sealed class BuildAndAwardOpenInfo
{
    public int LevelOpenBuild;
    public int LevelOpenAward;
    public int LevelOpenAwardNoAD;
}

public sealed class BuildAndAwardOpenConfig : BaseConfig
{
    public List<BuildAndAwardOpenInfo> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new BuildAndAwardOpenInfo { LevelOpenBuild = r.Int(0), LevelOpenAward = r.Int(1), LevelOpenAwardNoAD = r.Int(2) });
}

public sealed class BuildModeAwardInfo
{
    public int BuildOverCount;
    public int AwardItem;
    public int Count;
}

public sealed class BuildModeAwardConfig : BaseConfig
{
    public List<BuildModeAwardInfo> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new BuildModeAwardInfo { BuildOverCount = r.Int(0), AwardItem = r.Int(1), Count = r.Int(2) });
}

public sealed class BuildModeInfo
{
    public string BuildItem = string.Empty;
    public string Condition = string.Empty;
    public int NeedDiamond;
    public string Description = string.Empty;
}

/// <summary>
/// Keyed by text: BuildItem is compared exactly, including case, and the first match wins.
/// </summary>
public sealed class BuildModeConfig : BaseConfig
{
    public List<BuildModeInfo> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new BuildModeInfo { BuildItem = r.Str(0), Condition = r.Str(1), NeedDiamond = r.Int(2), Description = r.Str(3) });

    public BuildModeInfo? GetBuildItemData(string BuildItemStr) =>
        FindOrLog(list, b => b.BuildItem == BuildItemStr, "列表中没有包含此数据，BuildItemStr:" + BuildItemStr);
}

public sealed class BuildingInfo
{
    public string name_prefab = string.Empty;
    public PriceData priceData = new();
    public int lev = 1;
    /// <summary>
    /// Run-time state, as is isUnlock below; Parse leaves both at their defaults.
    /// </summary>
    public int hasUseKeyCount;
    public bool isUnlock;
}

/// <summary>
/// One row is either a map (type None, with KeyNum set) or a building on that map (with
/// buildingInfos filled). Both carry the MapId that ties them together.
/// </summary>
public sealed class BuildingData
{
    public int id;
    public int MapId;
    public BuildingType type;
    public List<BuildingInfo> buildingInfos = [];
    public string name_parent = string.Empty;
    public int KeyNum;
    /// <summary>
    /// This field, curBuildingIdx and curKeyList are not read from the sheet. They change during
    /// play and start empty in each row Parse builds.
    /// </summary>
    public bool isUnlock;
    public int curBuildingIdx;
    public List<int> curKeyList = [];

    /// <summary>Counts a key towards the map; the map unlocks when exactly <see cref="KeyNum"/> are in.</summary>
    public void AddOneKey(int keyId)
    {
        // Once the map has its keys, further ones are dropped, so curKeyList does not grow past
        // KeyNum.
        if (curKeyList.Count >= KeyNum)
        {
            return;
        }

        curKeyList.Add(keyId);
        // Equality is enough because the guard above lets the count rise by one at a time up to
        // KeyNum. With KeyNum 3, the third key unlocks and a fourth returns early.
        if (curKeyList.Count == KeyNum)
        {
            isUnlock = true;
        }
    }
}

public sealed class BuildingConfig : BaseConfig
{
    public List<BuildingData> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) => list = ParseRows(list, data, Parse);

    public List<BuildingData> GetAllData() => list;

    /// <summary>
    /// Null without a log line when no row matches, unlike the tables that use FindOrLog.
    /// </summary>
    public BuildingData? GetDataById(int id) => list.Find(b => b.id == id);

    /// <summary>
    /// Buildings share their map's MapId, so the type test is what picks the map's own row instead
    /// of whichever row comes first.
    /// </summary>
    public BuildingData? GetDataByMapId(int mapId) => list.Find(b => b.MapId == mapId && b.type == BuildingType.None);

    private static BuildingData Parse(TableRow r)
    {
        // The type has to be known first, because it decides whether column 3 or column 5 is read
        // next.
        var row = new BuildingData { id = r.Int(0), MapId = r.Int(1), type = r.Enum<BuildingType>(2), name_parent = r.Str(4) };
        if (row.type == BuildingType.None)
        {
            // A map row has no variants, so column 3 is left unread and buildingInfos stays empty.
            row.KeyNum = r.Int(5);
            return row;
        }

        // Each entry reads "prefab,currency,price,lev". Empty entries are kept here, so a trailing
        // ";" yields an entry with one part, which fails the length check and drops the whole row.
        foreach (var entry in r.Str(3).Split(';'))
        {
            var parts = entry.Split(',');
            // Checked before the slice below, which would otherwise throw an exception ParseRows
            // does not catch and stop the load. Parts after the fourth are ignored.
            if (parts.Length < 4)
            {
                throw new TableCellException($"building variant \"{entry}\" needs four values");
            }

            // The three numeric parts are joined again so that TableRow.Ints can read them
            // together: "hut,1,200,3" passes on "1,200,3", giving currency 1, price 200 and lev 3.
            var numbers = TableRow.Ints(string.Join(',', parts[1..4]), ',', "building variant");
            // A cast from int to an enum accepts any number, so an undefined currency has to be
            // refused explicitly.
            if (!Enum.IsDefined((Currency)numbers[0]))
            {
                throw new TableCellException($"building variant \"{entry}\": {numbers[0]} is not a Currency");
            }

            row.buildingInfos.Add(new BuildingInfo
            {
                name_prefab = parts[0],
                priceData = new PriceData { type = (Currency)numbers[0], price = numbers[1] },
                lev = numbers[2],
            });
        }

        return row;
    }
}

public sealed class GameDataInfo
{
    public int BuildADDiamond;
}

public sealed class GameDataConfig : BaseConfig
{
    public List<GameDataInfo> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new GameDataInfo { BuildADDiamond = r.Int(0) });
}

public sealed class GiftRewardInfo
{
    public int GiftLevel;

    /// <summary>A decimal diamond amount.</summary>
    public string DiamondReward = string.Empty;

    /// <summary>"0" for none, else "itemId,count" entries separated by ";".</summary>
    public string ItemReward = string.Empty;
}

public sealed class GiftRewardConfig : BaseConfig
{
    public List<GiftRewardInfo> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new GiftRewardInfo { GiftLevel = r.Int(0), DiamondReward = r.Str(1), ItemReward = r.Str(2) });

    /// <summary>
    /// The id passed in is matched against GiftLevel, the table's only key.
    /// </summary>
    public GiftRewardInfo? GetGiftRewardData(int id) => FindOrLog(list, g => g.GiftLevel == id, "列表中没有包含此数据，ID:" + id);
}

/// <summary>One way to buy an item: price kind (2 diamonds, else videos), unit price, items per purchase.</summary>
public readonly record struct ItemPriceSegment(int Kind, int UnitPrice, int Amount);

public sealed class ItemInfo
{
    public int ID;
    public string Name = string.Empty;
    public string Description = string.Empty;

    /// <summary>"kind,unitPrice,amount" segments separated by ";" (see <see cref="GetPriceSegments"/>).</summary>
    public string Price = string.Empty;
    public int LevelUnlock;
    public string SpriteName = string.Empty;
    public int GoodOrBad;
    public int StartOwnNum;
    public int PropLevel;

    /// <summary>Owned count, filled at run time from the item inventory.</summary>
    public int Count;
    /// <summary>
    /// Not filled by ItemConfig.ReSet, so it is 0 in a freshly read row.
    /// </summary>
    public int PriceType;

    /// <summary>The <see cref="Price"/> cell read as segments; a segment that does not read is logged and left out.</summary>
    public List<ItemPriceSegment> GetPriceSegments()
    {
        // Parsed anew on each call into a list the caller owns. "2,50,1;1,3,5" gives two segments:
        // kind 2 at 50 for 1 item, and kind 1 at 3 for 5 items.
        var segments = new List<ItemPriceSegment>();
        foreach (var text in Price.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = text.Split(',');
            // The length test comes first so that the indexes exist. TryParse returns false on
            // overflow as well as on text, so such a segment is logged instead of throwing; the
            // invariant culture keeps the result independent of the player's locale.
            if (parts.Length == 3
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var unit)
                && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
            {
                segments.Add(new ItemPriceSegment(kind, unit, amount));
            }
            else
            {
                Log.Error($"Item {ID}: price \"{text}\" is not kind,unitPrice,amount");
            }
        }

        return segments;
    }
}

public sealed class ItemConfig : BaseConfig
{
    public List<ItemInfo> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new ItemInfo
        {
            ID = r.Int(0),
            Name = r.Str(1),
            Description = r.Str(2),
            Price = r.Str(3),
            LevelUnlock = r.Int(4),
            SpriteName = r.Str(5),
            GoodOrBad = r.Int(6),
            StartOwnNum = r.Int(7),
            PropLevel = r.Int(8),
        });

    /// <summary>
    /// The returned row is the table's own object, so a Count written to it is seen by later
    /// lookups.
    /// </summary>
    public ItemInfo? GetItemData(int id) => FindOrLog(list, i => i.ID == id, "道具列表中没有包含此数据，ID:" + id);
}

public sealed class KeyRightLevelInfo
{
    public int Level;
    public int NeedRightCount;
}

public sealed class KeyRightLevelConfig : BaseConfig
{
    public List<KeyRightLevelInfo> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new KeyRightLevelInfo { Level = r.Int(0), NeedRightCount = r.Int(1) });

    public KeyRightLevelInfo? GetKeyLevelData(int level) => FindOrLog(list, k => k.Level == level, "列表中没有包含此数据，level:" + level);
}

public sealed class LotteryConfig : BaseConfig
{
    public List<AwardData> list = [];
    /// <summary>
    /// Both sublists hold the same AwardData objects as list, so a change to a prize shows in
    /// either view.
    /// </summary>
    public List<AwardData> bigAwardlist = [];
    public List<AwardData> smallAwardlist = [];

    public override void ReSet(List<string> headContents, List<List<string>> data)
    {
        // Column 0 is not read; a prize is identified by its position. Only the value 1 in column
        // 3 marks a big prize, and any other number makes it a small one.
        list = ParseRows(list, data, r => new AwardData { type = r.Enum<AwardType>(1), count = r.Int(2), isBigAward = r.Int(3) == 1 });
        // Must follow ParseRows, since the split is taken from the freshly filled list. Unlike
        // list, these two are new List objects after each ReSet.
        bigAwardlist = [.. list.Where(a => a.isBigAward)];
        smallAwardlist = [.. list.Where(a => !a.isBigAward)];
    }

    public List<AwardData> GetAllAwardData() => list;

    public AwardData? GetRandomAwardData(bool isBigAward)
    {
        var from = isBigAward ? bigAwardlist : smallAwardlist;
        // An empty list is handled before the draw, as there is no index to pick; Wrapped then
        // returns null without logging. A draw needs a current World, whose random source it uses.
        return from.Count == 0 ? Wrapped(from, 0) : from[Engine.World.Current!.Random.Range(0, from.Count)];
    }

    /// <summary>
    /// The id is an index into the big prizes alone, not into list. With 3 big prizes, id 4 wraps
    /// to index 1.
    /// </summary>
    public AwardData? GetBigAwardDataById(int id) => Wrapped(bigAwardlist, id);

    /// <summary><paramref name="num"/> small prizes drawn independently (the wheel's ordinary slots).</summary>
    public List<AwardData> GetRandomAwardDatas(int num)
    {
        var drawn = new List<AwardData>();
        // Each draw leaves the list unchanged, so the same prize can appear more than once and num
        // may exceed the number of small prizes. With no small prizes, or num at 0 or below, the
        // result is an empty list, not null.
        for (var i = 0; i < num && smallAwardlist.Count > 0; i++)
        {
            drawn.Add(smallAwardlist[Engine.World.Current!.Random.Range(0, smallAwardlist.Count)]);
        }

        return drawn;
    }
}

public sealed class MysteryGiftInfo
{
    public int Level;
    public int MysteryItem;
    public int DiamondNum;
}

public sealed class MysteryGiftConfig : BaseConfig
{
    public List<MysteryGiftInfo> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new MysteryGiftInfo { Level = r.Int(0), MysteryItem = r.Int(1), DiamondNum = r.Int(2) });

    public MysteryGiftInfo? GetMysteryGiftData(int level) => FindOrLog(list, m => m.Level == level, "列表中没有包含此数据，level:" + level);
}

public sealed class NewSkinGainInfo
{
    public int Level;
    public int SkinID;
}

public sealed class NewSkinGainConfig : BaseConfig
{
    public List<NewSkinGainInfo> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new NewSkinGainInfo { Level = r.Int(0), SkinID = r.Int(1) });

    public NewSkinGainInfo? GetNewSkinGainData(int level) => FindOrLog(list, n => n.Level == level, "列表中没有包含此数据，level:" + level);
}

public sealed class PressGameInfo
{
    public int Level;
    public int NeedClick;
    public int Reward;
}

public sealed class PressGameConfig : BaseConfig
{
    public List<PressGameInfo> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new PressGameInfo { Level = r.Int(0), NeedClick = r.Int(1), Reward = r.Int(2) });

    /// <summary>
    /// Matches the id against Level, not against a position in the list.
    /// </summary>
    public PressGameInfo? GetItemData(int id) => FindOrLog(list, p => p.Level == id, "列表中没有包含此数据，ID:" + id);

    /// <summary>The press level played when the table has no usable row: the shipped first level.</summary>
    public static PressGameInfo DefaultRow => new() { Level = 1, NeedClick = 20, Reward = 50 };

    /// <summary>The rows the press game plays: the table's, or one default level (with a log line) when it has none, so a level always pays.</summary>
    public List<PressGameInfo> PlayRows()
    {
        // Returns the live table list, not a copy, so callers should not add or remove rows.
        if (list.Count > 0)
        {
            return list;
        }

        Log.Error($"PressGameConfig has no usable row; the press game plays one level of {DefaultRow.NeedClick} pops for {DefaultRow.Reward} diamonds");
        // DefaultRow builds a new object on each read, so changes made to this row do not carry
        // over to the next call.
        return [DefaultRow];
    }
}

public sealed class ShopData
{
    public int id;
    public ShopType shopType;

    /// <summary>Prop rows: the item ID. Skin rows: the skin identifier.</summary>
    public int count;
    public List<PriceData> priceDatas = [];
    public string name = string.Empty;
    public string des = string.Empty;
    public string spriteName = string.Empty;
    public int level;
    public bool isUnlock;
}

public sealed class ShopConfig : BaseConfig
{
    public List<ShopData> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) => list = ParseRows(list, data, Parse);

    public List<ShopData> GetAllShopData() => list;

    /// <summary>
    /// FindAll builds a new list, empty when nothing matches, but the rows in it are shared with
    /// the table.
    /// </summary>
    public List<ShopData> GetShopDataByShopType(ShopType shopType) => list.FindAll(s => s.shopType == shopType);

    /// <summary>
    /// The type test matters for lev 0: prop rows never have their level read and keep the default
    /// 0, so they would match too.
    /// </summary>
    public List<ShopData> GetShopDataSkinByLevel(int lev) => list.FindAll(s => s.shopType == ShopType.Skin && s.level == lev);

    private static ShopData Parse(TableRow r)
    {
        var row = new ShopData { id = r.Int(0), shopType = r.Enum<ShopType>(1), count = r.Int(2) };
        // Empty entries are skipped, so a blank price cell leaves priceDatas empty and a trailing
        // ";" is harmless. "1,100;2,5" gives two prices.
        foreach (var entry in r.Str(3).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var pair = TableRow.Ints(entry, ',', "price");
            // The length is tested first because pair[0] need not exist. One bad price rejects the
            // whole row, so an item is not offered with part of its prices.
            if (pair.Length != 2 || !Enum.IsDefined((Currency)pair[0]))
            {
                throw new TableCellException($"price \"{entry}\" is not currency,amount");
            }

            row.priceDatas.Add(new PriceData { type = (Currency)pair[0], price = pair[1] });
        }

        // Columns 4 to 7 are read for skins only; other rows keep empty texts and level 0.
        if (row.shopType == ShopType.Skin)
        {
            row.name = r.Str(4);
            row.des = r.Str(5);
            row.spriteName = r.Str(6);
            row.level = r.Int(7);
        }

        return row;
    }
}

public sealed class SignInConfig : BaseConfig
{
    public List<AwardData> list = [];

    /// <summary>
    /// Column 0 is not read, so the order of the rows is what tells one sign-in award from the
    /// next.
    /// </summary>
    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new AwardData { type = r.Enum<AwardType>(1), count = r.Int(2) });

    public List<AwardData> GetAllAwardData() => list;
}

public sealed class SoundInfo
{
    public SoundType type;
    public SoundId id;

    /// <summary>The clip's asset name.</summary>
    public string name = string.Empty;

    /// <summary>Filled by the sound player when it loads the clip.</summary>
    public AudioClip? clip;
}

public sealed class SoundConfig : BaseConfig
{
    public List<SoundInfo> list = [];

    /// <summary>
    /// The two enums are read differently: column 1 through Enum and column 2 through EnumByName.
    /// Column 0 is not read, and clip stays null until it is loaded.
    /// </summary>
    public override void ReSet(List<string> headContents, List<List<string>> data) =>
        list = ParseRows(list, data, r => new SoundInfo { type = r.Enum<SoundType>(1), id = r.EnumByName<SoundId>(2), name = r.Str(3) });
}

public sealed class TaskData
{
    public int id;
    public TaskType type;
    public int count;

    /// <summary>A format: {0} the progress, {1} the target.</summary>
    public string des = string.Empty;
    public AwardData awardData = new();
    /// <summary>
    /// Progress fields: they are not in the sheet, FreshPro advances curCount and isCompleted, and
    /// Reset clears them together with isGet.
    /// </summary>
    public int curCount;
    public bool isGet;
    public bool isCompleted;

    public string GetStrOfDes()
    {
        // Only these three types have a progress text; any other type shows an empty string.
        if (type is not (TaskType.Score or TaskType.GameTimes or TaskType.BuildTimes))
        {
            return string.Empty;
        }

        try
        {
            // "Score {0}/{1}" with curCount 3 and count 10 reads "Score 3/10". A placeholder such
            // as {2} or a stray brace throws FormatException, and the raw text is shown instead.
            return string.Format(CultureInfo.InvariantCulture, des, curCount, count);
        }
        catch (FormatException)
        {
            Log.Error($"Task {id}: description \"{des}\" is not a {{0}}/{{1}} format");
            return des;
        }
    }

    /// <summary>What the task pays, as the player reads it; coins are paid as diamonds.</summary>
    public string GetStrOfAward() => awardData.type switch
    {
        AwardType.Coin or AwardType.Dia => string.Format(CultureInfo.InvariantCulture, "diamond x {0}", awardData.count),
        AwardType.Key => string.Format(CultureInfo.InvariantCulture, "key x {0}", awardData.count),
        _ => string.Empty,
    };

    public const string InProgressText = "In progress";
    public const string CollectedText = "Collected";

    /// <summary>
    /// Three states from two flags: unfinished, finished and collected, and finished but not yet
    /// collected, which returns an empty string. isGet is looked at only once the task is
    /// completed.
    /// </summary>
    public string GetStrOfState() => !isCompleted ? InProgressText : isGet ? CollectedText : string.Empty;

    public void FreshPro(TaskType taskType, int del)
    {
        // Progress stops at completion, so a finished task stays finished until Reset.
        if (taskType != type || isCompleted)
        {
            return;
        }

        // For Score, del is a whole result and the best one counts; for other types it is an
        // increment. From 7, a del of 4 leaves a Score task at 7 but takes a GameTimes task to 11.
        curCount = type == TaskType.Score ? Math.Max(curCount, del) : curCount + del;
        // Reaching the target is enough and curCount is not capped, so 11 of 10 completes the task
        // and is shown as 11.
        isCompleted = curCount >= count;
    }

    /// <summary>
    /// Clears progress only; the target, description and award from the sheet stay, so the same
    /// task can be played again.
    /// </summary>
    public void Reset()
    {
        curCount = 0;
        isGet = false;
        isCompleted = false;
    }
}

public sealed class TaskConfig : BaseConfig
{
    public List<TaskData> list = [];

    public override void ReSet(List<string> headContents, List<List<string>> data) => list = ParseRows(list, data, r =>
    {
        // The award cell separates its two numbers with ";", where a shop price uses ",": "1;50"
        // means award type 1, amount 50.
        var award = TableRow.Ints(r.Str(4), ';', "award");
        // Checked before the row is built, so the cast and the two indexes below only see a
        // defined type and a present amount.
        if (award.Length != 2 || !Enum.IsDefined((AwardType)award[0]))
        {
            throw new TableCellException($"award \"{r.Str(4)}\" is not type;amount");
        }

        return new TaskData
        {
            id = r.Int(0),
            type = r.Enum<TaskType>(1),
            count = r.Int(2),
            des = r.Str(3),
            awardData = new AwardData { type = (AwardType)award[0], count = award[1] },
        };
    });

    public List<TaskData> GetAllTaskData() => list;
}
