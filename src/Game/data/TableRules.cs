/*
 * Checks spreadsheet tables against per-column rules and reports which rows their readers can use.
 * A TableSheet holds parsed text, TableRules.All holds the rules, and TableRules.Check runs them
 * in two passes: first each row alone with its unique columns, then the references between tables.
 * Between the passes it gathers the keys of the surviving rows, so the order of these steps
 * matters. Findings go into a TableCheck, whose GoodData then returns a sheet without its bad
 * rows. Cell checks share one convention: null means the cell passes, and text says what is wrong.
 */
using System.Collections.Frozen;
using System.Globalization;
using Enums;

/// <summary>One broken rule: the file, the spreadsheet row (the header is row 1), the column and what is wrong.</summary>
public sealed record TableProblem(string Table, int Row, int Column, string Field, string What)
{
    public string File => Table + ".csv";

    /// <summary>A problem of the whole table (no rows, too few rows) has no row.</summary>
    public bool IsWholeTable => Row <= 0;

    /// <summary>
    /// The row counts the header as row 1, but the column is the zero-based index of the rule. A
    /// bad third data row of ItemConfig, with no known file line, reads "ItemConfig.csv, row 4,
    /// column 3 (Price): ...".
    /// </summary>
    public override string ToString() =>
        IsWholeTable ? $"{File}: {What}" : $"{File}, row {Row.ToString(CultureInfo.InvariantCulture)}, column {Column.ToString(CultureInfo.InvariantCulture)} ({Field}): {What}";
}

/// <summary>One table's spreadsheet: the header first, then the data rows, with the file line each row starts on.</summary>
public sealed class TableSheet(string name, List<List<string>> rows, List<int>? lines = null)
{
    /// <summary>
    /// Matched to a rule by exact, case-sensitive text and without ".csv", so it must equal the
    /// config's name, such as "ShopConfig".
    /// </summary>
    public string Name { get; } = name;

    /// <summary>The header is row 0 when there is one.</summary>
    public List<List<string>> Rows { get; } = rows;

    public List<string> Header => Rows.Count > 0 ? Rows[0] : [];

    /// <summary>
    /// Builds a new outer list on each read, so loops should keep it in a local. The row lists
    /// inside are shared with Rows: data row 0 is the same object as Rows[1].
    /// </summary>
    public List<List<string>> Data => Rows.Count > 1 ? Rows.GetRange(1, Rows.Count - 1) : [];

    /// <summary>The spreadsheet row of data row <paramref name="index"/>: its file line when known.</summary>
    public int RowNumber(int index) => lines is not null && index + 1 < lines.Count ? lines[index + 1] : index + 2;

    public static TableSheet FromCsv(string name, string text)
    {
        var lines = new List<int>();
        // The one list goes both to Parse and to the sheet, so the line numbers recorded during
        // parsing are those RowNumber looks up, with the header at index 0.
        return new TableSheet(name, CsvTable.Parse(text, lines), lines);
    }
}

/// <summary>What a check of every table found, and the rows that passed.</summary>
public sealed class TableCheck
{
    public List<TableProblem> Problems { get; } = [];

