using Engine;
using Engine.Routines;

/// <summary>
/// Waits for a routine measured from its start, so a chain of waits keeps its nominal times
/// instead of each wait starting on the frame after the last one ended.
/// </summary>
public sealed class PaceClock(World world)
{
    private readonly float start = world.Time.Time;
    private float offset;

    /// <summary>Waits until this many more seconds of game time have passed since the previous mark.</summary>
    public Until After(float seconds)
    {
        offset += seconds;
        var due = start + offset - 1e-4f;
        return Wait.Until(() => world.Time.Time >= due);
    }
}
