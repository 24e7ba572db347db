using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;

namespace Herdfield.Game.Tests.Menu;

/// <summary>A runtime with one scene built by the test, on a fixed date, stepped at 60 frames a second.</summary>
public sealed class Stage
{
    public const float Dt = 1f / 60f;

    public Stage(Action<GameRuntime>? build = null, DateTime? date = null, Action<MemoryProfileStore>? profile = null, ulong seed = 3)
    {
        var scenes = new SceneRegistry();
        scenes.Register("stage", rt => build?.Invoke(rt));
        Profile = new MemoryProfileStore();
        profile?.Invoke(Profile);
        Clock = new FixedClock(date ?? new DateTime(2026, 3, 5, 10, 0, 0));
        Runtime = new GameRuntime(scenes, seed, new Log(_ => { }));
        Runtime.Profile = Profile;
        Runtime.Clock = Clock;
        Runtime.LoadScene("stage");
    }

    public GameRuntime Runtime { get; }
    public MemoryProfileStore Profile { get; }
    public FixedClock Clock { get; }

    public SceneObject Object(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(Dt);
    }

    public void Seconds(float s) => Frame((int)MathF.Round(s / Dt));

    /// <summary>Builds the scene again from the same profile and clock, as a fresh visit of the menu does.</summary>
    public void Reload() => Runtime.LoadScene("stage");
}