    /// <summary>Per table, the indices of the data rows that break a rule.</summary>
    public Dictionary<string, HashSet<int>> BadRows { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The index counts data rows from 0, without the header. A table with no entry has no rejected
    /// rows, so the answer is false.
    /// </summary>
    public bool IsBad(string table, int index) => BadRows.TryGetValue(table, out var bad) && bad.Contains(index);

    /// <summary>
    /// Keeps the sheet's order and shares its row lists. Rows are matched by position only, so pass
    /// the sheet that was checked, with its rows unmoved. A sheet of no known table comes back
    /// whole, because Check records nothing for it.
    /// </summary>
    public List<List<string>> GoodData(TableSheet sheet)
    {
        var data = sheet.Data;
        var good = new List<List<string>>(data.Count);
        for (var i = 0; i < data.Count; i++)
        {
            if (!IsBad(sheet.Name, i))
            {
                good.Add(data[i]);
            }
        }

        return good;
    }

    /// <summary>
    /// A negative index records a problem of the whole table and leaves BadRows alone; otherwise
    /// the row is marked too, which is what keeps it out of the key pass and GoodData.
    /// </summary>
    internal void Add(TableProblem problem, int index)
    {
        Problems.Add(problem);
        if (index >= 0)
        {
            // The set is made at a table's first bad row, so tables without one have no entry and
            // readers must use TryGetValue.
            if (!BadRows.TryGetValue(problem.Table, out var bad))
            {
                bad = [];
                BadRows[problem.Table] = bad;
            }

            bad.Add(index);
        }
    }
}

/// <summary>Keys other tables name: item IDs, skin identifiers, build pieces. Built from the rows that passed their own checks.</summary>
public sealed class TableKeys
{
    public HashSet<int> ItemIds { get; } = [];
    public HashSet<int> SkinIds { get; } = [];
    /// <summary>
    /// Holds the cells exactly as written, so a name in a Condition must match its BuildItem
    /// character for character, spaces included.
    /// </summary>
    public HashSet<string> BuildItems { get; } = new(StringComparer.Ordinal);
}

/// <summary>A check of one cell: null when it is fine, else what is wrong.</summary>
public delegate string? CellCheck(string cell);

/// <summary>A check of one cell against the other tables' keys.</summary>
public delegate string? KeyCheck(string cell, TableKeys keys);

/// <summary>One column's rule; <see cref="When"/> limits it to the rows it applies to (skin rows only, map rows only).</summary>
public sealed class ColumnRule(int column, string field, CellCheck check)
{
    /// <summary>
    /// Zero-based position in the row.
    /// </summary>
    public int Column { get; } = column;
    public string Field { get; } = field;
    public CellCheck Check { get; } = check;
    /// <summary>
    /// Gets the whole row, since whether a rule applies usually hangs on another cell, such as the
    /// type column. Null means the rule applies to every row.
    /// </summary>
    public Func<IReadOnlyList<string>, bool>? When { get; init; }
    /// <summary>
    /// Runs only in the second pass, on rows whose own checks passed, so it may take the cell's
    /// format as given.
    /// </summary>
    public KeyCheck? Keys { get; init; }

    /// <summary>No two rows may hold the same value here (lookups take the first match).</summary>
    public bool Unique { get; init; }

    /// <summary>
    /// Without a condition the call yields null, which becomes true.
    /// </summary>
    public bool AppliesTo(IReadOnlyList<string> row) => When?.Invoke(row) ?? true;
}

/// <summary>The rules of one table.</summary>
public sealed class TableRule(string table, int minRows, params ColumnRule[] columns)
{
    public string Table { get; } = table;

    /// <summary>Fewer rows than this and a reader runs out (the round table is read by position 0 to 2).</summary>
    public int MinRows { get; } = minRows;

    /// <summary>
    /// Order counts: checking stops at the first broken rule, so a rule that relies on a type
    /// column belongs after the rule that validates that column. One column may have several rules.
    /// </summary>
    public IReadOnlyList<ColumnRule> Columns { get; } = columns;

    /// <summary>The first rule one row breaks, without the other tables' keys; null when it passes.</summary>
    public TableProblem? CheckRow(IReadOnlyList<string> row, int rowNumber)
    {
        foreach (var rule in Columns)
        {
            if (!rule.AppliesTo(row))
            {
                continue;
            }

            // A short row is reported here instead of throwing. Later steps index cells directly
            // and rely on it: a row that passes has every cell its applicable rules name. Cells
            // that no rule names are ignored.
            var what = rule.Column < row.Count ? rule.Check(row[rule.Column]) : "the cell is missing";
            if (what is not null)
            {
                return new TableProblem(Table, rowNumber, rule.Column, rule.Field, what);
            }
        }

        return null;
    }
}

/// <summary>
/// What the readers of every table can use. The content build refuses a table that breaks a rule;
/// the game logs such a row once and leaves it out. The tables' README lists the same rules.
/// </summary>
public static class TableRules
{
    /// <summary>The ask bar has five round nodes.</summary>
    public const int MaxAskRounds = 5;

