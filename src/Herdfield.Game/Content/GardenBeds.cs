using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Content.Models;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>
/// The 24 garden beds "gradkaEmpty (0)" to "gradkaEmpty (23)" and the five crops they grow. A crop is
/// food: a trigger any pet or active leader eats by walking in.
/// </summary>
public static class GardenBeds
{
    public const int Count = 24;
    private const float BedScale = 1.3f;
    private const float CropScale = 1.6f;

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

        var recipe = PropCatalog.Find(kind)!;
        var model = ModelFactory.Prop(rt, recipe, ContentLibrary.Of(rt).PropMaterial, o.Transform);
        // The crop sits on the bed's soil, which stands a little above the ground.
        model.Transform.LocalPosition = new Vector3(0f, 0.4f * BedScale, 0f);
        model.Transform.LocalScale = new Vector3(CropScale);
        return o;
    }

    public static void Build(GameRuntime rt, List<SceneObject> crops)
    {
        var bedTemplate = ContentLibrary.Of(rt).Prop("gardenBed");
        for (int i = 0; i < Count; i++)
        {
            // The bed's model draws on its root, so the bed itself comes into and out of view; its
            // last child "grad" holds the crop.
            var bed = rt.Copy(bedTemplate, FarmLayout.Bed(i), bedTemplate.Transform.Rotation);
            bed.Name = "gradkaEmpty (" + i + ")";
            bed.Transform.LocalScale = new Vector3(BedScale);
            var gradka = bed.AddComponent<Gradka>();
            gradka.food = crops;
            // Seen beds and those hidden for less than the clearing time can hold a dozen crops of a kind.
            gradka.prepareEach = 12;
        }
    }
}
