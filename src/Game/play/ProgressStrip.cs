using Engine;
using Engine.UI;

/// <summary>
/// The row of round markers over a play layer: one slot a round, each showing one of its four
/// children (the round being played, one still to come, won, lost).
/// </summary>
public static class ProgressStrip
{
    public const string CurrentNode = "current";
    public const string NormalNode = "normal";
    public const string RightNode = "right";
    public const string FalseNode = "false";

    /// <summary>The strip itself: the slots' parent.</summary>
    public static SceneObject? Bar(SceneObject[] slots) => slots.Length > 0 ? slots[0].Parent : null;

    /// <summary>A new level: the first slot is current, the rest to come, only the level's rounds shown.</summary>
    public static void Reset(SceneObject[] slots, int sumRound)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            Show(slots[i], i == 0 ? CurrentNode : NormalNode);
            slots[i].SetActive(i < sumRound);
        }

        if (Bar(slots)?.GetComponent<HorizontalLayoutGroup>() is { } layout)
        {
            layout.Spacing = Spacing(sumRound);
        }
    }

    /// <summary>
    /// A round has ended: <paramref name="curRoundNum"/> already counts the next one, so the slot
    /// before it shows the outcome and its own slot becomes current (while the level has it).
    /// </summary>
    public static void Mark(SceneObject[] slots, int sumRound, int curRoundNum, bool isWin)
    {
        var finished = curRoundNum - 2;
        if (finished >= 0 && finished < slots.Length)
        {
            Show(slots[finished], isWin ? RightNode : FalseNode);
        }

        var next = curRoundNum - 1;
        if (next >= 0 && next < slots.Length && next < sumRound)
        {
            Show(slots[next], CurrentNode);
        }
    }

    /// <summary>Slot spacing by the rounds of the level, so a short level's strip stays compact.</summary>
    public static float Spacing(int sumRound) => sumRound switch
    {
        2 => -272f,
        3 => -210f,
        _ => -150f,
    };

    private static void Show(SceneObject slot, string shown)
    {
        foreach (var name in new[] { CurrentNode, NormalNode, RightNode, FalseNode })
        {
            slot.FindChild(name)?.SetActive(name == shown);
        }
    }
}
