using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Menu;

/// <summary>The press pulse of a menu button: down to 0.8, up past 1.1, back to its own scale, then gone.</summary>
public sealed class ButtonClickEffect : Component
{
    public float timer;
    public float speed;
    public float start_x;
    public int step;
    public Vector3 startedPos;
    public bool go;

    protected override void OnCreated()
    {
        go = true;
        startedPos = Transform.LocalScale;
        start_x = startedPos.X;
        Transform.LocalScale = startedPos * 0.8f;
        speed = 1.5f;
    }

    protected override void OnFrame()
    {
        if (!go) return;
        float x = Transform.LocalScale.X;
        float d = Time.DeltaTime * 1.5f;
        if (step == 0)
        {
            x += d;
            if (x > 1.1f * start_x)
            {
                x = 1.1f * start_x;
                step = 1;
            }
            Transform.LocalScale = new Vector3(x);
        }
        else
        {
            x -= d;
            if (x < start_x)
            {
                Transform.LocalScale = new Vector3(start_x);
                go = false;
                Runtime.RemoveComponent(this);
                return;
            }
            Transform.LocalScale = new Vector3(x);
        }
    }

    /// <summary>Gives the scale from before the pulse back and ends the pulse.</summary>
    public void StartPos()
    {
        Transform.LocalScale = startedPos;
        go = false;
        Runtime.RemoveComponent(this);
    }
}
