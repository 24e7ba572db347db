using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Menu;

/// <summary>
/// Pulses its object between its own scale and <see cref="scale"/> times it, for ever. The two pulses
/// differ only in the clock they count: <see cref="ButtonZ"/> keeps going while the game is paused.
/// </summary>
public abstract class EndlessPulse : Component
{
    /// <summary>The scale shown now.</summary>
    public float sc;

    /// <summary>The object's own scale, the low end of the pulse.</summary>
    public float startSc;

    /// <summary>1 shrinking, 0 growing.</summary>
    public int step;

    /// <summary>The peak as a factor of the base; 1.2 when left at 0.</summary>
    public float scale;

    /// <summary>Scale units per second; 0.3 when left at 0.</summary>
    public float speed;

    /// <summary>The frame time this pulse counts.</summary>
    protected abstract float Delta { get; }

    protected override void OnCreated()
    {
        sc = startSc = Transform.LocalScale.X;
        if (speed == 0f) speed = 0.3f;
        if (scale == 0f) scale = 1.2f;
        step = 1;
    }

    protected override void OnFrame()
    {
        float d = Delta * speed;
        if (step == 1)
        {
            sc -= d;
            Transform.LocalScale = new Vector3(sc, sc, 1f);
            if (sc < startSc) step = 0;
        }
        else if (step == 0)
        {
            sc += d;
            Transform.LocalScale = new Vector3(sc, sc, 1f);
            if (sc > startSc * scale) step = 1;
        }
    }
}
