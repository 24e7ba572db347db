using System.Numerics;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.UI;

/// <summary>Ray casts from a screen point through a camera into the physics world (in-world buttons, picking).</summary>
public static class CameraRays
{
    /// <summary>The first collider under the screen pixel within the distance, with the layer mask.</summary>
    public static bool Raycast(this Camera camera, Vector2 screen, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool includeTriggers = true)
    {
        var ray = camera.ScreenPointToRay(screen);
        return camera.Runtime.Physics.Raycast(ray.Origin, ray.Direction, maxDistance, out hit, layerMask, includeTriggers);
    }
}
