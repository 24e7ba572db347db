using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Desktop;

/// <summary>
/// Pauses a match on the pause key (or the pad's Start) and, when the setting asks, on losing the
/// window's focus. A pause or resume asked for in a frame takes effect at its end, so every frame of
/// the match runs whole either way and a paused match replays exactly as an unpaused one. The time
/// scale the match had is put back on resume.
/// </summary>
public sealed class MatchPause : Component
{
    /// <summary>The scene the restart button loads; null leaves the button out.</summary>
    public string? restartScene;

    public SceneObject? panel;
    public SceneObject? settingsPanel;

    private bool _wantToggle;
    private float _scaleBefore = 1f;
    private int _bindingsSeen = -1;

    public bool IsPaused { get; private set; }

    /// <summary>The time scale the match had when it paused.</summary>
    public float ScaleBefore => _scaleBefore;

    protected override void OnStart()
    {
        if (panel != null)
        {
            Hook(panel, "b_resume", Resume);
            Hook(panel, "b_pauseSettings", OpenSettings);
            Hook(panel, "b_pauseRestart", Restart);
            Hook(panel, "b_pauseMenu", ToMenu);
            var restart = panel.Transform.Find("b_pauseRestart");
            restart?.Object.SetActive(restartScene != null);
            panel.SetActive(false);
        }
        settingsPanel?.SetActive(false);
        SyncBindings();
    }

    private static void Hook(SceneObject root, string name, Action action)
    {
        var button = root.Transform.FindDeep(name)?.Object.GetComponent<Button>();
        if (button != null) button.Clicked += action;
    }

    // It hears the key that ends the pause.
    protected override bool RunsWhilePaused => true;

    protected override void OnFrame()
    {
        SyncBindings();
        var input = Runtime.Input;
        // The settings' own screen hears its keys while it is open (a rebinding takes any key).
        bool settingsOpen = settingsPanel != null && settingsPanel.IsActiveInHierarchy;
        if (settingsOpen)
        {
            // Escape on the settings screen goes back to the pause panel, unless a key is being bound.
            var menu = settingsPanel!.GetComponent<SettingsMenu>();
            if (input.ActionDown(InputAction.Pause) && (menu == null || !menu.Busy)) SettingsClosed();
        }
        else if (input.ActionDown(InputAction.Pause))
        {
            _wantToggle = true;
        }
        if (!IsPaused && input.FocusLost && Runtime.Settings.PauseOnFocusLoss) _wantToggle = true;
        if (IsPaused) Time.TimeScale = 0f;
    }

    protected override void OnLateFrame()
    {
        if (_wantToggle)
        {
            _wantToggle = false;
            if (IsPaused) Resume();
            else Pause();
        }
        // Whatever set the scale meanwhile (an ad's resume), the open panel stops time again.
        if (IsPaused) Time.TimeScale = 0f;
    }

    protected override void OnRemoved()
    {
        if (IsPaused) Time.Paused = false;
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Time.Paused = true;
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.Paused = false;
        Time.TimeScale = _scaleBefore;
        panel?.SetActive(false);
        settingsPanel?.SetActive(false);
    }

    private void OpenSettings()
    {
        if (settingsPanel == null) return;
        settingsPanel.SetActive(true);
        panel?.SetActive(false);
    }

    /// <summary>The settings screen closed: back to the pause panel.</summary>
    public void SettingsClosed()
    {
        settingsPanel?.SetActive(false);
        if (IsPaused) panel?.SetActive(true);
    }

    private void Restart()
    {
        if (restartScene == null) return;
        Leave();
        Runtime.LoadScene(restartScene);
    }

    private void ToMenu()
    {
        Leave();
        Runtime.LoadScene("menu");
    }

    private void Leave()
    {
        IsPaused = false;
        Time.Paused = false;
        Time.TimeScale = 1f;
    }

    private void SyncBindings()
    {
        int v = Runtime.Settings.Version;
        if (v == _bindingsSeen) return;
        _bindingsSeen = v;
        KeyBindings.Apply(Runtime);
    }
}
