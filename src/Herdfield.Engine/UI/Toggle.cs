using Herdfield.Engine.Objects;

namespace Herdfield.Engine.UI;

/// <summary>An on/off switch: a click flips it; its checkmark object shows while it is on.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;

    public bool Interactable = true;

    /// <summary>Shown while on, hidden while off.</summary>
    public SceneObject? Checkmark;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (loading a saved setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !Enabled) return;
        IsOn = !_isOn;
    }

    protected internal override void OnStart() => Refresh();

    protected internal override void OnCopied(CopyMap map) => ValueChanged = null;

    private void Refresh()
    {
        if (Checkmark != null && Checkmark.Exists) Checkmark.SetActive(_isOn);
    }
}
