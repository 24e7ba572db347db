using System.Numerics;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>
/// The 24 garden beds "gradkaEmpty (0)" to "gradkaEmpty (23)" and the five crops they grow. A crop is
/// food: a trigger any pet or active leader eats by walking in.
/// </summary>
public static class GardenBeds
{
    public const int Count = 24;
    public static readonly string[] CropKinds = { "carrot", "cabbage", "pumpkin", "corn", "tomato" };

    /// <summary>The crop templates, one per kind.</summary>
    public static List<SceneObject> Crops(GameRuntime rt)
    {
        var crops = new List<SceneObject>(CropKinds.Length);
        foreach (var kind in CropKinds) crops.Add(Crop(rt, kind));
        return crops;
    }

    public static SceneObject Crop(GameRuntime rt, string kind)
    {
        var o = rt.CreateTemplate("crop_" + kind);
        o.Tag = "Food";
        o.Layer = FarmField.PickupLayer;
        var c = o.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 1.1f;
        c.Center = new Vector3(0f, 0.4f, 0f);
        o.AddComponent<OnFood>();
        return o;
    }

    public static void Build(GameRuntime rt, List<SceneObject> crops)
    {
        for (int i = 0; i < Count; i++)
        {
            var bed = rt.CreateObject("gradkaEmpty (" + i + ")");
            bed.Transform.Position = FarmLayout.Bed(i);
            var gradka = bed.AddComponent<Gradka>();
            gradka.food = crops;
            // The crop grows under the bed's last child.
            rt.CreateObject("grad", bed.Transform);
        }
    }
}
