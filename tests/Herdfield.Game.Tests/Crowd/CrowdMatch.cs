using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game.Crowd;
using Herdfield.Game.Services;

namespace Herdfield.Game.Tests.Crowd;

/// <summary>Game tests share static singletons (the match controller, the ad wrapper): they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CrowdCollection
{
    public const string Name = "crowd match";
}

/// <summary>A real "game" scene on the headless runtime, with a few handles a test needs.</summary>
public sealed class CrowdMatch : IDisposable
{
    public const float Dt = TestDriver.Dt;

    /// <summary>Pool size plus one that tests give every leader: enough pets for any case, and a quick load.</summary>
    public const int TestPool = 61;

    public CrowdMatch(ulong seed = 7, Action<MemoryProfileStore>? profile = null, bool start = true, int pool = TestPool)
    {
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        Profile = new MemoryProfileStore();
        profile?.Invoke(Profile);
        Lines = new List<string>();
        Runtime = new GameRuntime(scenes, seed, new Log(l => { lock (Lines) Lines.Add(l); }));
        Runtime.Profile = Profile;
        Runtime.LoadScene("game");
        foreach (var o in Runtime.Objects)
        {
            var leader = o.GetComponent<Controll>();
            if (leader != null) leader.maxMinions = pool;
        }
        if (start) Frame();
    }

    public GameRuntime Runtime { get; }
    public MemoryProfileStore Profile { get; }
    public List<string> Lines { get; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Read as a property of the match under test.")]
    public MainSystem Main => MainSystem.instance ?? throw new InvalidOperationException("no match controller");

    public SceneObject? Find(string name) => Runtime.Find(name);

    public Controll Leader(string name) =>
        Runtime.FindIncludingInactive(name)?.GetComponent<Controll>() ?? throw new InvalidOperationException($"no leader '{name}'");

    public Controll Hero => Leader("Hero");

    public void Frame(int n = 1) => Runtime.Frames(n);

    /// <summary>Runs frames for the given seconds of real (unscaled) time.</summary>
    public void Seconds(float s) => Runtime.Seconds(s);

    public void Until(Func<bool> condition, float maxSeconds) => Runtime.Until(condition, maxSeconds);

    /// <summary>Takes the bots and farmers off the field, so nobody else touches the player's crowd.</summary>
    public void ClearField(string? keep = null)
    {
        foreach (var o in Runtime.Objects.ToArray())
        {
            if (!o.Exists || o.Transform.Parent != null) continue;
            var leader = o.GetComponent<Controll>();
            if (o.Name == keep) continue;
            if ((leader != null && leader.bot) || o.GetComponent<Farmer>() != null) Runtime.Remove(o);
        }
        Frame();
    }

    /// <summary>A tap on the screen at the point (a press this frame, the release the next).</summary>
    public void Tap(Vector2 at) => Runtime.Tap(at);

    public void Tap() => Tap(new Vector2(640f, 200f));

    /// <summary>Taps the in-world button of that name where the camera shows it.</summary>
    public void Press(string button) => Runtime.Click(button);

    /// <summary>The text an object shows.</summary>
    public string? Text(string name) => Runtime.Find(name)?.GetComponent<Herdfield.Engine.Rendering.TextMesh>()?.Text;

    /// <summary>The pool pets of a leader that are switched on.</summary>
    public static int ShownPets(Controll leader)
    {
        int n = 0;
        foreach (var p in leader.allMinions) if (p.Exists && p.IsActiveSelf) n++;
        return n;
    }

    public void Dispose()
    {
        AdIronSourcesManager.instance = null;
        Runtime.Time.TimeScale = 1f;
    }
}
