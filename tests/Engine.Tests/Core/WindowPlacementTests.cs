/*
 * Checks the path of a stored window placement: Parse reads the text, FitTo adjusts it to the
 * screens given, and Format writes it back for comparison. Text that cannot be read gives null and
 * a reason. The two test screens lie side by side, with Left passed as the current one.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>Where a window stored in the settings opens, on the screens that are there now.</summary>
public sealed class WindowPlacementTests
{
    private static readonly ScreenRect Left = new(0, 0, 1920, 1080);
    private static readonly ScreenRect Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// A moved window is centred on the left screen: (1920 - 400) / 2 = 760 and (1080 - 830) / 2 =
    /// 125. A size larger than the screen is cut to it first, so 2500 by 1500 becomes 1920 by 1080
    /// at 0,0. Cutting the height alone, from 1400 to 1024 on the right screen, does not count as
    /// moved. The fifth value passes through unchanged.
    /// </summary>
    public static TheoryData<string, string, string, bool> Placements => new()
    {
        // Case, stored, opens at (on the two screens, the left one current), moved to the current screen.
        { "on the left screen", "100,50,400,830,0", "100,50,400,830,0", false },
        { "on the right screen", "2100,60,400,830,1", "2100,60,400,830,1", false },
        { "hanging off the left edge, title bar still reachable", "-300,10,400,830,0", "-300,10,400,830,0", false },
        { "on a third screen to the right that is gone", "3400,100,400,830,0", "760,125,400,830,0", true },
        { "above every screen", "500,-2000,400,830,0", "760,125,400,830,0", true },
        { "only its bottom on a screen: the title bar is out of reach", "500,-800,400,830,0", "760,125,400,830,0", true },
        { "taller than the screen it is on", "1950,0,500,1400,0", "1950,0,500,1024,0", false },
        { "off every screen and larger than the current one", "9000,9000,2500,1500,1", "0,0,1920,1080,1", true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_stored_window_opens_where_it_was_while_a_screen_holds_its_title_bar_else_centred_on_the_current_screen(string name, string stored, string opens, bool moved)
    {
        var placement = WindowPlacement.Parse(stored, out var problem);
        // Puts the parser's reason into the failure message, and must come before placement is
        // used.
        Assert.True(placement is not null, name + ": " + problem);
        var fitted = placement.FitTo([Left, Right], Left, out var centred);
        Assert.Equal(opens, fitted.Format());
        Assert.Equal(moved, centred);
    }

    [Theory]
    [InlineData("")]
    [InlineData("100,50,400")]
    [InlineData("a,b,c,d,e")]
    [InlineData("100,50,10,830,0")]
    [InlineData("100,50,400,830,2")]
    public void Text_that_is_not_a_placement_is_refused_with_a_reason(string text)
    {
        Assert.Null(WindowPlacement.Parse(text, out var problem));
        // The reason has to quote the refused text. Empty text would be found in any message, so
        // for that case the test looks for a pair of quotes.
        Assert.Contains(text.Length == 0 ? "\"\"" : text, problem, StringComparison.Ordinal);
    }
}
