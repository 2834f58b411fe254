using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Logging;

/// <summary>
/// The answer-mode decisions that need no scene: which items a level serves, the order they are
/// asked in and how it is steered, the rules that fix outcomes in the first levels and at the
/// scheduled fail level. Randomness comes in as a half-open integer range.
/// </summary>
public static class AnswerModeRules
{
    /// <summary>A level serves one good and one bad item.</summary>
    public const int ItemsPerLevel = 2;

    /// <summary>n distinct indices out of 0..total−1, by the partial shuffle the game has always used.</summary>
    public static int[] GetRandomSequence2(int total, int n, Func<int, int, int> range)
    {
        n = Math.Clamp(n, 0, Math.Max(total, 0));
        var scratch = new int[Math.Max(total, 0)];
        for (var i = 0; i < scratch.Length; i++)
        {
            scratch[i] = i;
        }

        var output = new int[n];
        for (var i = 0; i < n; i++)
        {
            var k = range(0, total - i);
            output[i] = scratch[k];
            scratch[k] = scratch[total - i - 1];
        }

        return output;
    }

    /// <summary>Whether the random steering wants a yes item next; r is drawn from 1..10.</summary>
    public static bool WantedYes(bool isLastNPCWin, bool lastAsk, int r) => (isLastNPCWin, lastAsk) switch
    {
        (false, false) => r < 3,
        (false, true) => r < 4,
        (true, false) => r >= 3,
        (true, true) => r >= 4,
    };

    /// <summary>
    /// Makes the item asked at <paramref name="position"/> the wanted kind by exchanging it with
    /// later entries of that kind; every such entry is exchanged in turn, as the game always did.
    /// </summary>
    public static void SteerSequence(int[] sequence, IReadOnlyList<ItemInfo> items, int position, bool wantYes)
    {
        if (position < 0 || position >= sequence.Length)
        {
            return;
        }

        bool IsGood(int j) => items[sequence[j]].GoodOrBad == 0;
        if (IsGood(position) == wantYes)
        {
            return;
        }

        for (var j = position; j < sequence.Length; j++)
        {
            if (IsGood(j) == wantYes)
            {
                (sequence[j], sequence[position]) = (sequence[position], sequence[j]);
            }
        }
    }

    /// <summary>
    /// The round count of a level: the answer column of the row, between one round and the items
    /// a level holds (a larger value would ask for an item that does not exist).
    /// </summary>
    public static int RoundCount(IReadOnlyList<AskAnswerInfo> rows, int rowIndex, int itemCount, Logger? log)
    {
        if (rows.Count == 0)
        {
            log?.Error($"AnswerMode: the round table is empty; the level plays {ItemsPerLevel} rounds");
            return Math.Clamp(ItemsPerLevel, 1, Math.Max(itemCount, 1));
        }

        if (rowIndex < 0 || rowIndex >= rows.Count)
        {
            log?.Warning($"AnswerMode: no round row {rowIndex.ToString(CultureInfo.InvariantCulture)}; using row 0");
            rowIndex = 0;
        }

        var wanted = rows[rowIndex].AnswerRound;
        var most = Math.Max(itemCount, 1);
        var rounds = Math.Clamp(wanted, 1, most);
        if (rounds != wanted)
        {
            log?.Warning($"AnswerMode: AnswerRound {wanted.ToString(CultureInfo.InvariantCulture)} of row {rowIndex.ToString(CultureInfo.InvariantCulture)} cannot be served with {itemCount.ToString(CultureInfo.InvariantCulture)} items; the level plays {rounds.ToString(CultureInfo.InvariantCulture)}");
        }

        return rounds;
    }

