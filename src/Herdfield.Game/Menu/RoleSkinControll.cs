using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Menu;

/// <summary>
/// On a skin template: the skinned body renderer (the second child's), whose material a leader
/// hands to its pets so the whole crowd wears the skin.
/// </summary>
public sealed class RoleSkinControll : Component
{
    public SkinnedMeshRenderer? meshRender;

    protected override void OnCreated()
    {
        var t = Transform;
        meshRender = t.ChildCount > 1 ? t.GetChild(1).Object.GetComponent<SkinnedMeshRenderer>() : null;
    }
}
