/*
 * Builds one pickup template for each entry of Kinds, in that order: Build calls Boost, which puts
 * a trigger sphere, a sound, an effect and a model on a new template object. Effect and material
 * come from the current scene's ContentLibrary, so the list serves that scene only.
 */
using System.Numerics;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Content.Models;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>The boost templates the match controller spawns: speed, shield and a crowd of pets.</summary>
public static class BoostPickups
{
    public static readonly string[] Kinds = { "speedUp", "shield", "crowd" };

    /// <summary>One template per kind, each with the effect it leaves where it is taken.</summary>
    public static List<SceneObject> Build(GameRuntime rt)
    {
        var list = new List<SceneObject>(Kinds.Length);
        foreach (var kind in Kinds) list.Add(Boost(rt, kind));
        return list;
    }

    public static SceneObject Boost(GameRuntime rt, string kind)
    {
        var lib = ContentLibrary.Of(rt);
        var o = rt.CreateTemplate("boost_" + kind);
        o.Layer = FarmField.PickupLayer;
        var b = o.AddComponent<OnBoost>();
        b.nameBoost = kind;
        b.effect = lib.Effect("confetti");
        var c = o.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 0.9f;
        c.Center = new Vector3(0f, 0.6f, 0f);
        var sound = o.AddComponent<AudioSource>();
        sound.Clip = ContentLibrary.Clip("powerup");

        // Any kind but the first two falls through to the crowd model, so a new entry in Kinds
        // needs its own arm to look different.
        string prop = kind switch
        {
            "speedUp" => "boostSpeed",
            "shield" => "boostShield",
            _ => "boostCrowd",
        };
        var model = ModelFactory.Prop(rt, PropCatalog.Find(prop)!, lib.PropMaterial, o.Transform);
        // The scale goes on the child model alone, so the trigger's radius stays 0.9.
        model.Transform.LocalScale = new Vector3(1.3f);
        return o;
    }
}
