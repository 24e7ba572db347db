using Herdfield.Engine.Objects;

namespace Herdfield.Game.Menu;

/// <summary>On a skin template: the skinned body renderer (the second child's), whose material the pets wear.</summary>
public sealed class RoleSkinControll : Component
{
    public Component? meshRender;
}
