using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Physics;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>The farmers who guard the field; they rest at home until they see the player.</summary>
public static class Farmers
{
    public static void Build(GameRuntime rt)
    {
        var homes = FarmLayout.FarmerHomes;
        for (int i = 0; i < homes.Length; i++)
        {
            var o = rt.CreateObject("farmer (" + i + ")");
            o.Layer = FarmField.FarmerLayer;
            // Facing the middle of the field from home.
            o.Transform.SetPositionAndRotation(homes[i], MathX.LookRotation(-MathX.Flat(homes[i]), Vector3.UnitY));
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.45f;
            c.Height = 1.9f;
            c.Center = new Vector3(0f, 0.95f, 0f);
            var rb = o.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.FreezeHeight = true;
            var farmer = o.AddComponent<Farmer>();
            // Every third farmer creeps up without shouting.
            farmer.notTurnAtk = i % 3 == 2;
        }
    }
}
