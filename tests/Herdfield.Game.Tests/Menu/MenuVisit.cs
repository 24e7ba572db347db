/*
 * Drives the built menu from a test: the constructor registers the scenes, loads "menu" and steps
 * one frame, after which the test clicks, presses keys or lets time pass and reads the outcome
 * from the runtime, the profile or the log lines. Input is set on the runtime and taken up as the
 * host steps, so a change of input needs a later frame to show. Dispose clears a static instance
 * that would otherwise outlive the visit.
 */
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Engine.UI;
using Herdfield.Game.Menu;

namespace Herdfield.Game.Tests.Menu;

/// <summary>A real "menu" scene on the headless host, on a fixed date, with the handles a test needs.</summary>
public sealed class MenuVisit : IDisposable
{
    public const float Dt = 1f / 60f;

    public MenuVisit(Action<MemoryProfileStore>? profile = null, MemoryProfileStore? store = null, ulong seed = 3, DateTime? today = null, bool withoutArena = false, Action<GameRuntime>? extra = null)
    {
        var scenes = new SceneRegistry();
        // The extra callback is looked at first, so withoutArena has no effect when both are
        // given.
        if (extra != null)
        {
            GameScenes.Register(scenes);
            // Registered again on top of the standard scenes, so that extra runs right after the
            // menu is built, within the same scene load.
            scenes.Register("menu", rt =>
            {
                Game.Content.Menu.MenuScene.Build(rt);
                extra(rt);
            });
        }
        else if (withoutArena)
        {
            scenes.Register("menu", Game.Content.Menu.MenuScene.Build);
            scenes.Register("game", Game.Content.GameScene.Build);
        }
        else
        {
            GameScenes.Register(scenes);
        }
        Profile = store ?? new MemoryProfileStore();
        profile?.Invoke(Profile);
        // The list has to exist before the runtime is made, because the log callback adds to it.
        Lines = new List<string>();
        Runtime = new GameRuntime(scenes, seed, new Log(l => { lock (Lines) Lines.Add(l); }));
        Runtime.Profile = Profile;
        Clock = new FixedClock(today ?? new DateTime(2026, 12, 5, 10, 0, 0));
        Runtime.Clock = Clock;
        // Profile and clock are in place before the load, so the scene's build already works from
        // the test's values.
        Runtime.LoadScene("menu");
        Host = new HeadlessHost(Runtime, new HeadlessOptions { Dt = Dt });
        Frame();
    }

    public GameRuntime Runtime { get; }
    public FixedClock Clock { get; }
    public MemoryProfileStore Profile { get; }
    public List<string> Lines { get; }
    public HeadlessHost Host { get; }

    public MainMenu Menu => Runtime.Find("GUI")?.GetComponent<MainMenu>() ?? throw new InvalidOperationException("no menu");

    public SceneObject? Find(string name) => Runtime.Find(name);

    public string Text(string name) => Find(name)?.GetComponent<TextMesh>()?.Text ?? throw new InvalidOperationException($"no text '{name}'");

    public float CameraX => Camera.Main(Runtime)!.Transform.Position.X;

    public string Scene => Runtime.SceneName;

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.Step();
    }

    /// <summary>
    /// Rounded because dividing by a float 1/60 can land just under a whole number; 0.3 s gives 18
    /// frames.
    /// </summary>
    public void Seconds(float s) => Frame((int)MathF.Round(s / Dt));

    /// <summary>A click on the object's screen point, as the input script's "click" makes it.</summary>
    public void Click(string name)
    {
        var target = Find(name) ?? throw new InvalidOperationException($"no object '{name}' to click");
        var p = UISystem.ScreenPointOf(Runtime, target) ?? throw new InvalidOperationException($"'{name}' is not on the screen");
        Runtime.Input.PointerPress(p);
        Frame();
        // The release is set but not stepped here, so it takes the caller's next frame to be seen.
        Runtime.Input.PointerRelease(p);
    }

    /// <summary>Clicks and waits out the press delay, so the button has acted.</summary>
    public void Press(string name)
    {
        Click(name);
        Seconds(0.3f);
    }

    public void Dispose() => Herdfield.Game.Services.AdIronSourcesManager.instance = null;

    public void Key(Key key)
    {
        // One frame with the key down and one with it up make a second call with the same key a
        // fresh press.
        Runtime.Input.SetKey(key, true);
        Frame();
        Runtime.Input.SetKey(key, false);
        Frame();
    }
}
