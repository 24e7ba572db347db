using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Engine.UI;
using Herdfield.Game.Hook;
using Herdfield.Game.Services;

namespace Herdfield.Game.Tests.Hook;

/// <summary>A real "scene67" on the headless runtime, with the handles the hook tests need.</summary>
public sealed class HookMatch : IDisposable
{
    public const float Dt = 1f / 60f;

    public HookMatch(ulong seed = 5, Action<MemoryProfileStore>? profile = null, Action<HookSceneManager>? before = null, MemoryProfileStore? store = null)
    {
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        // The menu comes from elsewhere; a stand-in lets the menu button land somewhere.
        scenes.Register("menu", r => r.CreateObject("menuStub"));
        Profile = store ?? new MemoryProfileStore();
        profile?.Invoke(Profile);
        Runtime = new GameRuntime(scenes, seed, new Log(l => { lock (Lines) Lines.Add(l); }));
        Runtime.Profile = Profile;
        AdIronSourcesManager.instance = null;
        Runtime.LoadScene("scene67");
        before?.Invoke(Manager);
        Frame();
    }

    public GameRuntime Runtime { get; }
    public MemoryProfileStore Profile { get; }
    public List<string> Lines { get; } = new();

    public HookSceneManager Manager =>
        Runtime.Find("SceneManager")?.GetComponent<HookSceneManager>() ?? throw new InvalidOperationException("no hook match manager");

    public HookGameManager GM => Runtime.Find("GameManager")!.GetComponent<HookGameManager>()!;

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(Dt);
    }

    public void Seconds(float s) => Frame((int)MathF.Round(s / Dt));

    public void Until(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds / Dt);
        for (int i = 0; i < frames && !condition(); i++) Frame();
        Assert.True(condition(), $"not reached within {maxSeconds} s");
    }

    public HookControll Fighter(int index) =>
        Manager.players[index]?.GetComponent<HookControll>() ?? throw new InvalidOperationException($"fighter {index} has no controls");

    public string? Text(string name) => Runtime.Find(name)?.GetComponent<UIText>()?.Text;

    /// <summary>
    /// Takes every bot off the arena and holds the player still, so a test places only the fighters
    /// it needs. The player stands at the point, facing +z.
    /// </summary>
    public HookControll Clear(Vector3 playerAt)
    {
        var m = Manager;
        for (int i = 1; i < m.players.Length; i++)
            if (m.players[i] is { Exists: true } bot) Runtime.Remove(bot);
        foreach (var hook in Runtime.FindComponents<OnHook>()) Runtime.Remove(hook.Object);
        foreach (var marker in Runtime.FindComponents<DeathPlayerPoint>()) Runtime.Remove(marker.Object);
        var player = Fighter(0);
        player.Transform.SetPositionAndRotation(playerAt, Quaternion.Identity);
        if (player.HookAim != null) player.HookAim.Transform.SetPositionAndRotation(playerAt, Quaternion.Identity);
        Frame();
        return player;
    }

    /// <summary>Brings bot <paramref name="index"/> back at a point, facing along the yaw, standing still and not throwing.</summary>
    public HookControll Place(int index, Vector3 at, float yaw = 0f)
    {
        Manager.RespawnPlayer(index);
        var bot = Fighter(index);
        Hold(bot);
        bot.Transform.SetPositionAndRotation(at, MathX.Yaw(yaw));
        bot.HookAim?.Transform.SetPositionAndRotation(at, MathX.Yaw(yaw));
        return bot;
    }

    /// <summary>A bot that neither roams nor throws until told to.</summary>
    public static void Hold(HookControll bot)
    {
        bot.pivots = [];
        bot.targeMove = null;
        bot.timerMove = 9999f;
        bot.timerHook = 9999f;
    }

    /// <summary>Runs until the fighter can be caught (past its 1.5 s).</summary>
    public void Grown(params HookControll[] fighters) => Until(() => fighters.All(f => f.Object.Tag == "Player"), 3f);

    /// <summary>Every fighter's current object that still exists.</summary>
    public int LiveFighters() => Runtime.FindComponents<HookControll>().Count;

    public void Dispose()
    {
        AdIronSourcesManager.instance = null;
        HookSceneManager.instance = null;
        HookGameManager.instance = null;
        Runtime.Time.TimeScale = 1f;
    }
}
