using System.Collections;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Engine.Timing;

namespace Herdfield.Engine.Tests.Runtime;

/// <summary>Writes every call it gets into a shared journal, so tests can check order.</summary>
internal sealed class Probe : Component
{
    public Journal Journal = null!;
    public string Label = "";

    private void Note(string what) => Journal.Add(Label + "." + what);

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnPhysicsStep() => Note("step");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnRemoved() => Note("removed");
}

/// <summary>A shared list of calls; a class of its own so that copies share it rather than copying it.</summary>
internal sealed class Journal : List<string>;

internal static class TestWorld
{
    /// <summary>A runtime with one scene "test" built by the given function, already loaded.</summary>
    public static GameRuntime With(Action<GameRuntime> build, ulong seed = 1)
    {
        var scenes = new SceneRegistry();
        scenes.Register("test", build);
        var rt = new GameRuntime(scenes, seed, log: new Log(_ => { }));
        rt.LoadScene("test");
        return rt;
    }

    public static void Frames(this GameRuntime rt, int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) rt.Frame(dt);
    }
}

/// <summary>A component that runs whatever job a test hands it.</summary>
internal sealed class JobHost : Component
{
    public Job Run(IEnumerator routine) => StartJob(routine);

    public int Calls;

    public void Ping() => Calls++;
}
