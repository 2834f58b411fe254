using System.Reflection;
using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// A handler bound the way a scene editor binds one: a component and a method name, with an
/// optional fixed argument (an integer or an object). Kept as data, so copying a page remaps
/// the component (and an object argument) into the copy.
/// </summary>
public sealed record BoundCall(Component Target, string Method, BoundArgument Kind = BoundArgument.None, int IntArgument = 0, object? ObjectArgument = null);

public enum BoundArgument
{
    None,
    Int,
    Object,

    /// <summary>The value the event carries (a toggle's state, a slider's value).</summary>
    EventValue,
}

/// <summary>Shared storage and calling of bound handlers.</summary>
public abstract class UiActionBase
{
    private protected List<BoundCall> Bound = [];

    public IReadOnlyList<BoundCall> BoundCalls => Bound;

    /// <summary>Binds a component's method by name, as the scene editor would (survives copying).</summary>
    public void Bind(Component target, string method) => Bound.Add(new BoundCall(target, method));

    public void Bind(Component target, string method, int argument) => Bound.Add(new BoundCall(target, method, BoundArgument.Int, argument));

    public void Bind(Component target, string method, object? argument) => Bound.Add(new BoundCall(target, method, BoundArgument.Object, 0, argument));

    private protected void InvokeBound(object? eventValue)
    {
        for (var i = 0; i < Bound.Count; i++)
        {
            var call = Bound[i];
            if (call.Target.IsDestroyed)
            {
                continue;
            }

            var method = Find(call);
            if (method is null)
            {
                Log.Warning($"{call.Target.GetType().Name} on \"{call.Target.SceneObject.Path}\" has no method {call.Method} for a UI handler.");
                continue;
            }

            var argument = call.Kind switch
            {
                BoundArgument.Int => call.IntArgument,
                BoundArgument.Object => call.ObjectArgument,
                BoundArgument.EventValue => eventValue,
                _ => null,
            };
            try
            {
                method.Invoke(call.Target, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Error($"UI handler {call.Target.GetType().Name}.{call.Method} failed: {e.InnerException}");
            }
        }
    }

    private protected List<BoundCall> RemapBound(Func<object?, object?> remap)
    {
        var copy = new List<BoundCall>(Bound.Count);
        foreach (var call in Bound)
        {
            if (remap(call.Target) is Component target)
            {
                copy.Add(call with { Target = target, ObjectArgument = remap(call.ObjectArgument) });
            }
        }

        return copy;
    }

    private static MethodInfo? Find(BoundCall call)
    {
        var parameters = call.Kind == BoundArgument.None ? 0 : 1;
        for (var t = call.Target.GetType(); t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == call.Method && m.GetParameters().Length == parameters)
                {
                    return m;
                }
            }
        }

        return null;
    }
}

/// <summary>
/// A UI event without a value (a click). Listeners added in code belong to this instance;
/// bound calls are copied with the component. Listeners that receive the sender get the
/// object the event came from.
/// </summary>
public sealed class UiAction : UiActionBase, ICopyRemappable
{
    private readonly List<Action> listeners = [];
    private readonly List<Action<SceneObject>> senderListeners = [];

    public void AddListener(Action listener) => listeners.Add(listener);

    public void AddListener(Action<SceneObject> listener) => senderListeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Drops the listeners added in code (bound calls stay).</summary>
    public void RemoveAllListeners()
    {
        listeners.Clear();
        senderListeners.Clear();
    }

    /// <summary>Replaces every handler, bound ones included, with this one.</summary>
    public void SetListener(Action listener)
    {
        RemoveAllListeners();
        Bound.Clear();
        listeners.Add(listener);
    }

    public void Invoke(SceneObject sender)
    {
        InvokeBound(null);
        foreach (var listener in listeners.ToArray())
        {
            listener();
        }

        foreach (var listener in senderListeners.ToArray())
        {
            listener(sender);
        }
    }

    public object CopyRemapped(Func<object?, object?> remap) => new UiAction { Bound = RemapBound(remap) };
}

/// <summary>A UI event carrying a value (a toggle's state, a slider's value, a scroll position).</summary>
public sealed class UiAction<T> : UiActionBase, ICopyRemappable
{
    private readonly List<Action<T>> listeners = [];

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Binds a method that takes the event's value.</summary>
    public void BindValue(Component target, string method) => Bound.Add(new BoundCall(target, method, BoundArgument.EventValue));

    public void Invoke(T value)
    {
        if (Bound.Count > 0)
        {
            InvokeBound(value);
        }

        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i](value);
        }
    }

    public object CopyRemapped(Func<object?, object?> remap) => new UiAction<T> { Bound = RemapBound(remap) };
}
