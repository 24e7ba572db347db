using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Menu;

/// <summary>
/// The press pulse of a button: it drops to 0.8 of its scale, grows to 1.1 and settles back, then
/// the component goes. It works on the x scale and sets all three axes alike.
/// </summary>
public sealed class ButtonClickEffect : Component
{
    private const float Rate = 1.5f;

    /// <summary>Seconds since the press; nothing reads it.</summary>
    public float timer;
    public float speed;
    /// <summary>The x scale before the pulse, where it ends.</summary>
    public float start_x;
    /// <summary>0 growing, 1 shrinking.</summary>
    public int step;
    /// <summary>The scale before the pulse.</summary>
    public Vector3 startedPos;
    public bool go;

    protected override void OnCreated()
    {
        go = true;
        startedPos = Transform.LocalScale;
        start_x = startedPos.X;
        Transform.LocalScale = 0.8f * startedPos;
        speed = Rate;
    }

    // The pause panel's buttons answer a press as everywhere.
    protected override bool RunsWhilePaused => true;

    protected override void OnFrame()
    {
        float t = Time.DeltaTime;
        timer += t;
        if (!go) return;
        float x = Transform.LocalScale.X;
        if (step == 0)
        {
            x += t * Rate;
            if (x > 1.1f * start_x)
            {
                x = 1.1f * start_x;
                step = 1;
            }
            Transform.LocalScale = new Vector3(x);
        }
        else
        {
            x -= t * Rate;
            if (x < start_x)
            {
                Transform.LocalScale = new Vector3(start_x);
                Runtime.RemoveComponent(this);
                return;
            }
            Transform.LocalScale = new Vector3(x);
        }
    }

    /// <summary>Puts the scale back as it was before the pulse and ends it (a second press of a pulsing button).</summary>
    public void StartPos()
    {
        Transform.LocalScale = startedPos;
        Runtime.RemoveComponent(this);
    }
}