    /// <summary>An answer-mode level holds two items, one round each.</summary>
    public const int MaxAnswerRounds = 2;

    /// <summary>The settlement plays the round table's rows 0, 1, 2 in turn.</summary>
    public const int RoundRows = 3;

    /// <summary>The mystery gift's item for diamonds: not an item row.</summary>
    public const int DiamondPrize = 10000;

    /// <summary>
    /// Each table is keyed by its config class name, so renaming the class also changes the file
    /// name expected. Columns without a rule, such as column 0 of LotteryConfig, go unchecked.
    /// ShopConfig has two rules for column 2: any row needs a count of at least 0, while on a prop
    /// row the same cell is an item ID. A prop row with 500 there passes the first and fails the
    /// second, being below 10001. In BuildingConfig the type decides whether column 3 or column 5
    /// is checked.
    /// </summary>
    public static readonly IReadOnlyList<TableRule> All =
    [
        new(nameof(AskAnswerConfig), RoundRows,
            new(0, nameof(AskAnswerInfo.AskRound), IntIn(1, MaxAskRounds)),
            new(1, nameof(AskAnswerInfo.AnswerRound), IntIn(1, MaxAnswerRounds))),
        new(nameof(AwardModeConfig), 1,
            new(0, nameof(AwardModeData.id), IntIn(0)) { Unique = true },
            new(1, nameof(AwardModeData.awardInfo), IntList(',', 0)) { Keys = ItemList(',') }),
        new(nameof(AwardModeLevConfig), 1,
            new(0, nameof(AwardModeLevData.id), IntIn(0)) { Unique = true },
            new(1, nameof(AwardModeLevData.offTimes), IntIn(1))),
        new(nameof(BuildAndAwardOpenConfig), 1,
            new(0, nameof(BuildAndAwardOpenInfo.LevelOpenBuild), IntIn(-1)),
            new(1, nameof(BuildAndAwardOpenInfo.LevelOpenAward), IntIn(-1)),
            new(2, nameof(BuildAndAwardOpenInfo.LevelOpenAwardNoAD), IntIn(-1))),
        new(nameof(BuildModeAwardConfig), 1,
            new(0, nameof(BuildModeAwardInfo.BuildOverCount), IntIn(1)),
            new(1, nameof(BuildModeAwardInfo.AwardItem), IntIn(0)) { Keys = Item },
            new(2, nameof(BuildModeAwardInfo.Count), IntIn(1))),
        new(nameof(BuildModeConfig), 1,
            new(0, nameof(BuildModeInfo.BuildItem), BuildPiece) { Unique = true },
            new(1, nameof(BuildModeInfo.Condition), NotEmpty) { Keys = Condition },
            new(2, nameof(BuildModeInfo.NeedDiamond), IntIn(0)),
            new(3, nameof(BuildModeInfo.Description), Any)),
        new(nameof(BuildingConfig), 1,
            new(0, nameof(BuildingData.id), IntIn(0)) { Unique = true },
            new(1, nameof(BuildingData.MapId), IntIn(0)),
            new(2, nameof(BuildingData.type), EnumValue<BuildingType>()),
            new(3, nameof(BuildingData.buildingInfos), BuildingVariants) { When = r => !IsCell(r, 2, (int)BuildingType.None) },
            new(4, nameof(BuildingData.name_parent), NotEmpty),
            new(5, nameof(BuildingData.KeyNum), IntIn(1)) { When = r => IsCell(r, 2, (int)BuildingType.None) }),
        new(nameof(GameDataConfig), 1,
            new ColumnRule(0, nameof(GameDataInfo.BuildADDiamond), IntIn(0))),
        new(nameof(GiftRewardConfig), 1,
            new(0, nameof(GiftRewardInfo.GiftLevel), IntIn(0)) { Unique = true },
            new(1, nameof(GiftRewardInfo.DiamondReward), IntIn(0)),
            new(2, nameof(GiftRewardInfo.ItemReward), ItemCounts) { Keys = ItemCountKeys }),
        new(nameof(ItemConfig), 1,
            new(0, nameof(ItemInfo.ID), IntIn(10001)) { Unique = true },
            new(1, nameof(ItemInfo.Name), Any),
            new(2, nameof(ItemInfo.Description), Any),
            new(3, nameof(ItemInfo.Price), ItemPrice),
            new(4, nameof(ItemInfo.LevelUnlock), IntIn(-1)),
            new(5, nameof(ItemInfo.SpriteName), NotEmpty),
            new(6, nameof(ItemInfo.GoodOrBad), IntIn(0, 1)),
            new(7, nameof(ItemInfo.StartOwnNum), IntIn(0)),
            new(8, nameof(ItemInfo.PropLevel), IntIn(1, 3))),
        new(nameof(KeyRightLevelConfig), 1,
            new(0, nameof(KeyRightLevelInfo.Level), IntIn(1)) { Unique = true },
            new(1, nameof(KeyRightLevelInfo.NeedRightCount), IntIn(1))),
        new(nameof(LotteryConfig), 1,
            new(1, nameof(AwardData.type), EnumValue<AwardType>()),
            new(2, nameof(AwardData.count), IntIn(0)),
            new(3, nameof(AwardData.isBigAward), IntIn(0))),
        new(nameof(MysteryGiftConfig), 1,
            new(0, nameof(MysteryGiftInfo.Level), IntIn(0)) { Unique = true },
            new(1, nameof(MysteryGiftInfo.MysteryItem), IntIn(0)) { Keys = ItemOrDiamonds },
            new(2, nameof(MysteryGiftInfo.DiamondNum), IntIn(0))),
        new(nameof(NewSkinGainConfig), 1,
            new(0, nameof(NewSkinGainInfo.Level), IntIn(0)) { Unique = true },
            new(1, nameof(NewSkinGainInfo.SkinID), IntIn(1)) { Keys = Skin }),
        new(nameof(PressGameConfig), 1,
            new(0, nameof(PressGameInfo.Level), IntIn(1)) { Unique = true },
            new(1, nameof(PressGameInfo.NeedClick), IntIn(1)),
            new(2, nameof(PressGameInfo.Reward), IntIn(0))),
        new(nameof(ShopConfig), 1,
            new(0, nameof(ShopData.id), IntIn(0)) { Unique = true },
            new(1, nameof(ShopData.shopType), EnumValue<ShopType>()),
            new(2, nameof(ShopData.count), IntIn(0)),
            new(2, nameof(ShopData.count), IntIn(10001)) { When = IsPropRow, Keys = Item },
            new(3, nameof(ShopData.priceDatas), ShopPrices),
            new(4, nameof(ShopData.name), NotEmpty) { When = IsSkinRow },
            new(5, nameof(ShopData.des), Any) { When = IsSkinRow },
            new(6, nameof(ShopData.spriteName), NotEmpty) { When = IsSkinRow },
            new(7, nameof(ShopData.level), IntIn(1, 3)) { When = IsSkinRow }),
        new(nameof(SignInConfig), 1,
            new(1, nameof(AwardData.type), EnumValue<AwardType>()),
            new(2, nameof(AwardData.count), IntIn(0))),
        new(nameof(SoundConfig), 1,
            new(1, nameof(SoundInfo.type), EnumValue<SoundType>()),
            new(2, nameof(SoundInfo.id), EnumName<SoundId>()) { Unique = true },
            new(3, nameof(SoundInfo.name), NotEmpty)),
        new(nameof(TaskConfig), 1,
            new(0, nameof(TaskData.id), IntIn(0)) { Unique = true },
            new(1, nameof(TaskData.type), EnumValue<TaskType>()),
            new(2, nameof(TaskData.count), IntIn(1)),
            new(3, nameof(TaskData.des), Any),
            new(4, nameof(TaskData.awardData), TaskAward)),
    ];

