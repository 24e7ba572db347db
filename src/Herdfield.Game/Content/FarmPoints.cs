/*
 * Creates one tagged, otherwise bare object for each position in FarmLayout's two point lists, the
 * leaders' first and then the boosts', so the tag tells the kinds apart and the number in the name
 * is the position's index.
 */
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Content;

/// <summary>The field's spawn points: "Respawn" for leaders, "ItemRespawn" for boosts.</summary>
public static class FarmPoints
{
    public static void Build(GameRuntime rt)
    {
        var respawns = FarmLayout.Respawns;
        for (int i = 0; i < respawns.Length; i++)
        {
            var p = rt.CreateObject("Respawn (" + i + ")");
            p.Tag = "Respawn";
            p.Transform.Position = respawns[i];
        }

        var items = FarmLayout.ItemRespawns();
        for (int i = 0; i < items.Length; i++)
        {
            var p = rt.CreateObject("ItemRespawn (" + i + ")");
            p.Tag = "ItemRespawn";
            p.Transform.Position = items[i];
        }
    }
}
