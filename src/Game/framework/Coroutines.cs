using System.Collections;
using Engine;
using Engine.Logging;
using Engine.Routines;

/// <summary>Registry of managed routines: started, paused, stopped and restarted by identifier.</summary>
public sealed class CoroutineMgr : MonoSingle<CoroutineMgr>
{
    public readonly Dictionary<int, CoroutineController> _controllersDic = [];

    /// <summary>Wraps and registers a routine; returns its identifier.</summary>
    public int Excute(IEnumerator routine, bool autoStart = true)
    {
        var controller = new CoroutineController(this, routine);
        _controllersDic[controller.ID] = controller;
        if (autoStart)
        {
            controller.Start();
        }

        return controller.ID;
    }

    /// <summary>Runs a routine at once without keeping it (an identifier is still used up).</summary>
    public void ExcuteOnce(IEnumerator routine) => new CoroutineController(this, routine).Start();

    public void StartExcute(int id) => GetController(id)?.Start();

    public void Pause(int id) => GetController(id)?.Pause();

    public void Continue(int id) => GetController(id)?.Continue();

    public void Stop(int id) => GetController(id)?.Stop();

    public void ResetStart(int id) => GetController(id)?.ResetStart();

    public CoroutineController? GetController(int id)
    {
        if (_controllersDic.TryGetValue(id, out var controller))
        {
            return controller;
        }

        Log.Error("没有此id的控制器，id：" + id);
        return null;
    }
}

/// <summary>One managed routine: its identifier, run state and the engine handle of its wrapper.</summary>
public sealed class CoroutineController
{
    public readonly CoroutineItem _item = new();
    public readonly Component _mono;
    public readonly IEnumerator? _routine;
    public Routine? _coroutine;

    public CoroutineController(Component mono, IEnumerator? routine)
    {
        _mono = mono;
        _routine = routine;
        ID = NextId();
    }

    public int ID { get; private set; }

    public CoroutineItem.CoroutineState State => _item.State;

    public void ResetData() => ID = NextId();

    public void Start()
    {
        _item.State = CoroutineItem.CoroutineState.RUNNING;
        _coroutine = _mono.StartRoutine(_item.Body(_routine));
    }

    public void Pause() => _item.State = CoroutineItem.CoroutineState.PAUSED;

    public void Continue() => _item.State = CoroutineItem.CoroutineState.RUNNING;

    public void Stop() => _item.State = CoroutineItem.CoroutineState.STOP;

    /// <summary>Runs the wrapped sequence again from where it stood (it is not rewound).</summary>
    public void ResetStart()
    {
        if (_coroutine is not null)
        {
            _mono.StopRoutine(_coroutine);
        }

        Start();
    }

    private static int NextId()
    {
        var slot = (World.Current ?? throw new InvalidOperationException("Routines need a world bound to this thread.")).Statics.Get<IdSlot>();
        return slot._id++;
    }

    private sealed class IdSlot
    {
        public int _id;
    }
}

/// <summary>Run state of a managed routine and the wrapper that honours it.</summary>
public sealed class CoroutineItem
{
    public enum CoroutineState
    {
        WAITTING = 0,
        RUNNING = 1,
        PAUSED = 2,
        STOP = 3,
    }

    public CoroutineState State { get; set; } = CoroutineState.WAITTING;

    /// <summary>Steps the wrapped sequence while running; ends as soon as it finds itself paused or stopped.</summary>
    public IEnumerator Body(IEnumerator? routine)
    {
        while (State == CoroutineState.WAITTING)
        {
            yield return null;
        }

        while (State == CoroutineState.RUNNING)
        {
            if (routine is not null && routine.MoveNext())
            {
                yield return routine.Current;
            }
            else
            {
                State = CoroutineState.STOP;
            }
        }
    }
}
