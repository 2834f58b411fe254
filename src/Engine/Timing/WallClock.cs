namespace Engine.Timing;

/// <summary>
/// The calendar time the world sees: the machine's clock plus an offset. Daily rewards and
/// countdowns read it instead of <see cref="DateTime.Now"/>, so a test can move it by hours
/// without waiting, and a clock set back is something the game can notice.
/// </summary>
public sealed class WallClock
{
    private readonly Func<DateTime> source;

    public WallClock(Func<DateTime>? source = null) => this.source = source ?? (() => DateTime.Now);

    /// <summary>Added to the machine's clock; tests move it, the game never does.</summary>
    public TimeSpan Offset { get; private set; }

    public DateTime Now => source() + Offset;

    public void Advance(TimeSpan by) => Offset += by;
}