    /// <summary>
    /// Must stay below All: static fields are initialized in the order they are written, and this
    /// one reads All.
    /// </summary>
    private static readonly FrozenDictionary<string, TableRule> ByName = All.ToFrozenDictionary(r => r.Table, StringComparer.Ordinal);

    /// <summary>
    /// Null when the name has no rules.
    /// </summary>
    public static TableRule? For(string table) => ByName.GetValueOrDefault(table);

    /// <summary>
    /// Checks every sheet: each row on its own, then that keys are unique and that the keys a row
    /// names exist among the rows that passed. A table left with no rows, or too few, is one
    /// problem of the whole table. Sheets of no known table are not checked.
    /// </summary>
    public static TableCheck Check(IEnumerable<TableSheet> sheets)
    {
        var check = new TableCheck();
        // Copied to a list because the sheets are walked three times: by both passes and by
        // KeysOf. Tables that refer to each other must come in the same call; without the
        // ItemConfig sheet no item ID is known, and each reference to one is reported.
        var known = sheets.Where(s => ByName.ContainsKey(s.Name)).ToList();
        // First pass: this has to finish for every sheet before any reference is checked, since a
        // row may name a key from a sheet that comes later.
        foreach (var sheet in known)
        {
            var rule = ByName[sheet.Name];
            var data = sheet.Data;
            // One set of seen values per unique column, kept for this sheet only.
            var unique = rule.Columns.Where(c => c.Unique).ToDictionary(c => c, _ => new HashSet<string>(StringComparer.Ordinal));
            for (var i = 0; i < data.Count; i++)
            {
                var problem = rule.CheckRow(data[i], sheet.RowNumber(i));
                if (problem is null)
                {
                    foreach (var (column, seen) in unique)
                    {
                        // Only rows that passed CheckRow get here, so a broken row does not claim
                        // its value. The first sound row keeps it and later ones are rejected; "
                        // 7" and "7" count as equal because of the trim. AppliesTo is not asked,
                        // which works because no rule in All sets both Unique and When.
                        if (!seen.Add(data[i][column.Column].Trim()))
                        {
                            problem = new TableProblem(rule.Table, sheet.RowNumber(i), column.Column, column.Field, $"\"{data[i][column.Column]}\" is already used by an earlier row");
                            break;
                        }
                    }
                }

                if (problem is not null)
                {
                    check.Add(problem, i);
                }
            }
        }

        // Keys are taken once, from the result of the first pass. Rows rejected by the key checks
        // below do not change them.
        var keys = KeysOf(known, check);
        foreach (var sheet in known)
        {
            var rule = ByName[sheet.Name];
            var data = sheet.Data;
            for (var i = 0; i < data.Count; i++)
            {
                // A row that has already failed keeps its one problem, and its cells may be
                // missing or malformed, so key checks must not read them.
                if (check.IsBad(sheet.Name, i))
                {
                    continue;
                }

                foreach (var column in rule.Columns)
                {
                    // AppliesTo comes before the lookup so that, for instance, the count of a coin
                    // or skin row in ShopConfig is not looked up as an item.
                    if (column.Keys is not null && column.AppliesTo(data[i]) && column.Keys(data[i][column.Column], keys) is { } what)
                    {
                        check.Add(new TableProblem(rule.Table, sheet.RowNumber(i), column.Column, column.Field, what), i);
                        break;
                    }
                }
            }

            var left = data.Count - (check.BadRows.TryGetValue(sheet.Name, out var bad) ? bad.Count : 0);
            // Counted after both passes, so rows lost to missing keys matter too. With four
            // AskAnswerConfig rows of which two are bad, left is 2, below the 3 required, and the
            // table itself becomes a problem.
            if (left < rule.MinRows)
            {
                var what = data.Count == 0 ? "no rows (only a header)" : $"{left.ToString(CultureInfo.InvariantCulture)} usable rows; its readers need at least {rule.MinRows.ToString(CultureInfo.InvariantCulture)}";
                // Row 0 makes IsWholeTable true, and index -1 keeps Add from marking a row.
                check.Add(new TableProblem(rule.Table, 0, -1, string.Empty, what), -1);
            }
        }

        return check;
    }

