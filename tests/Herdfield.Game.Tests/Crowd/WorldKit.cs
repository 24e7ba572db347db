using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Tests.Crowd;

/// <summary>Tiny crowd-match scenes: only the leaders, pets and props a behaviour needs.</summary>
internal static class WorldKit
{
    public const float Dt = TestDriver.Dt;

    /// <summary>Loads a one-off scene built by <paramref name="build"/> on a fresh runtime.</summary>
    public static GameRuntime Load(Action<GameRuntime> build, ulong seed = 1, MemoryProfileStore? profile = null)
    {
        // A match left by an earlier test must not make these leaders walk.
        MainSystem.instance = null;
        Herdfield.Game.Services.AdIronSourcesManager.instance = null;
        var scenes = new SceneRegistry();
        scenes.Register("fixture", build);
        var rt = new GameRuntime(scenes, seed, new Log(_ => { }));
        rt.Profile = profile ?? new MemoryProfileStore();
        rt.LoadScene("fixture");
        return rt;
    }

    /// <summary>A pet template with the pet component and a body, as leaders expect.</summary>
    public static SceneObject PetTemplate(GameRuntime rt)
    {
        var pet = rt.CreateTemplate("pet");
        var minion = pet.AddComponent<Minion>();
        minion.body = rt.CreateTemplate("body", pet.Transform);
        minion.shieldEffect = rt.CreateTemplate("shieldEffect", pet.Transform);
        var c = pet.AddComponent<SphereCollider>();
        c.Radius = 0.3f;
        c.Center = new Vector3(0f, 0.3f, 0f);
        var rb = pet.AddComponent<RigidBody>();
        rb.Mass = 0.1f;
        rb.FreezeHeight = true;
        return pet;
    }

    /// <summary>A leader standing at the point, facing +z, with a small pool of pets.</summary>
    public static Controll Leader(GameRuntime rt, string name, Vector3 at, bool bot, SceneObject pet, int pool = 8)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = at;
        o.Tag = bot ? "Untagged" : "MainMinion";
        var c = o.AddComponent<Controll>();
        c.bot = bot;
        c.minionPrabaf = pet;
        c.maxMinions = pool + 1;
        var col = o.AddComponent<SphereCollider>();
        col.Radius = 0.6f;
        col.Center = new Vector3(0f, 0.6f, 0f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 5f;
        rb.FreezeHeight = true;
        return c;
    }

    /// <summary>A leader that skips its own start: only its fields, for the board and nicknames.</summary>
    public static Controll Dummy(GameRuntime rt, string name, int count = 0)
    {
        var o = rt.CreateObject(name);
        var c = o.AddComponent<Controll>();
        c.clonned = true;
        c.countPet = count;
        return c;
    }

    /// <summary>The floating "+N" text the scene copies for every award it shows.</summary>
    public static void FloatingText(GameRuntime rt) =>
        rt.CreateObject("textCountPet").AddComponent<textCountPet>();

    /// <summary>How many floating texts are up besides the scene's own.</summary>
    public static int FloatingTexts(GameRuntime rt)
    {
        int n = 0;
        foreach (var o in rt.Objects)
            if (o.Name == "textCountPet" && o.Exists && o.GetComponent<textCountPet>() is { textGo: true }) n++;
        return n;
    }

    public static int PetsOn(GameRuntime rt, string leaderName)
    {
        var box = rt.FindIncludingInactive(leaderName + "Main");
        if (box == null) return 0;
        int n = 0;
        for (int i = 0; i < box.Transform.ChildCount; i++)
            if (box.Transform.GetChild(i).Object.IsActiveSelf) n++;
        return n;
    }
}
