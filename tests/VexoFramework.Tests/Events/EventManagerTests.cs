/*
 * Pins the behaviour of the event bus, which keeps a list of delegates under each event name. The
 * listeners present under a name fix its delegate type, and adding, removing and raising are
 * checked against that type. The tests cover order, duplicates, throwing listeners, mismatched
 * raises and changes made during a raise. They use a bus of their own, except the last, which
 * takes the process-wide one from the dispatcher. Error messages are compared letter by letter, so
 * their odd spelling is part of what is kept.
 */
using Herdfield.Engine.Runtime;
using VexoFramework.Events;

namespace VexoFramework.Tests.Events;

public class EventManagerTests
{
    /// <summary>
    /// xunit builds a new instance for each test, so listeners do not carry over from one to the
    /// next. The log discards its lines.
    /// </summary>
    private readonly EventManager _bus = new() { Log = new Log(_ => { }) };

    [Fact]
    public void Raising_an_unknown_name_or_one_whose_listeners_are_gone_does_nothing()
    {
        _bus.TriggerEvent("never");
        _bus.TriggerEvent("never", 1, 2, 3, 4);
        int calls = 0;
        Action a = () => calls++;
        _bus.AddEventListener("e", a);
        _bus.RemoveEventListener("e", a);
        _bus.TriggerEvent("e");
        // With no listener left there is no type to compare with, so even four arguments raise no
        // error.
        _bus.TriggerEvent("e", "with", "four", "arguments", 0);
        Assert.Equal(0, calls);
        // Removing the last listener empties the name but does not forget it, unlike a name that
        // was never added.
        Assert.True(_bus.IsContainsEvent("e"));
        Assert.False(_bus.IsContainsEvent("never"));
    }

    [Fact]
    public void A_listener_of_another_signature_is_refused_until_the_name_is_empty_again()
    {
        int none = 0;
        Action a = () => none++;
        _bus.AddEventListener("e", a);
        var e = Assert.Throws<EventBusException>(() => _bus.AddEventListener<bool>("e", _ => { }));
        Assert.Equal("trying to add incorrect eventCode Is e  need Listener eventCode Is System.Action , given listener eventCode Is System.Action`1[System.Boolean].", e.Message);
        // Removing with the wrong signature throws as well, rather than passing quietly as a
        // listener not found.
        var r = Assert.Throws<EventBusException>(() => _bus.RemoveEventListener<int>("e", _ => { }));
        Assert.StartsWith("trying to remove incorrect eventCode Is e  need Listener", r.Message);
        // The refused calls have left the first listener in place, so it still hears this raise
        // once.
        _bus.TriggerEvent("e");
        Assert.Equal(1, none);

        _bus.RemoveEventListener("e", a);
        bool got = false;
        // The name is still known but empty, so it now takes its type from this listener.
        _bus.AddEventListener<bool>("e", v => got = v);
        _bus.TriggerEvent("e", true);
        Assert.True(got);
    }

