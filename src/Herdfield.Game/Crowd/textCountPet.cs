using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Crowd;

/// <summary>A floating "+N" that lives 1.3 s and fades to orange over its last second.</summary>
public sealed class textCountPet : Component
{
    public float timer;
    public bool textGo;

    // Set on copies made through the pool: they go back to it instead of being removed.
    private SceneObject? _template;
    private Color _authored;
    private bool _hasAuthored;

    /// <summary>Places a copy of the scene's floating text at the point and starts it with the text.</summary>
    public static void Spawn(GameRuntime runtime, Vector3 position, string text)
    {
        var template = runtime.Find("textCountPet");
        if (template == null) return;
        var copy = CopyPool.Of(runtime).Take(template, position, template.Transform.Rotation);
        var floating = copy.GetComponent<textCountPet>();
        if (floating == null) return;
        floating._template = template;
        floating.startText(text);
    }

    public void startText(string t)
    {
        var mesh = GetComponent<TextMesh>();
        if (mesh != null)
        {
            if (!_hasAuthored)
            {
                _authored = mesh.Colour;
                _hasAuthored = true;
            }
            mesh.Colour = _authored;
        }
        CrowdView.SetText(Object, t);
        textGo = true;
        timer = 1.3f;
    }

    protected override void OnFrame()
    {
        if (!textGo) return;
        timer -= Time.DeltaTime;
        if (timer < 1f) CrowdView.SetTextColor(Object, new Color(1f, 0.7f, 0f, timer));
        if (timer < 0f)
        {
            textGo = false;
            if (_template != null && _template.Exists) CopyPool.Of(Runtime).Give(Object, _template);
            else Remove(Object);
        }
    }
}