    /// <summary>
    /// Skips rows that failed the first pass, so a reference to a rejected item or skin is itself
    /// reported. The cells read here have been checked already, so the direct indexing and Number
    /// calls hold.
    /// </summary>
    private static TableKeys KeysOf(List<TableSheet> sheets, TableCheck check)
    {
        var keys = new TableKeys();
        foreach (var sheet in sheets)
        {
            var data = sheet.Data;
            for (var i = 0; i < data.Count; i++)
            {
                if (check.IsBad(sheet.Name, i))
                {
                    continue;
                }

                var row = data[i];
                switch (sheet.Name)
                {
                    case nameof(ItemConfig):
                        keys.ItemIds.Add(Number(row[0]));
                        break;
                    // Column 2 is a skin identifier only on skin rows. Other shop rows match no
                    // case and add nothing.
                    case nameof(ShopConfig) when IsSkinRow(row):
                        keys.SkinIds.Add(Number(row[2]));
                        break;
                    case nameof(BuildModeConfig):
                        keys.BuildItems.Add(row[0]);
                        break;
                }
            }
        }

        return keys;
    }

    // ---- Cell checks ----

    private static string? Any(string cell) => null;

    private static string? NotEmpty(string cell) => cell.Trim().Length == 0 ? "is empty" : null;

