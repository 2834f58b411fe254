namespace Engine.Routines;

/// <summary>
/// What a routine step can yield. <c>yield return null</c> waits one frame; a nested
/// <see cref="System.Collections.IEnumerator"/> runs to its end first; a <see cref="Routine"/>
/// waits until that routine ends; anything implementing <see cref="IWaitCondition"/> waits while it says so.
/// </summary>
public static class Wait
{
    /// <summary>Resumes after this frame has been drawn, before destroyed objects go.</summary>
    public static readonly EndOfFrame EndOfFrame = new();

    /// <summary>Resumes on the first frame after this many scaled game seconds have passed.</summary>
    public static Seconds ForSeconds(float seconds) => new(seconds);

    /// <summary>Resumes after this many real seconds, whatever the time scale.</summary>
    public static RealSeconds ForRealSeconds(float seconds) => new(seconds);

    public static Until Until(Func<bool> condition) => new(condition);

    public static Until While(Func<bool> condition) => new(() => !condition());

    public static Frames ForFrames(int count) => new(count);
}

public sealed class EndOfFrame
{
    internal EndOfFrame()
    {
    }
}

/// <summary>
/// A wait of scaled seconds. The duration is read when the routine yields it, so a routine that
/// waits again and again may keep one and set its duration before each yield.
/// </summary>
public sealed class Seconds(float duration)
{
    public float Duration { get; set; } = duration;
}

public sealed class RealSeconds(float duration)
{
    public float Duration { get; } = duration;
}

public sealed class Until(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class Frames(int count)
{
    public int Count { get; } = count;
}

/// <summary>Something a routine can wait on, such as a scene load in progress.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
