/*
 * Offers two separate ways to react to pointer input. An instance placed on an object by Get
 * forwards each pointer callback to the matching delegate field, passing the object and pos. The
 * static helpers bypass that instance: they subscribe to a Button, a Toggle or an EventTrigger
 * directly, and the generic overloads carry fixed arguments along in a closure.
 */
using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;

namespace VexoFramework.Events;

/// <summary>
/// Pointer hooks for screen widgets: handlers on this component hear clicks, enters, presses, exits
/// and releases of its object; the static helpers wire buttons, toggles and event-trigger entries.
/// </summary>
public sealed class EventTriggerListener : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>A caller's index, handed to every handler.</summary>
    public int pos;
    /// <summary>
    /// These are plain delegate fields: assigning with = replaces the handlers already there, while
    /// += keeps them. A null field means that the pointer event is ignored.
    /// </summary>
    public Action<SceneObject, int>? onClick;
    public Action<SceneObject, int>? onEnter;
    public Action<SceneObject, int>? onPointDown;
    public Action<SceneObject, int>? onExit;
    public Action<SceneObject, int>? onUp;

    /// <summary>
    /// Reuses the component if the object has one, so repeated calls add no second listener and
    /// fields set earlier stay set.
    /// </summary>
    public static EventTriggerListener Get(SceneObject go) =>
        go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();

    public static EventTrigger GetEventTrigger(SceneObject go) =>
        go.GetComponent<EventTrigger>() ?? go.AddComponent<EventTrigger>();

    /// <summary>Calls <paramref name="listener"/> on every click; the click sound flag is kept for callers and does nothing.</summary>
    public static void OnClickAddListener(Button? button, Action listener, bool isNeedClickAudio = true)
    {
        _ = isNeedClickAudio;
        // A missing button is skipped silently, which lets callers pass the result of a failed
        // lookup without checking it first.
        if (button == null) return;
        button.Clicked += listener;
    }

    /// <summary>
    /// The value of p1 is captured when the listener is wired, so reassigning the caller's variable
    /// later does not alter what the click passes.
    /// </summary>
    public static void OnClickAddListener<T1>(Button? button, Action<T1> listener, T1 p1)
    {
        if (button == null) return;
        // The subscribed delegate is this new lambda, not listener itself, so subtracting listener
        // from Clicked would not remove it.
        button.Clicked += () => listener(p1);
    }

    public static void OnClickAddListener<T1, T2>(Button? button, Action<T1, T2> listener, T1 p1, T2 p2)
    {
        if (button == null) return;
        button.Clicked += () => listener(p1, p2);
    }

    public static void OnClickAddListener<T1, T2, T3>(Button? button, Action<T1, T2, T3> listener, T1 p1, T2 p2, T3 p3)
    {
        if (button == null) return;
        button.Clicked += () => listener(p1, p2, p3);
    }

    public static void OnToggleValueChangedListener(Toggle? toggle, Action<bool> listener, bool isNeedClickAudio = true)
    {
        _ = isNeedClickAudio;
        if (toggle == null) return;
        toggle.ValueChanged += listener;
    }

    /// <summary>
    /// Creates the EventTrigger on first use and drops the event data; a listener that needs the
    /// pointer details cannot get them this way.
    /// </summary>
    public static void AddEventListener(PointerEventKind type, SceneObject go, Action listener) =>
        GetEventTrigger(go).Add(type, _ => listener());

    public static void AddEventListener<T1>(PointerEventKind type, SceneObject go, Action<T1> listener, T1 p1) =>
        GetEventTrigger(go).Add(type, _ => listener(p1));

    public static void AddEventListener<T1, T2>(PointerEventKind type, SceneObject go, Action<T1, T2> listener, T1 p1, T2 p2) =>
        GetEventTrigger(go).Add(type, _ => listener(p1, p2));

    public static void AddEventListener<T1, T2, T3>(PointerEventKind type, SceneObject go, Action<T1, T2, T3> listener, T1 p1, T2 p2, T3 p3) =>
        GetEventTrigger(go).Add(type, _ => listener(p1, p2, p3));

    public void OnPointerClick(PointerEvent e) => onClick?.Invoke(Object, pos);

    public void OnPointerEnter(PointerEvent e) => onEnter?.Invoke(Object, pos);

    public void OnPointerDown(PointerEvent e) => onPointDown?.Invoke(Object, pos);

    public void OnPointerExit(PointerEvent e) => onExit?.Invoke(Object, pos);

    public void OnPointerUp(PointerEvent e) => onUp?.Invoke(Object, pos);

    protected override void OnCopied(CopyMap map)
    {
        // Handlers belong to the original's owner.
        onClick = onEnter = onPointDown = onExit = onUp = null;
    }
}
