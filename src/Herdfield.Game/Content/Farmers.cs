using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>The farmers who guard the field; they rest at home until they see the player.</summary>
public static class Farmers
{
    private static Mesh? _pitchfork;

    public static void Build(GameRuntime rt)
    {
        var lib = ContentLibrary.Of(rt);
        var homes = FarmLayout.FarmerHomes;
        for (int i = 0; i < homes.Length; i++)
        {
            // Facing the middle of the field from home.
            var facing = MathX.LookRotation(-MathX.Flat(homes[i]), Vector3.UnitY);
            var model = lib.Farmer(i % 2);
            var o = rt.Copy(model, homes[i], facing);
            o.Name = "farmer (" + i + ")";
            o.Layer = FarmField.FarmerLayer;

            // The pitchfork is drawn on the farmer's own object, so the farmer itself comes into view.
            var fork = o.AddComponent<MeshRenderer>();
            fork.Mesh = _pitchfork ??= Pitchfork();
            fork.Material = lib.PropMaterial;

            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.45f;
            c.Height = 2f;
            c.Center = new Vector3(0f, 1f, 0f);
            var rb = o.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.FreezeHeight = true;

            var shout = o.AddComponent<AudioSource>();
            shout.Clip = ContentLibrary.Clip("voice" + (3 + i % 4));
            shout.Pitch = 0.72f;

            var farmer = o.AddComponent<Farmer>();
            // Every third farmer creeps up without shouting.
            farmer.notTurnAtk = i % 3 == 2;
        }
    }

    /// <summary>A wooden shaft with three iron tines, held upright in the farmer's right hand.</summary>
    private static Mesh Pitchfork()
    {
        var b = new MeshBuilder();
        var hand = new Vector3(0.48f, 0f, 0.12f);
        b.AddCylinder(hand + new Vector3(0f, 1.0f, 0f), 0.035f, 1.9f, Palette.Wood);
        b.AddBox(hand + new Vector3(0f, 1.98f, 0f), new Vector3(0.34f, 0.05f, 0.05f), Palette.StoneDark);
        for (int t = -1; t <= 1; t++)
            b.AddBox(hand + new Vector3(t * 0.15f, 2.15f, 0f), new Vector3(0.035f, 0.32f, 0.035f), Palette.Stone);
        return b.ToMesh("pitchfork");
    }
}
