using Herdfield.Engine.Objects;

namespace Herdfield.Game.Menu;

/// <summary>Keeps a fresh button from taking the tap that opened its screen: pressable after 0.6 s.</summary>
public sealed class ButtonActiveTimer : Component
{
    public const float Delay = 0.6f;

    /// <summary>Seconds since creation.</summary>
    public float timer;

    protected override void OnCreated() => Object.Tag = "Untagged";

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        if (timer <= Delay) return;
        Object.Tag = "Button";
        Runtime.RemoveComponent(this);
    }
}
