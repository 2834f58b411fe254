/*
 * Drives one step sequence as a stack of enumerators, with the innermost nested one on top. The
 * scheduler calls Advance, which runs the top until SetWait records a wait that holds, then asks
 * IsReady in later frames whether to call it again. Kind, WaitObject, ResumeAt and ResumeFrame
 * describe the latest wait, and Kind decides which of the others count. IsDone ends the whole
 * stack, whether set by Stop, a failure or the last sequence running out.
 */
using System.Collections;

namespace Engine.Routines;

/// <summary>A running step sequence: the handle returned when a routine starts.</summary>
public sealed class Routine : IWaitCondition
{
    private readonly Stack<IEnumerator> stack = new();
    private readonly RoutineScheduler scheduler;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator steps, string? name)
    {
        this.scheduler = scheduler;
        Owner = owner;
        Name = name;
        stack.Push(steps);
    }

    public Component Owner { get; }

    /// <summary>The method name it was started by, if any (for stop by name).</summary>
    public string? Name { get; }

    public bool IsDone { get; private set; }

    bool IWaitCondition.KeepWaiting => !IsDone;

    internal WaitKind Kind { get; private set; }

    internal object? WaitObject { get; private set; }

    internal double ResumeAt { get; private set; }

    internal long ResumeFrame { get; private set; }

    /// <summary>
    /// Only sets the flag: a step already running goes on to its next yield, and the scheduler
    /// drops the routine from its list later.
    /// </summary>
    public void Stop() => IsDone = true;

    /// <summary>True when the routine's current wait is over.</summary>
    internal bool IsReady(World world) => Kind switch
    {
        WaitKind.NextFrame => world.Time.FrameCount >= ResumeFrame,
        WaitKind.Frames => world.Time.FrameCount >= ResumeFrame,
        WaitKind.ScaledSeconds => world.Time.ScaledTime >= ResumeAt,
        WaitKind.RealSeconds => world.Time.UnscaledTime >= ResumeAt,
        WaitKind.Until => ((Until)WaitObject!).Condition(),
        WaitKind.Condition => !((IWaitCondition)WaitObject!).KeepWaiting,
        WaitKind.EndOfFrame => false,
        _ => true,
    };

    /// <summary>Runs steps until one yields a wait that is not over yet, or the routine ends.</summary>
    internal void Advance(World world)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (!world.RethrowHookExceptions)
            {
                // A failure in a nested sequence ends the outer ones too, since the whole routine
                // is marked done.
                world.Log.Error($"Routine of {Owner.GetType().Name} on \"{Owner.SceneObject.Path}\" failed: {e}");
                IsDone = true;
                return;
            }

            // The step itself may have called Stop, so what it yielded is dropped and no wait is
            // recorded.
            if (IsDone)
            {
                return;
            }

            if (!moved)
            {
                // A finished nested sequence hands control back to the one that yielded it, which
                // resumes in the same frame.
                stack.Pop();
                if (stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }

                continue;
            }

            if (SetWait(world, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records the wait a step yielded; false when there is nothing to wait for.</summary>
    private bool SetWait(World world, object? yielded)
    {
        WaitObject = yielded;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                ResumeFrame = world.Time.NextFrameIndex;
                return true;
            case EndOfFrame:
                Kind = WaitKind.EndOfFrame;
                scheduler.QueueEndOfFrame(this);
                return true;
            case Seconds s:
                Kind = WaitKind.ScaledSeconds;
                // The end time is fixed here, so changing Duration later does not move this wait.
                ResumeAt = world.Time.ScaledTime + s.Duration;
                return true;
            case RealSeconds r:
                Kind = WaitKind.RealSeconds;
                ResumeAt = world.Time.UnscaledTime + r.Duration;
                return true;
            case Frames f:
                Kind = WaitKind.Frames;
                // Counts below 1 act as 1. With NextFrameIndex 11, a count of 3 gives frame 13 and
                // a count of 0 gives 11.
                ResumeFrame = world.Time.NextFrameIndex + Math.Max(1, f.Count) - 1;
                return true;
            case Until u:
                Kind = WaitKind.Until;
                // A condition that already holds causes no wait, and the sequence goes on at once.
                return !u.Condition();
            // Matched before IWaitCondition, so a value that is both runs as steps. Returning
            // false lets Advance enter it in the same frame.
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            case IWaitCondition c:
                Kind = WaitKind.Condition;
                return c.KeepWaiting;
            default:
                // Any other value waits one frame.
                Kind = WaitKind.NextFrame;
                ResumeFrame = world.Time.NextFrameIndex;
                return true;
        }
    }

    internal enum WaitKind
    {
        NextFrame,
        Frames,
        ScaledSeconds,
        RealSeconds,
        Until,
        Condition,
        EndOfFrame,
    }
}
