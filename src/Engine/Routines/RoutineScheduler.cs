/*
 * Keeps started routines in one list and calls their Advance when their waits are over. Start runs
 * the first steps at once, RunFrame polls the list, and RunEndOfFrame resumes those queued through
 * QueueEndOfFrame, which stay in the main list too. Both passes walk a copy in the shared buffer,
 * because steps may start routines, so one pass must finish before another begins.
 */
using System.Collections;

namespace Engine.Routines;

/// <summary>
/// Runs the world's timed routines. Routines resume once a frame, after the frame updates and in
/// the order they were started; those waiting for the end of the frame resume after drawing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Routine> running = [];
    private readonly List<Routine> endOfFrame = [];
    private Routine[] buffer = new Routine[16];

    internal RoutineScheduler(World world) => this.world = world;

    public int RunningCount => running.Count;

    internal Routine Start(Component owner, IEnumerator steps, string? name)
    {
        var routine = new Routine(this, owner, steps, name);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            world.Log.Error($"Routine cannot start: \"{owner.SceneObject.Path}\" is inactive");
            // The caller gets a finished routine rather than null, so a wait on it ends at once.
            routine.Stop();
            return routine;
        }

        running.Add(routine);
        routine.Advance(world);
        return routine;
    }

    internal void QueueEndOfFrame(Routine routine) => endOfFrame.Add(routine);

    internal void StopByName(Component owner, string name)
    {
        // Stopping only sets a flag, so the list does not change during the walk.
        foreach (var r in running)
        {
            if (r.Owner == owner && r.Name == name)
            {
                r.Stop();
            }
        }
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void StopAllOn(SceneObject target)
    {
        foreach (var r in running)
        {
            if (r.Owner.SceneObject == target)
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over (one step each, up to its next wait).</summary>
    internal void RunFrame()
    {
        var count = Snapshot(running);
        for (var i = 0; i < count; i++)
        {
            var r = buffer[i];
            // A routine resumed earlier in this pass may have stopped this one.
            if (!r.IsDone && r.Kind != Routine.WaitKind.EndOfFrame && r.IsReady(world))
            {
                r.Advance(world);
            }
        }

        Array.Clear(buffer, 0, count);
        running.RemoveAll(static r => r.IsDone);
    }

    internal void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }

        var count = Snapshot(endOfFrame);
        // Emptied before resuming, so a routine that yields EndOfFrame again is queued for the
        // next pass.
        endOfFrame.Clear();
        for (var i = 0; i < count; i++)
        {
            if (!buffer[i].IsDone)
            {
                buffer[i].Advance(world);
            }
        }

        Array.Clear(buffer, 0, count);
    }

    /// <summary>
    /// Grows to twice the need: 20 routines and a buffer of 16 give 40 slots. Callers need the
    /// count because the buffer may be longer than the copy.
    /// </summary>
    private int Snapshot(List<Routine> source)
    {
        if (buffer.Length < source.Count)
        {
            buffer = new Routine[source.Count * 2];
        }

        source.CopyTo(buffer);
        return source.Count;
    }
}
