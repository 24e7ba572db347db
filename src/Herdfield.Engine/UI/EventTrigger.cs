/*
 * Takes each pointer event of its widget, tags it with a kind and runs the stored callbacks of
 * that kind in list order. All the handlers go through Raise, and the same callback may be added
 * more than once.
 */
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.UI;

/// <summary>A list of pointer events of its widget and the callbacks each calls, in the order added.</summary>
public sealed class EventTrigger : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private List<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => _entries;

    public void Add(PointerEventKind kind, Action<PointerEvent> callback) => _entries.Add(new Entry(kind, callback));

    public void Clear() => _entries.Clear();

    public void OnPointerClick(PointerEvent e) => Raise(PointerEventKind.Click, e);

    public void OnPointerDown(PointerEvent e) => Raise(PointerEventKind.Down, e);

    public void OnPointerUp(PointerEvent e) => Raise(PointerEventKind.Up, e);

    public void OnPointerEnter(PointerEvent e) => Raise(PointerEventKind.Enter, e);

    public void OnPointerExit(PointerEvent e) => Raise(PointerEventKind.Exit, e);

    private void Raise(PointerEventKind kind, PointerEvent e)
    {
        // The count is read again on each turn, so a callback may add or clear entries here, where
        // a foreach would throw.
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Kind == kind) _entries[i].Callback(e);
    }

    /// <summary>
    /// The copy needs a list of its own, or adding to one trigger would change the other. The
    /// callbacks themselves are still shared.
    /// </summary>
    protected internal override void OnCopied(CopyMap map) => _entries = new List<Entry>(_entries);

    public readonly record struct Entry(PointerEventKind Kind, Action<PointerEvent> Callback);
}
