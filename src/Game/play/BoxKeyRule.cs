/// <summary>
/// The box-key counter both play modes feed: every won round counts towards the next key; the
/// wins needed follow the key table row by row and, past its last row, 2 or 3 at random. At most
/// one key a level: a second reach of the need holds the counter one win short until the next level.
/// </summary>
public static class BoxKeyRule
{
    /// <summary>Counts one won round; true when it earned a key (the profile's <c>BoxKeyNum</c> has risen and the level is marked).</summary>
    /// <param name="randomRange">Uniform integer from a half-open range, the world's draw.</param>
    public static bool CountWin(AppData profile, KeyRightLevelConfig? table, ref bool isLevelHadGetKey, Func<int, int, int> randomRange)
    {
        profile.rightNumForKey += 1;
        var rows = table?.list.Count ?? 0;
        if (rows < profile.keyRightNumLevel)
        {
            profile.keyRightNumLevel -= 1;
            profile.keyRightCountNeed = randomRange(2, 4);
        }
        else
        {
            profile.keyRightCountNeed = table?.GetKeyLevelData(profile.keyRightNumLevel)?.NeedRightCount ?? randomRange(2, 4);
        }

        if (profile.rightNumForKey != profile.keyRightCountNeed)
        {
            return false;
        }

        if (isLevelHadGetKey)
        {
            profile.rightNumForKey -= 1;
            return false;
        }

        profile.rightNumForKey = 0;
        profile.keyRightNumLevel += 1;
        profile.BoxKeyNum += 1;
        isLevelHadGetKey = true;
        return true;
    }

    /// <summary>How many key icons a count of keys lights: never below 0 or above the three icons.</summary>
    public static int Shown(int boxKeyNum) => Math.Min(Math.Max(boxKeyNum, 0), 3);
}
