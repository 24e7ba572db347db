/*
 * Checks that listeners bound to UI objects are called with the arguments given at registration,
 * and that pointer events reach both the trigger's entries and the listener's own handlers. Each
 * test builds an object in a fresh runtime, registers callbacks that append to a list, fires the
 * events by direct calls and compares the whole list. Order, repeats and missing calls therefore
 * count as much as the text of an entry.
 */
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Engine.UI;
using VexoFramework.Events;

namespace VexoFramework.Tests.Events;

public class EventTriggerListenerTests
{
    private static SceneObject Widget()
    {
        var rt = new GameRuntime(new SceneRegistry(), 1, log: new Log(_ => { }));
        return rt.CreateObject("w");
    }

    [Fact]
    public void Buttons_and_toggles_call_their_listeners_with_the_values_bound_at_registration()
    {
        var go = Widget();
        var button = go.AddComponent<Button>();
        var toggle = go.AddComponent<Toggle>();
        var calls = new List<string>();
        EventTriggerListener.OnClickAddListener(button, () => calls.Add("plain"));
        EventTriggerListener.OnClickAddListener(button, (int a, string b) => calls.Add(a + b), 3, "x");
        EventTriggerListener.OnClickAddListener(button, (int a, int b, int c) => calls.Add((a + b + c).ToString(System.Globalization.CultureInfo.InvariantCulture)), 1, 2, 3);
        EventTriggerListener.OnToggleValueChangedListener(toggle, v => calls.Add("toggle " + v));
        // A null button or toggle must be accepted without an exception; "never" in the list would
        // mean the callback ran.
        EventTriggerListener.OnClickAddListener(null, () => calls.Add("never"));
        EventTriggerListener.OnToggleValueChangedListener(null, _ => calls.Add("never"));
        button.Click();
        toggle.IsOn = true;
        Assert.Equal(["plain", "3x", "6", "toggle True"], calls);
    }

    [Fact]
    public void Pointer_entries_and_handlers_hear_their_own_event_with_the_object_and_its_index()
    {
        var go = Widget();
        var heard = new List<string>();
        EventTriggerListener.AddEventListener(PointerEventKind.Down, go, () => heard.Add("down"));
        EventTriggerListener.AddEventListener(PointerEventKind.Up, go, (string s) => heard.Add("up " + s), "p1");
        var listener = EventTriggerListener.Get(go);
        // Both calls must give the same component, or the index and handler set below would sit on
        // another one.
        Assert.Same(listener, EventTriggerListener.Get(go));
        listener.pos = 4;
        listener.onClick = (o, i) => heard.Add($"click {o.Name} {i}");
        var trigger = EventTriggerListener.GetEventTrigger(go);
        var e = new PointerEvent();
        trigger.OnPointerDown(e);
        trigger.OnPointerUp(e);
        listener.OnPointerClick(e);
        // No enter handler was set, so this call must neither throw nor add to the list.
        listener.OnPointerEnter(e);
        Assert.Equal(["down", "up p1", "click w 4"], heard);
    }
}
