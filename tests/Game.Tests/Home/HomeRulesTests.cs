/*
 * Checks MainLayer.BlockBase on both sides of the block edges: level 10 still gives 0, 11 gives
 * 10.
 */
namespace Game.Tests.Home;

/// <summary>The home strips' blocks of ten.</summary>
public sealed class HomeRulesTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 10)]
    [InlineData(20, 10)]
    [InlineData(21, 20)]
    public void TheStripShowsTheBlockOfTenOfTheLevelToPlay(int levelToPlay, int block) => Assert.Equal(block, MainLayer.BlockBase(levelToPlay));
}
