/*
 * Pins the exact output of the engine's helper functions: number, clock and hex text, date
 * seconds, device ratings, and scene and curve helpers. The formatting theories and the digest
 * test call static helpers directly. The tests that read the log, rate a device or build scene
 * objects first create a temporary headless host, which `using` disposes when the method ends.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Game.Tests;

public sealed class UtilsTests
{
    /// <summary>
    /// Results keep three significant digits and drop trailing zeros. Rounding can carry into the
    /// next unit: 999999 is 999.999K, which becomes 1M, not 1000K.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1234, "1.23K")]
    [InlineData(12345, "12.3K")]
    [InlineData(100000, "100K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "1M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(0.5, "0.5")]
    [InlineData(0, "0")]
    public void NumbersTakeAThousandsUnit(double number, string expected)
    {
        Assert.Equal(expected, number.ToUnitize());
        Assert.Equal(expected, ((decimal)number).ToUnitize());
    }

    [Fact]
    public void FloatFormLogsItsStepsAndOversizedNumbersKeepTheirText()
    {
        using var host = HeadlessHost.CreateTemporary();
        Assert.Equal("1.23K", 1234f.ToUnitize());
        Assert.Contains("value0:1.23", host.Log.Entries.Select(e => e.Message));
        Assert.Equal("1E+31", 1e31.ToUnitize());
        _ = 1e31f.ToUnitize();
        Assert.Contains("数据太长，返回初始值", host.Log.Warnings);
    }

    /// <summary>
    /// 3725 is 1×3600 + 2×60 + 5. Hours don't roll over into days, so the first field may grow past
    /// two digits.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(360000, "100:00:00")]
    [InlineData(0, "00:00:00")]
    public void SecondsFormatAsClock(long seconds, string expected) => Assert.Equal(expected, Utils.GetStringTime(seconds));

    [Fact]
    public void DigestsAndDateSecondsUseTheirFixedForms()
    {
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", Utils.GetMD5("abc"));
        Assert.Equal("00ff10", Utils.GetbyteToString([0, 255, 16]));
        // Zero falls at 08:00 on 1 January 1970, so 09:00 gives 3600. One second before zero is
        // -1, which wraps to the largest ulong.
        Assert.Equal(3600UL, Utils.GetDateTime(new DateTime(1970, 1, 1, 9, 0, 0)));
        Assert.Equal(ulong.MaxValue, Utils.GetDateTime(new DateTime(1970, 1, 1, 7, 59, 59)));
    }

    /// <summary>
    /// One weak figure is enough to lower the rating: with 8 cores and 8000 graphics, system memory
    /// of 8000, 5000 and 3000 gives 2, 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(0x8086, 8, 8000, 16000, 0)]
    [InlineData(0, 4, 8000, 16000, 0)]
    [InlineData(0, 8, 3000, 6000, 1)]
    [InlineData(0, 8, 1000, 6000, 0)]
    [InlineData(0, 8, 8000, 8000, 2)]
    [InlineData(0, 8, 8000, 5000, 1)]
    [InlineData(0, 8, 8000, 3000, 0)]
    public void DeviceRating(int vendor, int cores, int graphicsMb, int systemMb, int expected)
    {
        using var host = HeadlessHost.CreateTemporary();
        Assert.Equal(expected, DevicePerformanceUtil.GetDevicePerformanceLevel(vendor, cores, graphicsMb, systemMb));
    }

    [Fact]
    public void SceneAndCurveHelpers()
    {
        using var host = HeadlessHost.CreateTemporary();
        var root = new SceneObject("Target");
        var hidden = new SceneObject("Hidden");
        hidden.SetParent(root);
        new SceneObject("Deep").SetParent(hidden);
        hidden.SetActive(false);
        // The search includes the starting transform itself, but does not find Deep beneath the
        // inactive Hidden.
        Assert.Same(root.Transform, Tool.FindChild(root.Transform, "Target"));
        Assert.Null(Tool.FindChild(root.Transform, "Deep"));

        var child = new SceneObject("Child");
        // A non-zero start makes the reset to zero by `Utils.SetParent` visible.
        child.Transform.LocalPosition = new Vector3(5, 5, 5);
        Utils.SetParent(child, root);
        Assert.Equal((root, Vector3.Zero), (child.Parent, child.Transform.LocalPosition));

        Vector3[] control = [Vector3.Zero, new(1, 2, 0), new(2, 0, 0)];
        // At 0.5 the weights are 0.25, 0.5 and 0.25, so x is 0.5 + 0.5 and y is 0.5×2.
        Assert.Equal(new Vector3(1, 1, 0), Tool.MultiPointBezier(control, 0.5f));
        var points = Tool.CreateBezierPoints(control, 4);
        Assert.Equal(4, points.Count);
        Assert.Equal(Vector3.Zero, points[0]);
        Assert.Equal(10f, Tool.Erxiangshi(5, 2));
    }
}
