using System.Numerics;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Crowd;

/// <summary>A floating "+N" that lives 1.3 s and fades to orange over its last second.</summary>
public sealed class textCountPet : Component
{
    public float timer;
    public bool textGo;

    /// <summary>Places a copy of the scene's floating text at the point and starts it with the text.</summary>
    public static void Spawn(GameRuntime runtime, Vector3 position, string text)
    {
        var template = runtime.Find("textCountPet");
        if (template == null) return;
        var copy = runtime.Copy(template, position, template.Transform.Rotation);
        copy.SendMessage("startText", text);
    }

    public void startText(string t)
    {
        CrowdView.SetText(Object, t);
        textGo = true;
        timer = 1.3f;
    }

    protected override void OnFrame()
    {
        if (!textGo) return;
        timer -= Time.DeltaTime;
        if (timer < 0f) Remove(Object);
        if (timer < 1f) CrowdView.SetTextColor(Object, new Color(1f, 0.7f, 0f, timer));
    }
}
