/*
 * Checks how ContentLibrary hands out props and attaches them to scene objects and templates. An
 * ordinary object carries the look itself, while a boost gets a child model that moves under a
 * still root.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Content;
using Herdfield.Game.Content.Models;

namespace Herdfield.Game.Tests.Content;

public class PropTests
{
    [Fact]
    public void Attaching_a_look_keeps_the_scene_objects_children_in_order()
    {
        var rt = ContentFixture.Runtime();
        var lib = ContentLibrary.Of(rt);
        var bed = rt.CreateObject("gradkaEmpty (0)");
        rt.CreateObject("grad", bed.Transform);
        var r = lib.AttachProp(bed, "gardenBed");
        Assert.Same(bed, r.Object);
        // The attached look may add children of its own, but the object's existing child must stay
        // last.
        Assert.Equal("grad", bed.Transform.GetChild(bed.Transform.ChildCount - 1).Object.Name);

        // A boost template keeps its root still (its trigger) and bobs a child model.
        var boost = rt.CreateTemplate("boost_shield");
        var model = lib.AttachProp(boost, "boostShield").Object;
        Assert.True(model.IsTemplate);
        Assert.Equal("model", model.Name);
        // The bobbing is checked on a copy, two levels below its root, after 30 frames; the root
        // must not have moved at all.
        var copy = rt.Copy(boost, new Vector3(5f, 0f, 5f), Quaternion.Identity);
        rt.Frames(30);
        Assert.Equal(new Vector3(5f, 0f, 5f), copy.Transform.Position);
        var bobbing = copy.Transform.GetChild(0).GetChild(0);
        Assert.Equal("model", bobbing.Object.Name);
        Assert.InRange(bobbing.LocalPosition.Y, 0f, 0.2f);
        // It rocks about facing the camera (turned round), never spinning its back to it.
        float yaw = MathX.YawOf(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, bobbing.LocalRotation));
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(180f, yaw)), 0f, 36f);
    }

    [Fact]
    public void The_five_crops_the_beds_grow_are_all_there()
    {
        foreach (var crop in new[] { "carrot", "cabbage", "pumpkin", "corn", "tomato", "watermelon" })
            Assert.Equal(PropGroup.Crop, PropCatalog.Find(crop)!.Group);
        var rt = ContentFixture.Runtime();
        var lib = ContentLibrary.Of(rt);
        Assert.Throws<ArgumentException>(() => lib.Prop("spaceship"));
        // Both calls give the same object, so a change made to it reaches everyone who asks for
        // that prop.
        Assert.Same(lib.Prop("corn"), lib.Prop("corn"));
        Assert.NotNull(lib.Prop("corn").GetComponent<MeshRenderer>());
    }
}
