/*
 * Tests garden beds and farmers, whose behaviour depends on whether the main camera sees them and
 * for how long it has not. Garden and Farm each build a small scene, Look moves the camera between
 * the field and a place far away, and the tests step time on either side of a limit: 10 seconds
 * for a bed, 5 for a farmer. Garden starts with the field in view, while Farm looks away before
 * any frame runs, so its farmer is first seen when a test chooses.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Tests.Crowd;

/// <summary>Garden beds and farmers, which act on what the main camera sees.</summary>
[Collection(CrowdCollection.Name)]
public class SeenTests
{
    private static readonly Mesh Block = new MeshBuilder().AddBox(new Vector3(0f, 0.5f, 0f), Vector3.One, Color.White).ToMesh("block");

    private static SceneObject Camera(GameRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        // The full name is needed because this helper method, also called Camera, hides the type
        // in an expression.
        cam.Tag = Herdfield.Engine.Rendering.Camera.MainTag;
        // The view direction is the exact opposite of the position, so the camera looks straight
        // at the origin.
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 18f, -15.5f), MathX.LookRotation(new Vector3(0f, -18f, 15.5f), Vector3.UnitY));
        cam.AddComponent<Camera>();
        return cam;
    }

    /// <summary>
    /// Being seen depends on something drawn, so beds and farmers need a mesh here even though no
    /// picture is checked.
    /// </summary>
    private static void Drawn(SceneObject o) => o.AddComponent<MeshRenderer>().Mesh = Block;

    /// <summary>Looks away (far off) or back at the field.</summary>
    private static void Look(SceneObject camera, bool atField) =>
        camera.Transform.Position = atField ? new Vector3(0f, 18f, -15.5f) : new Vector3(5000f, 18f, -15.5f);

    private static (GameRuntime Rt, SceneObject Cam, Gradka Bed) Garden()
    {
        SceneObject? cam = null;
        Gradka? bed = null;
        var rt = WorldKit.Load(r =>
        {
            cam = Camera(r);
            var crops = new List<SceneObject>();
            foreach (var kind in new[] { "carrot", "cabbage", "pumpkin", "corn", "tomato" }) crops.Add(r.CreateTemplate(kind));
            var o = r.CreateObject("gradkaEmpty (0)");
            Drawn(o);
            bed = o.AddComponent<Gradka>();
            bed.food = crops;
            var holder = r.CreateObject("grad", o.Transform);
            Drawn(holder);
        });
        return (rt, cam!, bed!);
    }

    /// <summary>
    /// The crop is the holder's first child, or null when the bed is bare. Garden does not set
    /// bed.grad itself, so tests run frames before calling this.
    /// </summary>
    private static SceneObject? Crop(Gradka bed) => bed.grad!.Transform.ChildCount > 0 ? bed.grad.Transform.GetChild(0).Object : null;

    [Fact]
    public void A_bed_grows_a_crop_when_first_seen_and_keeps_it_through_a_short_look_away()
    {
        var (rt, cam, bed) = Garden();
        rt.Frames(2);
        var crop = Crop(bed);
        Assert.NotNull(crop);
        Assert.False(bed.cleared);
        // The bare-soil mesh is switched off while a crop stands on it.
        Assert.False(bed.grad!.GetComponent<MeshRenderer>()!.Enabled);
        // Crops are turned by quarter turns. Wrap360 first brings the angle into one positive
        // circle, so -90 becomes 270 and leaves no remainder.
        Assert.Equal(0f, MathX.Wrap360(crop!.Transform.Yaw) % 90f, 2);

        Look(cam, atField: false);
        rt.Seconds(5f);
        Look(cam, atField: true);
        rt.Frames(2);
        Assert.Same(crop, Crop(bed));
        Assert.Equal(1, bed.grad.Transform.ChildCount);
    }

    [Fact]
    public void An_eaten_crop_stays_gone_until_the_bed_was_out_of_view_over_10_seconds()
    {
        var (rt, cam, bed) = Garden();
        rt.Frames(2);
        // Removing the object stands in for eating it, and the frame after lets the bed run once
        // without it.
        rt.Remove(Crop(bed)!);
        rt.Frames(1);

        Look(cam, atField: false);
        rt.Seconds(5f);
        Look(cam, atField: true);
        rt.Frames(2);
        // 5 seconds out of view is under the limit, so the bed is still bare when seen again.
        Assert.Null(Crop(bed));

        Look(cam, atField: false);
        rt.Seconds(11f);
        Assert.True(bed.cleared);
        Look(cam, atField: true);
        rt.Frames(2);
        Assert.NotNull(Crop(bed));
    }

    [Fact]
    public void An_uneaten_crop_withers_after_10_seconds_out_of_view_and_a_fresh_one_grows()
    {
        var (rt, cam, bed) = Garden();
        rt.Frames(2);
        var first = Crop(bed)!;
        Look(cam, atField: false);
        // 9.9 seconds and then 0.2 more put the two checks on either side of the 10 second limit.
        rt.Seconds(9.9f);
        Assert.True(first.Exists);
        rt.Seconds(0.2f);
        // Gone from the field: removed, or switched off and parked for the next growth.
        Assert.False(first.Exists && first.IsActiveInHierarchy);
        Assert.Null(Crop(bed));
        Look(cam, atField: true);
        rt.Frames(2);
        var second = Crop(bed);
        Assert.NotNull(second);
        Assert.True(second.IsActiveInHierarchy);
    }

    private static (GameRuntime Rt, SceneObject Cam, Farmer Farmer, SceneObject Hero) Farm(bool quiet = false)
    {
        SceneObject? cam = null, hero = null;
        Farmer? farmer = null;
        var rt = WorldKit.Load(r =>
        {
            cam = Camera(r);
            // A dummy leader skips its own start, so the hero stays put and only the farmer moves.
            hero = WorldKit.Dummy(r, "Hero").Object;
            hero.Transform.Position = new Vector3(-6f, 0f, 0f);
            var o = r.CreateObject("farmer");
            o.Transform.Position = new Vector3(4f, 0f, 4f);
            Drawn(o);
            farmer = o.AddComponent<Farmer>();
            farmer.notTurnAtk = quiet;
        });
        // Done after loading but before the first frame, so the farmer has not been seen yet.
        Look(cam!, atField: false);
        return (rt, cam!, farmer!, hero!);
    }

    [Fact]
    public void A_farmer_seen_turns_on_the_player_at_once_and_walks_after_it()
    {
        var (rt, cam, farmer, hero) = Farm();
        rt.Seconds(1f);
        Assert.Equal(new Vector3(4f, 0f, 4f), farmer.Transform.Position);

        Look(cam, atField: true);
        rt.Frames(1);
        Assert.True(farmer.Chasing);
        var toHero = Vector3.Normalize(MathX.Flat(hero.Transform.Position - farmer.Transform.Position));
        Assert.True(Vector3.Dot(farmer.Transform.Forward, toHero) > 0.999f);

        var start = farmer.Transform.Position;
        rt.Seconds(2f);
        // 2.6 units in 2 seconds is a walking speed of 1.3 a second.
        Assert.Equal(2.6f, Vector3.Distance(start, farmer.Transform.Position), 1);
        Assert.True(Vector3.Distance(farmer.Transform.Position, hero.Transform.Position) < Vector3.Distance(start, hero.Transform.Position));
    }

    [Fact]
    public void A_farmer_out_of_view_goes_home_after_5_seconds_unless_seen_again()
    {
        var (rt, cam, farmer, _) = Farm();
        Look(cam, atField: true);
        rt.Seconds(1f);
        Look(cam, atField: false);
        rt.Seconds(3f);
        // Out of view the farmer is marked at once but goes on chasing until the 5 seconds are up.
        Assert.True(farmer.noActive);
        Look(cam, atField: true);
        rt.Seconds(3f);
        // 6 seconds have passed since it was first lost from view, so being seen in between must
        // have cancelled the return.
        Assert.True(farmer.Chasing);
        Assert.False(farmer.noActive);

        Look(cam, atField: false);
        // 4.9 seconds and then 0.2 more bracket the 5 second limit.
        rt.Seconds(4.9f);
        Assert.True(farmer.Chasing);
        rt.Seconds(0.2f);
        Assert.False(farmer.Chasing);
        var home = farmer.Transform.Position;
        Assert.True(Vector3.Distance(home, new Vector3(4f, 0f, 4f)) < 0.05f);
        rt.Seconds(1f);
        Assert.Equal(home, farmer.Transform.Position);
    }

    [Fact]
    public void A_quiet_farmer_turns_toward_the_player_at_80_degrees_a_second_without_snapping()
    {
        var (rt, cam, farmer, _) = Farm(quiet: true);
        float yaw = farmer.Transform.Yaw;
        // Seen at the end of one frame, it turns from the next on.
        Look(cam, atField: true);
        rt.Frames(31);
        float turned = MathF.Abs(MathX.DeltaAngle(yaw, farmer.Transform.Yaw));
        // Of the 31 frames 30 turn it: half a second at 80 degrees is 40. The player is about 112
        // degrees round, so the turn is still under way.
        Assert.Equal(40f, turned, 1);
    }
}
