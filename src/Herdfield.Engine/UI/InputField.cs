/*
 * Holds a line of text with a caret and edits it from the frame's input while focused. Focus and
 * Unfocus switch editing on and off and keep the UI system's focused field in step. OnFrame then
 * turns typed text and edit keys into calls to Insert, Backspace, DeleteForward and MoveCaret.
 * Edits end in SetEdited, which stores the text, redraws and raises ValueChanged. The caret must
 * stay between 0 and the text length, because the editing methods index the text with it.
 */
using System.Text;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.UI;

/// <summary>
/// A one-line text box: a click focuses it, typed characters go in at the caret, Backspace and
/// Delete remove, Left and Right move the caret; Enter, Escape or a press elsewhere ends the edit.
/// A character limit (0 for none) stops typing at that length.
/// </summary>
public sealed class InputField : Component, IPointerDownHandler
{
    /// <summary>
    /// Both are in seconds of real time: the pause before a held key first repeats, then the gap
    /// between repeats.
    /// </summary>
    private const double RepeatDelay = 0.45;
    private const double RepeatEvery = 0.05;

    private string _text = "";
    private readonly StringBuilder _edit = new();
    /// <summary>
    /// Start of the caret's blink cycle, set again by edits and caret moves as well as by focusing.
    /// </summary>
    private double _focusTime;
    private double _nextRepeat;
    /// <summary>
    /// The edit key pressed last; only this one repeats.
    /// </summary>
    private Key _repeatKey;

    /// <summary>Shows the text (and the caret while focused).</summary>
    public UIText? TextComponent;

    /// <summary>Shown while the text is empty.</summary>
    public UIText? Placeholder;

    public int CharacterLimit;

    public bool Interactable = true;

    public event Action<string>? ValueChanged;

    public event Action<string>? EndEdit;

    public bool IsFocused { get; private set; }

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>The caret blinks twice a second while focused.</summary>
    public bool CaretVisible => IsFocused && ((Time.RealTime - _focusTime) % 1.0) < 0.5;

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            // Setting the same text again raises no event, which also ends a loop between a
            // handler and this setter.
            if (v == _text) return;
            _text = v;
            // A shorter text pulls the caret in: from 5 in "hello" to 2 in "hi".
            CaretPosition = Math.Min(CaretPosition, _text.Length);
            Refresh();
            ValueChanged?.Invoke(_text);
        }
    }

    /// <summary>Sets the text without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        var v = value ?? "";
        if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
        _text = v;
        CaretPosition = Math.Min(CaretPosition, _text.Length);
        Refresh();
    }

    public void Focus()
    {
        if (IsFocused || !Interactable) return;
        IsFocused = true;
        CaretPosition = _text.Length;
        _focusTime = Time.RealTime;
        UISystem.Of(Runtime).Focused = this;
        Refresh();
    }

    public void Unfocus()
    {
        if (!IsFocused) return;
        // Cleared before EndEdit is raised, so a handler that calls Unfocus again returns at once.
        IsFocused = false;
        var ui = UISystem.Of(Runtime);
        // Another field may have taken the focus already, and its claim must stay.
        if (ReferenceEquals(ui.Focused, this)) ui.Focused = null;
        Refresh();
        EndEdit?.Invoke(_text);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable || !Enabled) return;
        Focus();
    }

    protected internal override void OnStart() => Refresh();

    /// <summary>
    /// Disabling a focused field ends the edit and so raises EndEdit.
    /// </summary>
    protected internal override void OnDisabled() => Unfocus();

    protected internal override void OnCopied(CopyMap map)
    {
        // The copy starts without listeners and unfocused, so edits to it don't reach the source
        // field's handlers.
        ValueChanged = null;
        EndEdit = null;
        IsFocused = false;
    }

    // Typing is the player's own, paused or not.
    protected internal override bool RunsWhilePaused => true;

    protected internal override void OnFrame()
    {
        if (!IsFocused) return;
        var input = Runtime.Input;
        // Ending the edit comes first, so text typed in the same frame is dropped. Enter and
        // Escape both keep the text as it stands.
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Escape))
        {
            Unfocus();
            return;
        }

        var typed = input.Text;
        if (typed.Length > 0) Insert(typed);

        double now = Time.RealTime;
        bool repeat = false;
        // Worked out once for all edit keys. Backspace pressed at 10.0 acts at once, again from
        // 10.45, then at most every 0.05 seconds and once per frame.
        if (_repeatKey != Key.None && input.KeyHeld(_repeatKey) && now >= _nextRepeat)
        {
            repeat = true;
            _nextRepeat = now + RepeatEvery;
        }
        if (EditKey(input, Key.Backspace, now, repeat)) Backspace();
        if (EditKey(input, Key.Delete, now, repeat)) DeleteForward();
        if (EditKey(input, Key.Left, now, repeat)) MoveCaret(-1);
        if (EditKey(input, Key.Right, now, repeat)) MoveCaret(1);
        if (input.KeyDown(Key.Home)) MoveCaret(-_text.Length);
        if (input.KeyDown(Key.End)) MoveCaret(_text.Length);
    }

    private bool EditKey(InputState input, Key key, double now, bool repeat)
    {
        // A fresh press takes the repeat over from a key that is still held.
        if (input.KeyDown(key))
        {
            _repeatKey = key;
            _nextRepeat = now + RepeatDelay;
            return true;
        }
        return repeat && _repeatKey == key;
    }

    /// <summary>Types text at the caret, as far as the character limit allows; control characters are dropped.</summary>
    public void Insert(string typed)
    {
        _edit.Clear();
        _edit.Append(_text, 0, CaretPosition);
        int added = 0;
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            // With limit 5, "abcd" and the caret at 2, typing "xy" gives "abxcd": the x fits and
            // the y is dropped.
            if (CharacterLimit > 0 && _text.Length + added >= CharacterLimit) break;
            _edit.Append(ch);
            added++;
        }
        if (added == 0) return;
        _edit.Append(_text, CaretPosition, _text.Length - CaretPosition);
        // The caret moves before SetEdited, so ValueChanged handlers see it matching the new text.
        CaretPosition += added;
        SetEdited(_edit.ToString());
    }

    public void Backspace()
    {
        if (CaretPosition == 0) return;
        int from = CaretPosition - 1;
        // A character stored as a surrogate pair is removed whole, since half of one is not valid
        // text.
        if (from > 0 && char.IsLowSurrogate(_text[from]) && char.IsHighSurrogate(_text[from - 1])) from--;
        var t = _text.Remove(from, CaretPosition - from);
        CaretPosition = from;
        SetEdited(t);
    }

    public void DeleteForward()
    {
        if (CaretPosition >= _text.Length) return;
        // Takes both halves of a surrogate pair. The caret stays, as only text after it goes.
        int n = CaretPosition + 1 < _text.Length && char.IsHighSurrogate(_text[CaretPosition]) ? 2 : 1;
        SetEdited(_text.Remove(CaretPosition, n));
    }

    private void MoveCaret(int by)
    {
        // The clamp lets Home and End pass the whole text length as the step.
        CaretPosition = Math.Clamp(CaretPosition + by, 0, _text.Length);
        // Restarting the blink keeps the caret visible while it moves.
        _focusTime = Time.RealTime;
    }

    private void SetEdited(string t)
    {
        _text = t;
        _focusTime = Time.RealTime;
        Refresh();
        ValueChanged?.Invoke(_text);
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Text = _text;
        // The placeholder also hides while an empty field is focused.
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }
}
