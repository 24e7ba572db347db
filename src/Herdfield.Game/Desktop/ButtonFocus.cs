using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Desktop;

/// <summary>
/// Keyboard and gamepad habits on a panel's buttons: the arrow keys (the D-pad) move a gold frame to
/// the nearest button that way, Tab to the next, and Enter (the pad's A) presses the framed one as a
/// click does. The buttons and the frame share one parent, so the frame takes the button's place.
/// </summary>
public sealed class ButtonFocus : Component
{
    public readonly List<Button> buttons = new();
    public RectTransform? frame;

    /// <summary>A screen whose keys are taken for now (a rebinding) leaves them alone.</summary>
    public SettingsMenu? keysTakenBy;

    private int _at = -1;

    public Button? Focused => _at >= 0 && _at < buttons.Count ? buttons[_at] : null;

    protected override void OnEnabled()
    {
        _at = -1;
        Show();
    }

    // The pause panel is steered with the pad too.
    protected override bool RunsWhilePaused => true;

    protected override void OnFrame()
    {
        if (keysTakenBy != null && keysTakenBy.Busy) return;
        var input = Runtime.Input;
        if (input.KeyDown(Key.Enter) && Focused is { } pressed)
        {
            pressed.Click();
            return;
        }
        if (input.KeyDown(Key.Tab)) Step();
        else if (input.KeyDown(Key.Down)) Move(new Vector2(0f, -1f));
        else if (input.KeyDown(Key.Up)) Move(new Vector2(0f, 1f));
        else if (input.KeyDown(Key.Right)) Move(new Vector2(1f, 0f));
        else if (input.KeyDown(Key.Left)) Move(new Vector2(-1f, 0f));
    }

    private static Vector2 At(Button b) => RectTransform.Of(b.Object).AnchoredPosition;

    private bool Usable(int i) => buttons[i].IsActiveAndEnabled;

    private void Step()
    {
        for (int k = 1; k <= buttons.Count; k++)
        {
            int i = ((_at < 0 ? -1 : _at) + k) % buttons.Count;
            if (Usable(i)) { _at = i; break; }
        }
        Show();
    }

    // The nearest button whose place lies that way, the straight line counting more than the side step.
    private void Move(Vector2 way)
    {
        if (Focused == null)
        {
            Step();
            return;
        }
        var from = At(buttons[_at]);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (i == _at || !Usable(i)) continue;
            var d = At(buttons[i]) - from;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float side = MathF.Abs(way.X != 0f ? d.Y : d.X);
            float score = along + 3f * side;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) _at = best;
        Show();
    }

    private void Show()
    {
        if (frame == null) return;
        var b = Focused;
        frame.Object.SetActive(b != null);
        if (b == null) return;
        var r = RectTransform.Of(b.Object);
        frame.AnchoredPosition = r.AnchoredPosition;
        frame.SizeDelta = r.SizeDelta + new Vector2(14f, 14f);
    }

    /// <summary>The buttons under the root, in the order they were made.</summary>
    public void Collect(SceneObject root)
    {
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var b = t.GetChild(i).Object.GetComponent<Button>();
            if (b != null) buttons.Add(b);
        }
    }
}
