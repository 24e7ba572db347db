using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Crowd;

/// <summary>
/// Lets the on-screen stick work only while the field is in play: not under the half-time panels,
/// the extra-time offer or the end screen, where a press belongs to the panel.
/// </summary>
public sealed class StickGate : Component
{
    private Joystick? _stick;

    protected override void OnStart() => _stick = GetComponent<Joystick>();

    protected override void OnFrame()
    {
        if (_stick == null) return;
        var main = MainSystem.instance;
        bool play = main != null && main.isCanMove && Time.TimeScale > 0f && main.ht2 != 1;
        if (_stick.Enabled != play) _stick.Enabled = play;
    }
}
