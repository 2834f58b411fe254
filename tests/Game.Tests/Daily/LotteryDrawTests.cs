using Engine.Hosting;

namespace Game.Tests.Daily;

/// <summary>The lottery's draw on small tables: what a draw gives when the big prizes run short.</summary>
public sealed class LotteryDrawTests
{
    private const string Header = "index,type,count,isBigAward\n";

    public static TheoryData<string, int, int, int> Tables => new()
    {
        // table rows, draws left before the big prize, prize count expected, big index after
        { "0,2,30,0\n", 1, 30, 0 },
        { "0,2,30,0\n1,2,500,1\n2,3,5,1\n", 1, 500, 1 },
        { "0,2,30,0\n1,2,500,1\n2,3,5,1\n", 2, 30, 0 },
    };

    /// <summary>Without big prizes the draw that would be big gives a small one, and the big index stays.</summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void A_draw_gives_the_big_prize_only_when_the_table_has_one(string rows, int drawsLeft, int count, int bigIndexAfter)
    {
        using var host = HeadlessHost.CreateTemporary(seed: 5);
        ConfigManager.Instance.LoadFromCsv(new Dictionary<string, string> { [nameof(LotteryConfig)] = Header + rows });
        AppData.Instance.lotteryUseKeyCount = drawsLeft;

        var prize = LotteryDlg.Draw();

        Assert.Equal(count, prize?.count);
        Assert.Equal(bigIndexAfter, AppData.Instance.lotteryBigAwardIdx);
        Assert.InRange(AppData.Instance.lotteryUseKeyCount, drawsLeft == 1 ? 7 : 1, drawsLeft == 1 ? 9 : 1);
    }
}
