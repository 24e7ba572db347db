using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Menu;

/// <summary>On a skin template: the skinned body renderer of its second child, whose material the pets wear.</summary>
public sealed class RoleSkinControll : Component
{
    public SkinnedMeshRenderer? meshRender;

    protected override void OnCreated()
    {
        var t = Object.Transform;
        if (t.ChildCount > 1) meshRender = t.GetChild(1).Object.GetComponent<SkinnedMeshRenderer>();
    }
}
