/*
 * Waits for StartText to supply a target, then copies its position each frame and removes the
 * label's own object once the target is gone.
 */
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>A name label that follows a fighter without turning with it.</summary>
public sealed class textName : Component
{
    public SceneObject? Player;
    public bool go;

    public void StartText(SceneObject pl)
    {
        // Without a parent the label inherits no rotation, so the identity set next lasts.
        Transform.SetParent(null);
        Transform.Rotation = System.Numerics.Quaternion.Identity;
        Player = pl;
        go = true;
    }

    protected override void OnFrame()
    {
        if (!go) return;
        if (Player == null || !Player.Exists) Remove(Object);
        else Transform.Position = Player.Transform.Position;
    }
}
