/*
 * Shortens a number below 1000^10 to at most four characters plus a unit letter, in the invariant
 * culture. Each overload passes a double to Unitize, which climbs in steps of 1000 until the
 * number fits; only the float overload logs.
 */
using System.Collections.Immutable;
using System.Globalization;
using Engine.Logging;

/// <summary>Large numbers with a thousands unit: 1234 reads 1.23K, 2500000 reads 2.5M.</summary>
public static class NumberExtension
{
    /// <summary>
    /// Read at i + 1, so plain numbers (i = 0) take the blank at index 1 and i = 9 takes the last
    /// entry.
    /// </summary>
    private static readonly ImmutableArray<string> Units = ["", "", "K", "M", "B", "T", "P", "E", "Z", "Y", "S"];

    public static string ToUnitize(this double number) => Unitize(number, log: false);

    public static string ToUnitize(this float number) => Unitize(number, log: true);

    public static string ToUnitize(this int number) => Unitize(number, log: false);

    public static string ToUnitize(this long number) => Unitize(number, log: false);

    public static string ToUnitize(this decimal number) => Unitize((double)number, log: false);

    private static string Unitize(double number, bool log)
    {
        for (var i = 0; i < 10; i++)
        {
            if (number >= Math.Pow(1000, i + 1))
            {
                continue;
            }

            var scaled = number > 1 ? number / Math.Pow(1000, i) : number;
            var rounded = Math.Round(scaled, 2, MidpointRounding.AwayFromZero);
            // 999999 rounds to 1000.00 of the lower unit: that is 1M, not "1" K.
            if (number > 1 && rounded >= 1000 && i < 9)
            {
                continue;
            }

            var text = rounded.ToString("F2", CultureInfo.InvariantCulture);
            // The cut drops digits without rounding: 12.35 becomes 12.3, and 123.45 keeps a bare
            // point that the return trims.
            text = text[..Math.Min(4, text.Length)];
            if (log)
            {
                Log.Info("value0:" + text);
            }

            // Without a point the zeros count: 1000 at the last unit must not shrink to 1.
            text = text.Contains('.', StringComparison.Ordinal) ? text.TrimEnd('0') : text;
            if (log)
            {
                Log.Info("value0:" + text);
            }

            return text.TrimEnd('.') + Units[i + 1];
        }

        // Reached only from 1000^10 upwards, where no unit is left.
        if (log)
        {
            Log.Warning("数据太长，返回初始值");
        }

        return number.ToString(CultureInfo.InvariantCulture);
    }
}
