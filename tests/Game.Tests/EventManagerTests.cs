/*
 * Pins down how the event bus stores, removes and calls listeners, and which errors it logs. The
 * temporary host is created before each test body and its log is where the bus's messages are
 * read. The tests rely on starting with no leftover listeners or keys, since they count calls
 * exactly and tell a key never used from one that was emptied.
 */
using Engine.Hosting;

namespace Game.Tests;

public sealed class EventManagerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ListenersRunInOrderAndTheSameOneTwiceRunsTwice()
    {
        var bus = EventManager.Instance;
        var calls = new List<string>();
        // Kept in a variable because removal needs an equal delegate; the inline lambda for "b"
        // could not be taken out again.
        EventManager.CallBack<float> first = p => calls.Add($"a{p}");
        bus.AddEvent(EventKey.EventUpdateLoadProgress, first);
        bus.AddEvent<float>(EventKey.EventUpdateLoadProgress, p => calls.Add($"b{p}"));
        bus.AddEvent(EventKey.EventUpdateLoadProgress, first);

        bus.TriggerEvent(EventKey.EventUpdateLoadProgress, 0.5f);
        Assert.Equal(["a0.5", "b0.5", "a0.5"], calls);

        calls.Clear();
        // Removes one registration, the last matching one: a, b, a becomes a, b.
        bus.DelEvent(EventKey.EventUpdateLoadProgress, first);
        bus.TriggerEvent(EventKey.EventUpdateLoadProgress, 1f);
        Assert.Equal(["a1", "b1"], calls);
    }

    /// <summary>
    /// A key takes its listener type from the first registration. Adding an int listener to a float
    /// key logs an error and leaves the float one in place.
    /// </summary>
    [Fact]
    public void ListenerOfAnotherTypeIsRefusedAndTheFirstStays()
    {
        var bus = EventManager.Instance;
        var floats = 0;
        bus.AddEvent<float>(EventKey.EventUpdateLoadProgress, _ => floats++);
        bus.AddEvent<int>(EventKey.EventUpdateLoadProgress, _ => Assert.Fail("int listener must not run"));
        Assert.Contains(host.Log.Errors, e => e.StartsWith("callBack type is error: type must", StringComparison.Ordinal));

        // No listener takes a string, so this logs the same "list is null" message as an emptied
        // key, and the float listener does not run.
        bus.TriggerEvent(EventKey.EventUpdateLoadProgress, "not a float");
        Assert.Contains("this event list is null:EventUpdateLoadProgress", host.Log.Errors);
        bus.TriggerEvent(EventKey.EventUpdateLoadProgress, 0.25f);
        Assert.Equal(1, floats);
    }

    /// <summary>
    /// Removing the last listener leaves the key in the dictionary with a null entry, and that
    /// entry is what makes a later trigger log.
    /// </summary>
    [Fact]
    public void EmptiedKeysLogOnTriggerWhileUnknownKeysStaySilent()
    {
        var bus = EventManager.Instance;
        EventManager.CallBack<string> listener = _ => { };
        bus.AddEvent(EventKey.EventLoadAssetBundle, listener);
        bus.DelEvent(EventKey.EventLoadAssetBundle, listener);
        bus.TriggerEvent(EventKey.EventLanguageChange);
        Assert.Empty(host.Log.Errors);

        bus.TriggerEvent(EventKey.EventLoadAssetBundle, "ui");
        Assert.Contains("this event list is null:EventLoadAssetBundle", host.Log.Errors);

        // Removing from a key that was never added creates it with a null entry, so the key counts
        // as emptied from then on.
        bus.DelEvent(EventKey.EventNone, () => { });
        Assert.True(bus.eventDic.ContainsKey(EventKey.EventNone));
        Assert.Null(bus.eventDic[EventKey.EventNone]);
    }

    /// <summary>
    /// The same check gives different results as the key's state changes: unknown key, matching
    /// listener, other delegate type, then emptied key.
    /// </summary>
    [Fact]
    public void DelegateCheckReportsEachReason()
    {
        var bus = EventManager.Instance;
        EventManager.CallBack<float> listener = _ => { };
        Assert.False(bus.CheckDelDelegate(EventKey.EventUpdateLoadProgress, listener));
        Assert.Contains("not find this type:EventUpdateLoadProgress", host.Log.Errors);

        bus.AddEvent(EventKey.EventUpdateLoadProgress, listener);
        Assert.True(bus.CheckDelDelegate(EventKey.EventUpdateLoadProgress, listener));
        // A callback with a return value is another delegate type, so it is rejected although it
        // takes the same float argument.
        Assert.False(bus.CheckDelDelegate(EventKey.EventUpdateLoadProgress, new EventManager.CallBackR<float, int>(_ => 1)));

        bus.DelEvent(EventKey.EventUpdateLoadProgress, listener);
        Assert.False(bus.CheckDelDelegate(EventKey.EventUpdateLoadProgress, listener));
        Assert.Contains("this event list is null:EventUpdateLoadProgress", host.Log.Errors);
    }

    /// <summary>
    /// TriggerEvent does not catch what a listener throws, so the exception comes out at the caller
    /// with its own type.
    /// </summary>
    [Fact]
    public void ListenerExceptionReachesTheTrigger()
    {
        var bus = EventManager.Instance;
        bus.AddEvent(EventKey.EventNone, () => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => bus.TriggerEvent(EventKey.EventNone));
    }
}
