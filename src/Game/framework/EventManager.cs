using Engine.Logging;

/// <summary>
/// Typed publish-subscribe bus keyed by <see cref="EventKey"/>. All listeners of a key share the
/// delegate type of the first one; a trigger calls them only when its argument types match exactly.
/// </summary>
public sealed class EventManager : Singleton<EventManager>
{
    public delegate void CallBack();

    public delegate void CallBack<T>(T arg0);

    public delegate void CallBack<T, U>(T arg0, U arg1);

    public delegate void CallBack<T, U, V>(T arg0, U arg1, V arg2);

    public delegate R CallBackR<R>();

    public delegate R CallBackR<T, R>(T arg0);

    public delegate R CallBackR<T, U, R>(T arg0, U arg1);

    public delegate R CallBackR<T, U, V, R>(T arg0, U arg1, V arg2);

    /// <summary>Each known key's combined listeners (null: known, nobody listening).</summary>
    public readonly Dictionary<EventKey, Delegate?> eventDic = [];

    public void AddEvent(EventKey key, CallBack callBack) => Add(key, callBack);

    public void AddEvent<T>(EventKey key, CallBack<T> callBack) => Add(key, callBack);

    public void AddEvent<T, U>(EventKey key, CallBack<T, U> callBack) => Add(key, callBack);

    public void AddEvent<T, U, V>(EventKey key, CallBack<T, U, V> callBack) => Add(key, callBack);

    public void AddEvent<R>(EventKey key, CallBackR<R> callBack) => Add(key, callBack);

    public void AddEvent<T, R>(EventKey key, CallBackR<T, R> callBack) => Add(key, callBack);

    public void AddEvent<T, U, R>(EventKey key, CallBackR<T, U, R> callBack) => Add(key, callBack);

    public void AddEvent<T, U, V, R>(EventKey key, CallBackR<T, U, V, R> callBack) => Add(key, callBack);

    public void DelEvent(EventKey key, CallBack callBack) => Del(key, callBack);

    public void DelEvent<T>(EventKey key, CallBack<T> callBack) => Del(key, callBack);

    public void DelEvent<T, U>(EventKey key, CallBack<T, U> callBack) => Del(key, callBack);

    public void DelEvent<T, U, V>(EventKey key, CallBack<T, U, V> callBack) => Del(key, callBack);

    public void DelEvent<R>(EventKey key, CallBackR<R> callBack) => Del(key, callBack);

    public void DelEvent<T, R>(EventKey key, CallBackR<T, R> callBack) => Del(key, callBack);

    public void DelEvent<T, U, R>(EventKey key, CallBackR<T, U, R> callBack) => Del(key, callBack);

    public void DelEvent<T, U, V, R>(EventKey key, CallBackR<T, U, V, R> callBack) => Del(key, callBack);

    public void TriggerEvent(EventKey key)
    {
        if (Listeners<CallBack>(key) is { } listeners)
        {
            listeners();
        }
    }

    public void TriggerEvent<T>(EventKey key, T arg0)
    {
        if (Listeners<CallBack<T>>(key) is { } listeners)
        {
            listeners(arg0);
        }
    }

    public void TriggerEvent<T, U>(EventKey key, T arg0, U arg1)
    {
        if (Listeners<CallBack<T, U>>(key) is { } listeners)
        {
            listeners(arg0, arg1);
        }
    }

    public void TriggerEvent<T, U, V>(EventKey key, T arg0, U arg1, V arg2)
    {
        if (Listeners<CallBack<T, U, V>>(key) is { } listeners)
        {
            listeners(arg0, arg1, arg2);
        }
    }

    /// <summary>Makes the key known; false (with an error line) when its listeners have another type.</summary>
    public bool CheckAddDelegate(EventKey key, Delegate callBack)
    {
        if (!eventDic.TryGetValue(key, out var stored))
        {
            eventDic.Add(key, null);
            return true;
        }

        if (stored is not null && stored.GetType() != callBack.GetType())
        {
            Log.Error("callBack type is error: type must" + stored.GetType().Name);
            return false;
        }

        return true;
    }

    /// <summary>True when <paramref name="callBack"/> could be removed from the key; logs why not.</summary>
    public bool CheckDelDelegate(EventKey key, Delegate callBack)
    {
        if (!eventDic.TryGetValue(key, out var stored))
        {
            Log.Error("not find this type:" + key);
            return false;
        }

        if (stored is null)
        {
            Log.Error("this event list is null:" + key);
            return false;
        }

        if (stored.GetType() != callBack.GetType())
        {
            Log.Error("callBack type is error: type must" + stored.GetType().Name);
            return false;
        }

        return true;
    }

    private void Add(EventKey key, Delegate callBack)
    {
        if (CheckAddDelegate(key, callBack))
        {
            eventDic[key] = Delegate.Combine(eventDic[key], callBack);
        }
    }

    private void Del(EventKey key, Delegate callBack)
    {
        if (CheckAddDelegate(key, callBack))
        {
            // Delegate.Remove takes out the last registration, as a second add of the same one adds a second call.
            eventDic[key] = Delegate.Remove(eventDic[key], callBack);
        }
    }

    private TDelegate? Listeners<TDelegate>(EventKey key)
        where TDelegate : Delegate
    {
        if (!eventDic.TryGetValue(key, out var stored))
        {
            return null;
        }

        // Delegate types are sealed, so this is an exact type match.
        if (stored is TDelegate listeners)
        {
            return listeners;
        }

        Log.Error("this event list is null:" + key);
        return null;
    }
}
