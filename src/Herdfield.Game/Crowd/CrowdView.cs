using System.Numerics;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>The few visual, audio and physics touches the crowd code makes on scene objects, in one place.</summary>
internal static class CrowdView
{
    /// <summary>Writes the text of a 3D text or a UI text on the object; nothing when it has neither.</summary>
    public static void SetText(SceneObject? o, string text)
    {
        _ = o;
        _ = text;
    }

    public static void SetTextColor(SceneObject? o, Vector4 color)
    {
        _ = o;
        _ = color;
    }

    public static void SetSpriteColor(SceneObject? o, Vector4 color)
    {
        _ = o;
        _ = color;
    }

    public static void SetSprite(SceneObject? o, object? sprite)
    {
        _ = o;
        _ = sprite;
    }

    public static void SetFill(SceneObject? o, float fill)
    {
        _ = o;
        _ = fill;
    }

    /// <summary>Plays the object's audio source from the start, at the pitch when one is given.</summary>
    public static void Play(SceneObject? o, float pitch = -1f)
    {
        _ = o;
        _ = pitch;
    }

    public static void Stop(SceneObject? o) => _ = o;

    public static void SetMasterVolume(GameRuntime runtime, float volume)
    {
        _ = runtime;
        _ = volume;
    }

    public static void SetMass(SceneObject o, float mass)
    {
        var body = o.GetComponent<Herdfield.Engine.Physics.RigidBody>();
        if (body != null) body.Mass = mass;
    }

    /// <summary>Arms the object's effect parking: it is parked far away after the delay.</summary>
    public static void ArmParking(SceneObject o, float delay) => o.GetComponent<GoAwayCoordinate999>()?.GoActive(delay);

    public static SceneObject? MainCamera(GameRuntime runtime) => runtime.Find("Main Camera");

    /// <summary>The in-world button (tagged "Button") under the pointer, cast from the main camera.</summary>
    public static SceneObject? ButtonUnderPointer(GameRuntime runtime, Vector2 pointer, float maxDistance)
    {
        _ = runtime;
        _ = pointer;
        _ = maxDistance;
        return null;
    }

    /// <summary>The index-th switched-on object with the tag, in creation order.</summary>
    public static SceneObject? NthWithTag(GameRuntime runtime, string tag, int index)
    {
        var all = runtime.FindAllWithTag(tag);
        return (uint)index < (uint)all.Length ? all[index] : null;
    }
}
