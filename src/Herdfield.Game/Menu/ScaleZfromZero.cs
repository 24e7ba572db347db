using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Menu;

/// <summary>Grows an offer in from nothing to its peak, settles on its own scale, then pulses at <see cref="zoomSpeed"/>.</summary>
public sealed class ScaleZfromZero : Component
{
    public float sc;
    public float startSc;

    /// <summary>1 shrinking, 0 growing.</summary>
    public int step;

    /// <summary>The peak as a factor of the base; 1.2 when left at 0.</summary>
    public float scale;

    /// <summary>Speed of the pulse once the grow-in has settled; 0 leaves the object at its base.</summary>
    public float zoomSpeed;

    /// <summary>Speed of the grow-in; 0.3 when left at 0.</summary>
    public float startSpeed;

    public float speed;

    /// <summary>How often the scale has come back down to the base.</summary>
    public int trig;

    protected override void OnCreated()
    {
        startSc = Transform.LocalScale.X;
        speed = startSpeed != 0f ? startSpeed : 0.3f;
        if (scale == 0f) scale = 1.2f;
        step = 1;
        sc = 0.01f;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        // Offers open over a paused field, so the grow-in counts real time.
        float d = Time.RealDeltaTime * speed;
        if (step == 1)
        {
            sc -= d;
            Transform.LocalScale = new Vector3(sc, sc, 1f);
            if (sc < startSc)
            {
                step = 0;
                trig++;
                if (trig >= 2) speed = zoomSpeed;
            }
        }
        else if (step == 0)
        {
            sc += d;
            Transform.LocalScale = new Vector3(sc, sc, 1f);
            if (sc > startSc * scale) step = 1;
        }
    }
}