    [Fact]
    public void The_same_listener_twice_runs_twice_and_one_removal_takes_the_latest_copy()
    {
        var order = new List<string>();
        Action<string> a = s => order.Add("a" + s);
        Action<string> b = s => order.Add("b" + s);
        _bus.AddEventListener("e", a);
        _bus.AddEventListener("e", b);
        _bus.AddEventListener("e", a);
        _bus.TriggerEvent("e", "1");
        // The list is a, b, a at this point. Taking the last copy leaves a, b, hence "a2" before
        // "b2"; removing the first copy would have given b, a.
        _bus.RemoveEventListener("e", a);
        _bus.TriggerEvent("e", "2");
        Assert.Equal(["a1", "b1", "a1", "a2", "b2"], order);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_ones_after_it_still_run()
    {
        var lines = new List<string>();
        var bus = new EventManager { Log = new Log(lines.Add) };
        int after = 0;
        // The throwing listener is added first in both pairs, so the counter reaches 2 only if
        // each raise carries on past the error.
        bus.AddEventListener<int, int>("two", (_, _) => throw new InvalidOperationException("boom two"));
        bus.AddEventListener<int, int>("two", (_, _) => after++);
        bus.AddEventListener<int, int, int>("three", (_, _, _) => throw new InvalidOperationException("boom three"));
        bus.AddEventListener<int, int, int>("three", (_, _, _) => after++);
        bus.TriggerEvent("two", 1, 2);
        bus.TriggerEvent("three", 1, 2, 3);
        Assert.Equal(2, after);
        // Up to two arguments the whole error is written, with three only its message.
        Assert.Contains("System.InvalidOperationException: boom two", lines[0]);
        Assert.Equal("error: boom three", lines[1]);
    }

    /// <summary>
    /// The type check comes before any call, and its message depends on the number of arguments:
    /// without any it names no types, with one it names the needed and the given type. The ending
    /// "[4]" is the same for a raise of three and of four arguments, so it does not tell which was
    /// used.
    /// </summary>
    [Fact]
    public void A_raise_that_does_not_match_fails_before_any_listener_runs()
    {
        int calls = 0;
        _bus.AddEventListener<int>("one", _ => calls++);
        _bus.AddEventListener("zero", () => calls++);
        _bus.AddEventListener<int, int, int>("three", (_, _, _) => calls++);

        Assert.Equal("triggerEvnet one error : eventCode of parameters are not match.",
            Assert.Throws<EventBusException>(() => _bus.TriggerEvent("one")).Message);
        Assert.Equal("triggerEvnet zero error : eventCode of parameters are not match. Needed type System.Action, given p1 type System.String.",
            Assert.Throws<EventBusException>(() => _bus.TriggerEvent("zero", "x")).Message);
        Assert.Equal("triggerEvnet one error : eventCode of parameters are not match. Needed typeSystem.Action`1[System.Int32], given p1 p2 type [System.Int32], [typeSystem.Int32].",
            Assert.Throws<EventBusException>(() => _bus.TriggerEvent("one", 1, 2)).Message);
        Assert.Equal("triggerEvnet one error : eventCode of parameters are not match. Needed typeSystem.Action`1[System.Int32], given p1 p2 p3 type [System.Int32], [typeSystem.Int32],[4].",
            Assert.Throws<EventBusException>(() => _bus.TriggerEvent("one", 1, 2, 3)).Message);
        Assert.EndsWith("given p1 p2 p3 type [System.Int32], [typeSystem.Int32],[4].",
            Assert.Throws<EventBusException>(() => _bus.TriggerEvent("three", 1, 2, 3, 4)).Message);
        // An int listener does not hear a long raise: the types must be the same, not convertible.
        Assert.Throws<EventBusException>(() => _bus.TriggerEvent("one", 1L));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_raise_wait_for_the_next_one()
    {
        var heard = new List<string>();
        Action late = () => heard.Add("late");
        Action second = () => heard.Add("second");
        // A raise goes through the listeners as they stood when it began: second is still heard
        // though already removed, and late is not heard yet.
        Action first = () =>
        {
            heard.Add("first");
            _bus.AddEventListener("e", late);
            _bus.RemoveEventListener("e", second);
        };
        _bus.AddEventListener("e", first);
        _bus.AddEventListener("e", second);
        _bus.TriggerEvent("e");
        Assert.Equal(["first", "second"], heard);
        heard.Clear();
        // Without this, the next raise would run first again and add another copy of late.
        _bus.RemoveEventListener("e", first);
        _bus.TriggerEvent("e");
        Assert.Equal(["late"], heard);
    }

    [Fact]
    public void The_dispatcher_hands_out_one_bus_for_the_run_and_ignores_assignments()
    {
        var d = EventDispatcher.GetInstance();
        var bus = d.GetEventManagerInstance;
        // The setter accepts the new bus without an error and drops it, and EventDict below does
        // the same with a new dictionary. Code that assigns either one keeps working with the old
        // object.
        d.GetEventManagerInstance = new EventManager();
        Assert.Same(bus, EventDispatcher.GetInstance().GetEventManagerInstance);
        Assert.Same(d, EventDispatcher.GetInstance());
        var dict = bus.EventDict;
        bus.EventDict = new Dictionary<string, List<Delegate>>();
        Assert.Same(dict, bus.EventDict);
        // The strings differ in spelling from the constants' names. Listeners and raises meet
        // through the string, so correcting it in one place only would part them.
        Assert.Equal("On_Common_Recommented_Icon_Chanegd", EventStringEnum.OnCommonRecommentedIconChanged);
        Assert.Equal("On_AuoAttack_Changed", EventStringEnum.OnAutoAttackChanged);
    }
}
