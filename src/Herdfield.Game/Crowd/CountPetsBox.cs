using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>The count box over a leader; it goes when its leader goes.</summary>
public sealed class CountPetsBox : Component
{
    public SceneObject? Main;

    protected override void OnCreated() => Main = Transform.Parent?.Object;

    protected override void OnFrame()
    {
        if (Main == null || !Main.Exists) Remove(Object);
    }
}
