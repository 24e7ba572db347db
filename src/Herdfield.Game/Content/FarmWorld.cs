using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Content;

/// <summary>Everything of the farm that the crowd match stands on, in one call for the scene "game".</summary>
public static class FarmWorld
{
    /// <summary>
    /// Builds the field, its spawn points, the garden beds with their crops and the farmers; returns
    /// the crop templates (also food the scene may scatter).
    /// </summary>
    public static List<SceneObject> Build(GameRuntime rt)
    {
        FarmField.Build(rt);
        FarmPoints.Build(rt);
        var crops = GardenBeds.Crops(rt);
        GardenBeds.Build(rt, crops);
        Farmers.Build(rt);
        return crops;
    }
}