    /// <summary>
    /// Both bounds are inclusive. IntIn(1, 3) turns "4" into "4 is outside 1 to 3", and IntIn(0)
    /// turns "-2" into "-2 is below 0". A number too large for an int fails to parse and is
    /// reported as not a whole number.
    /// </summary>
    private static CellCheck IntIn(int min, int max = int.MaxValue) => cell =>
    {
        if (!TryInt(cell, out var value))
        {
            return $"\"{cell}\" is not a whole number";
        }

        if (value < min || value > max)
        {
            // With no upper limit only the lower bound can have failed, so the message leaves the
            // maximum out.
            return max == int.MaxValue
                ? $"{value.ToString(CultureInfo.InvariantCulture)} is below {min.ToString(CultureInfo.InvariantCulture)}"
                : $"{value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        }

        return null;
    };

    /// <summary>
    /// The cell holds the enum's number, not its name. Enum.IsDefined throws if the value's type
    /// differs from the underlying type, so use this only with enums based on int.
    /// </summary>
    private static CellCheck EnumValue<TEnum>()
        where TEnum : struct, Enum => cell =>
        !TryInt(cell, out var value) ? $"\"{cell}\" is not a whole number"
        : !Enum.IsDefined(typeof(TEnum), value) ? $"{value.ToString(CultureInfo.InvariantCulture)} is not a {typeof(TEnum).Name} ({EnumRange<TEnum>()})"
        : null;

    /// <summary>
    /// Case-sensitive. Enum.TryParse also accepts digits, so the int.TryParse test is what turns
    /// away a cell such as "3", and IsDefined rejects combinations that are no member.
    /// </summary>
    private static CellCheck EnumName<TEnum>()
        where TEnum : struct, Enum => cell =>
        Enum.TryParse<TEnum>(cell.Trim(), ignoreCase: false, out var value) && Enum.IsDefined(value) && !int.TryParse(cell.Trim(), out _)
            ? null
            : $"\"{cell}\" is not a {typeof(TEnum).Name} name";

    /// <summary>
    /// Split keeps empty parts, so an empty cell, "1,,2" and a trailing separator all fail as not a
    /// whole number.
    /// </summary>
    private static CellCheck IntList(char separator, int min) => cell =>
    {
        foreach (var part in cell.Split(separator))
        {
            if (IntIn(min)(part) is { } what)
            {
                return what;
            }
        }

        return null;
    };

    /// <summary>"spot,childIndex,skinIndex".</summary>
    private static string? BuildPiece(string cell)
    {
        var parts = cell.Split(',');
        // The length is tested first so the parts can be indexed. "wall,0,2" passes; "wall,0" and
        // "wall,-1,2" do not.
        return parts.Length != 3 || parts[0].Trim().Length == 0 || !TryInt(parts[1], out var child) || child < 0 || !TryInt(parts[2], out var skin) || skin < 0
            ? $"\"{cell}\" is not spot,childIndex,skinIndex"
            : null;
    }

    /// <summary>One "kind,unitPrice,amount" segment: readers take its second and third numbers.</summary>
    private static string? ItemPrice(string cell)
    {
        var parts = cell.Split(',');
        // The semicolon is tested apart because "1,5,10;" still splits into three parts; this way
        // the message speaks of the cell's shape, not of a bad amount.
        if (cell.Contains(';', StringComparison.Ordinal) || parts.Length != 3)
        {
            return $"\"{cell}\" is not one kind,unitPrice,amount";
        }

        // Tested left to right, and the first failure gets its part's name in front: "1,20,0"
        // gives "amount 0 is below 1".
        return IntIn(0)(parts[0]) is { } kind ? "kind " + kind
            : IntIn(0)(parts[1]) is { } price ? "unitPrice " + price
            : IntIn(1)(parts[2]) is { } amount ? "amount " + amount
            : null;
    }

    /// <summary>"currency,price" entries separated by ";", at least one.</summary>
    private static string? ShopPrices(string cell)
    {
        // Empty entries are dropped, so a trailing ";" is allowed here, while a cell of nothing
        // but separators has no price and fails.
        var entries = cell.Split(';', StringSplitOptions.RemoveEmptyEntries);
        if (entries.Length == 0)
        {
            return "has no price";
        }

        foreach (var entry in entries)
        {
            var pair = entry.Split(',');
            if (pair.Length != 2)
            {
                return $"\"{entry}\" is not currency,price";
            }

            if (EnumValue<Currency>()(pair[0]) is { } currency)
            {
                return "currency " + currency;
            }

            if (IntIn(0)(pair[1]) is { } price)
            {
                return "price " + price;
            }
        }

        return null;
    }

    /// <summary>"name,currency,price,level" entries separated by ";".</summary>
    private static string? BuildingVariants(string cell)
    {
        // Empty entries are kept, so an empty cell or a trailing ";" fails the four-part test.
        foreach (var entry in cell.Split(';'))
        {
            var parts = entry.Split(',');
            if (parts.Length != 4 || parts[0].Trim().Length == 0)
            {
                return $"\"{entry}\" is not name,currency,price,level";
            }

            // Each check returns null when satisfied, so the chain yields the first complaint in
            // the order currency, price, level.
            if ((EnumValue<Currency>()(parts[1]) ?? IntIn(0)(parts[2]) ?? IntIn(1)(parts[3])) is { } what)
            {
                return $"\"{entry}\": {what}";
            }
        }

        return null;
    }

    /// <summary>"0" for none, else "itemId,count" entries separated by ";".</summary>
    private static string? ItemCounts(string cell)
    {
        // Has to come first: "0" has no comma and would fail the pair test below. ItemCountKeys
        // makes the same exception.
        if (cell.Trim() == "0")
        {
            return null;
        }

        foreach (var entry in cell.Split(';'))
        {
            var pair = entry.Split(',');
            // Only the shape and ranges are tested here, with a count of at least 1; whether the
            // item exists is left to ItemCountKeys.
            if (pair.Length != 2 || (IntIn(0)(pair[0]) ?? IntIn(1)(pair[1])) is not null)
            {
                return $"\"{entry}\" is not itemId,count";
            }
        }

        return null;
    }

    /// <summary>"type;amount".</summary>
    private static string? TaskAward(string cell)
    {
        var pair = cell.Split(';');
        // The length test guards the indexing after it, so exactly one ";" is needed.
        return pair.Length != 2 ? $"\"{cell}\" is not type;amount"
            : EnumValue<AwardType>()(pair[0]) is { } type ? "award type " + type
            : IntIn(0)(pair[1]) is { } amount ? "amount " + amount
            : null;
    }

    // ---- Key checks ----

    private static string? Item(string cell, TableKeys keys) =>
        keys.ItemIds.Contains(Number(cell)) ? null : $"item {cell.Trim()} is not in ItemConfig";

    /// <summary>
    /// The diamond prize is let through before the lookup. It cannot clash with an item, because
    /// ItemConfig accepts IDs only from 10001 up.
    /// </summary>
    private static string? ItemOrDiamonds(string cell, TableKeys keys) =>
        Number(cell) == DiamondPrize ? null : Item(cell, keys);

    /// <summary>
    /// The query is lazy, so lookups stop at the first unknown item, and its message is the result;
    /// null means every part was found.
    /// </summary>
    private static KeyCheck ItemList(char separator) => (cell, keys) =>
        cell.Split(separator).Select(p => Item(p, keys)).FirstOrDefault(w => w is not null);

    /// <summary>
    /// Looks up only the part before the comma: "10001,2;10002,1" checks items 10001 and 10002.
    /// </summary>
    private static string? ItemCountKeys(string cell, TableKeys keys) =>
        cell.Trim() == "0" ? null : cell.Split(';').Select(e => Item(e.Split(',')[0], keys)).FirstOrDefault(w => w is not null);

    private static string? Skin(string cell, TableKeys keys) =>
        keys.SkinIds.Contains(Number(cell)) ? null : $"skin {cell.Trim()} is not a skin row of ShopConfig";

    /// <summary>
    /// "0" means no condition. Names are separated by ";" because a BuildItem contains commas
    /// itself, as in "wall,0,1;roof,0,2". The keys cover the whole table, so a condition may name a
    /// row further down.
    /// </summary>
    private static string? Condition(string cell, TableKeys keys)
    {
        if (cell.Trim() == "0")
        {
            return null;
        }

        foreach (var name in cell.Split(';'))
        {
            if (!keys.BuildItems.Contains(name))
            {
                return $"\"{name}\" is not a BuildItem of this table";
            }
        }

        return null;
    }

    // ---- Helpers ----

    private static bool IsSkinRow(IReadOnlyList<string> row) => IsCell(row, 1, (int)ShopType.Skin);

    private static bool IsPropRow(IReadOnlyList<string> row) => IsCell(row, 1, (int)ShopType.Prop);

    /// <summary>
    /// A missing or unreadable cell gives false instead of an error; the type column's own rule
    /// comes earlier in the list and reports it.
    /// </summary>
    private static bool IsCell(IReadOnlyList<string> row, int column, int value) =>
        column < row.Count && TryInt(row[column], out var found) && found == value;

    /// <summary>
    /// Spaces around the number and a leading sign are accepted; an empty cell, "1.0" and "1,000"
    /// are not. The invariant culture keeps the result the same on every machine.
    /// </summary>
    private static bool TryInt(string cell, out int value) =>
        int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The fallback matches no key, since the rules admit only item IDs from 10001 and skin
    /// identifiers from 0.
    /// </summary>
    private static int Number(string cell) => TryInt(cell, out var value) ? value : int.MinValue;

    /// <summary>
    /// Lists each defined number instead of a minimum and maximum, so gaps show: members 0, 1 and 3
    /// give "0, 1, 3".
    /// </summary>
    private static string EnumRange<TEnum>()
        where TEnum : struct, Enum =>
        string.Join(", ", Enum.GetValues<TEnum>().Select(v => Convert.ToInt32(v, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)));
}
