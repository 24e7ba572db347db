using Herdfield.Engine.Objects;

namespace Herdfield.Game.Menu;

/// <summary>The ordered list of skins; a skin is named by its index in it.</summary>
public sealed class SkinCollector : Component
{
    public SceneObject[] skins = Array.Empty<SceneObject>();
}