    /// <summary>
    /// The re-picks the level rules ask for after the player answered, in order (each is the hoped
    /// answer to re-pick with). May schedule the next fail level in the profile.
    /// </summary>
    public static List<bool> LevelRepicks(bool answer, bool hoped, int sumRound, int curRoundNum, AppData profile, int answerFailAfterLevel, Func<int, int, int> range)
    {
        var repicks = new List<bool>();
        void RePick(bool with)
        {
            repicks.Add(with);
            hoped = with;
        }

        var counts = profile.allModeCount;
        var askStarted = counts.Length > 0 ? counts[0] : 0;
        var answerStarted = counts.Length > 1 ? counts[1] : 0;
        if (sumRound != 1)
        {
            if (answerStarted == 1)
            {
                if (answer != hoped && curRoundNum is 1 or 3)
                {
                    RePick(answer);
                }

                if (answer == hoped && curRoundNum == 2)
                {
                    RePick(!answer);
                }
            }

            return repicks;
        }

        if (askStarted < answerFailAfterLevel)
        {
            if (answer != hoped)
            {
                RePick(answer);
            }

            return repicks;
        }

        // The fail level and the other levels exclude each other: re-picking "right" after the
        // fail level was cleared would undo the loss the schedule asked for.
        if (profile.level == profile.answerModeFailLevel)
        {
            if (answer == hoped)
            {
                RePick(!answer);
            }

            profile.answerModeFailLevel = 0;
        }
        else if (answer != hoped)
        {
            RePick(answer);
        }

        if (profile.answerModeFailLevel == 0)
        {
            profile.answerModeFailLevel = profile.level + range(2, 5);
        }

        return repicks;
    }

    /// <summary>The inventory's table items whose "UnLock" reads as the wanted state, in file order (the diamond bundles are prizes, never held).</summary>
    public static List<ItemInfo> InventoryItems(JsonArray inventory, ItemConfig? items, bool unlocked)
    {
        var found = new List<ItemInfo>();
        foreach (var entry in inventory)
        {
            if (entry is not JsonObject row)
            {
                continue;
            }

            var unlock = ReadInt(row["UnLock"]);
            var isUnlocked = unlock is > 0;
            if (unlocked ? !isUnlocked : unlock != 0)
            {
                continue;
            }

            if (ReadInt(row["ID"]) is { } id && id is < 11000 or > 11002 && items?.GetItemData(id) is { } info)
            {
                found.Add(info);
            }
        }

        return found;
    }

    /// <summary>
    /// The level's items: one random good and one random bad unlocked item. A kind with nothing
    /// unlocked borrows the first still-locked item of that kind, then the first of the table;
    /// a kind the table lacks altogether is left out (the level then has fewer items).
    /// </summary>
    public static List<ItemInfo> ChooseLevelItems(List<ItemInfo> unlocked, List<ItemInfo> locked, ItemConfig? table, Func<int, int, int> range, Logger? log)
    {
        var chosen = new List<ItemInfo>();
        foreach (var kind in new[] { 0, 1 })
        {
            var pool = unlocked.FindAll(i => IsKind(i, kind));
            if (pool.Count > 0)
            {
                chosen.Add(pool[GetRandomSequence2(pool.Count, 1, range)[0]]);
                continue;
            }

            var borrowed = locked.Find(i => IsKind(i, kind)) ?? table?.list.Find(i => IsKind(i, kind) && IsTableItem(i));
            var name = kind == 0 ? "good" : "bad";
            if (borrowed is null)
            {
                log?.Error($"AnswerMode: no {name} item at all; the level is served without one");
                continue;
            }

            log?.Warning($"AnswerMode: no unlocked {name} item; the level borrows {borrowed.Name} ({borrowed.ID.ToString(CultureInfo.InvariantCulture)})");
            chosen.Add(borrowed);
        }

        return chosen;
    }

    /// <summary>
    /// The new-item help: one still-locked item, drawn uniformly from all of them (every one can
    /// come, the last included), takes the place of the level's item of its kind.
    /// </summary>
    public static ItemInfo? SwapInLockedItem(List<ItemInfo> levelItems, List<ItemInfo> locked, Func<int, int, int> range)
    {
        if (locked.Count == 0)
        {
            return null;
        }

        var pick = locked[range(0, locked.Count)];
        var place = levelItems.FindIndex(i => IsGood(i) == IsGood(pick));
        if (place >= 0)
        {
            levelItems[place] = pick;
        }
        else
        {
            levelItems.Add(pick);
        }

        return pick;
    }

    public static bool IsGood(ItemInfo item) => item.GoodOrBad == 0;

    private static bool IsKind(ItemInfo item, int kind) => kind == 0 ? item.GoodOrBad == 0 : item.GoodOrBad != 0;

    /// <summary>The diamond bundles are prizes only; everything else goes on the table.</summary>
    private static bool IsTableItem(ItemInfo item) => item.ID is < 11000 or > 11002;

    private static int? ReadInt(JsonNode? node)
    {
        if (node is not JsonValue value)
        {
            return null;
        }

        if (value.TryGetValue<int>(out var number))
        {
            return number;
        }

        if (value.TryGetValue<string>(out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            return parsed;
        }

        return null;
    }
}
