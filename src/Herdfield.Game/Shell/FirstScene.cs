using System.Collections;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Timing;

namespace Herdfield.Game.Shell;

/// <summary>
/// The boot scene's timer: the splash stays 1.5 s (2.5 s on the very first launch), then the menu
/// loads in the background and takes over once it is ready.
/// </summary>
public sealed class FirstScene : Component
{
    public const string NextScene = "menu";
    public const float LaterLaunchWait = 1.5f;
    public const float FirstLaunchWait = 2.5f;

    public float timer;

    public SceneLoad? async;

    /// <summary>The seconds the splash waited before loading (1.5 or 2.5), for the progress bar.</summary>
    public float waited;

    protected override void OnCreated()
    {
        timer = Runtime.Profile.GetInt(ProfileKeys.FirstStart) != 0 ? LaterLaunchWait : FirstLaunchWait;
        waited = timer;
    }

    protected override void OnFrame()
    {
        timer -= Time.DeltaTime;
        if (timer >= 0f) return;
        // Out of reach, so the load starts once.
        timer = 9999f;
        StartJob(LoadMenu());
    }

    private IEnumerator LoadMenu()
    {
        yield return Wait.Seconds(0.1f);
        var load = Runtime.LoadSceneInBackground(NextScene);
        load.AllowActivation = false;
        async = load;
        while (load.Progress < 0.9f)
        {
            // A scene that is not there never loads; its error line is written and the splash stays.
            if (load.Failed) yield break;
            yield return Wait.EndOfFrame;
        }
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(0.1f);
        load.AllowActivation = true;
    }
}
