using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Physics;

public class StoreMoveTests
{
    [Theory]
    [InlineData(0, true)]   // a root
    [InlineData(1, true)]   // under a parent that only moves (a crowd's container)
    [InlineData(2, false)]  // under a turned and scaled parent: left to the transform
    public void Moving_by_slot_gives_the_numbers_of_the_transform_and_tells_the_children(int parentKind, bool bySlot)
    {
        // Guards against the physics' write-back putting bodies a rounding off where the transform
        // would, or leaving what hangs below them (a pet's parts) at the old place.
        var rt = PhysicsFixture.Empty();
        var byTransform = Twin(rt, "a", parentKind);
        var byStore = Twin(rt, "b", parentKind);
        var offset = new Vector3(0.1234567f, 0f, -0.7654321f);
        var store = rt.Transforms;
        int version = byStore.Version;

        byTransform.Position += offset;
        bool done = store.TryMoveBy(byStore.StoreIndex, offset);
        if (!done) byStore.Position += offset;

        Assert.Equal(bySlot, done);
        Assert.Equal(byTransform.LocalPosition, byStore.LocalPosition);
        Assert.Equal(byTransform.Position, byStore.Position);
        Assert.Equal(byTransform.GetChild(0).Position, byStore.GetChild(0).Position);
        Assert.NotEqual(version, byStore.Version);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Shifting_by_slot_while_the_world_place_is_stale_lands_where_the_transform_would(int parentKind, bool bySlot)
    {
        // The carry shifts pets right after the game moved them; guards against the shift starting
        // from the stale world place, or leaving the parts below behind.
        var rt = PhysicsFixture.Empty();
        var byTransform = Twin(rt, "a", parentKind);
        var byStore = Twin(rt, "b", parentKind);
        byTransform.LocalPosition += new Vector3(0.5f, 0f, 0.25f);
        byStore.LocalPosition += new Vector3(0.5f, 0f, 0.25f);
        var offset = new Vector3(0.1234567f, 0f, -0.7654321f);
        int version = byStore.Version;

        byTransform.Position += offset;
        bool done = rt.Transforms.TryShiftBy(byStore.StoreIndex, offset);
        if (!done) byStore.Position += offset;

        Assert.Equal(bySlot, done);
        Assert.True(Vector3.Distance(byTransform.Position, byStore.Position) < 1e-5f, $"{byStore.Position} against {byTransform.Position}");
        Assert.True(Vector3.Distance(byTransform.GetChild(0).Position, byStore.GetChild(0).Position) < 1e-5f);
        Assert.NotEqual(version, byStore.Version);
    }

    private static Transform Twin(GameRuntime rt, string name, int parentKind)
    {
        Transform? parent = null;
        if (parentKind > 0)
        {
            parent = rt.CreateObject(name + "-holder").Transform;
            parent.Position = new Vector3(3.3f, 0.25f, -7.1f);
            if (parentKind == 2)
            {
                parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
                parent.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
            }
        }
        var body = rt.CreateObject(name, parent).Transform;
        body.Position = new Vector3(1.1f, 0f, 2.9f);
        var part = rt.CreateObject(name + "-part", body).Transform;
        part.LocalPosition = new Vector3(0f, 0.4f, 0.2f);
        // Read once so the world values are cached and the move has to mark them stale.
        _ = part.Position;
        return body;
    }
}
