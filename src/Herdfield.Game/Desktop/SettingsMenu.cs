using System.Globalization;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Desktop;

/// <summary>
/// The settings screen: each row is a button that steps its setting on; a key row waits for the
/// next key and binds it (Escape leaves the wait, unless the row is the pause key's). Changes go
/// straight to the settings, which the window applies and the settings file keeps.
/// </summary>
public sealed class SettingsMenu : Component
{
    public const string Rebinding = "press a key";

    private static readonly (int W, int H)[] Sizes = [(1280, 720), (1600, 900), (1920, 1080), (1024, 576)];
    private static readonly int[] Caps = [0, 30, 60, 120, 144, 240];
    private static readonly string[] ActionTitles = ["Steer up", "Steer down", "Steer left", "Steer right", "Throw", "Pause"];
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Where Back leads when the screen is a scene of its own; null inside a match.</summary>
    public string? backScene;

    private readonly Dictionary<string, UIText> _labels = new(StringComparer.Ordinal);
    private int _shown = -1;
    private long _boundFrame = -1;
    private long _waitFrame = -1;

    /// <summary>The action of <see cref="PlayerSettings.Actions"/> waiting for its key; null when none.</summary>
    public string? WaitingFor { get; private set; }

    /// <summary>A key is awaited or was just taken this frame: the keys are not for anything else.</summary>
    public bool Busy => (WaitingFor != null && _waitFrame != Time.FrameCount) || _boundFrame == Time.FrameCount;

    public static readonly string[] Rows =
    [
        "s_windowMode", "s_windowSize", "s_vsync", "s_frameCap", "s_master", "s_music", "s_effects",
        "s_language", "s_colourBlind", "s_largeText", "s_pauseOnFocus",
        "s_key_up", "s_key_down", "s_key_left", "s_key_right", "s_key_throw", "s_key_pause",
    ];

    protected override void OnStart()
    {
        foreach (var row in Rows)
        {
            var o = Transform.FindDeep(row)?.Object;
            if (o == null) continue;
            var label = o.Transform.FindDeep("label")?.Object.GetComponent<UIText>();
            if (label != null) _labels[row] = label;
            var button = o.GetComponent<Button>();
            string name = row;
            if (button != null) button.Clicked += () => Press(name);
        }
        var back = Transform.FindDeep("b_settingsBack")?.Object.GetComponent<Button>();
        if (back != null) back.Clicked += Close;
        Refresh();
    }

    // The settings are opened from the pause panel.
    protected override bool RunsWhilePaused => true;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        // The key that started the wait (Enter on the row) is not the key it waits for.
        if (WaitingFor != null && _waitFrame != Time.FrameCount)
        {
            for (int i = 0; i < AllKeys.Length; i++)
            {
                var key = AllKeys[i];
                if (key == Key.None || !input.KeyDown(key)) continue;
                if (key == Key.Escape && WaitingFor != "pause") WaitingFor = null;
                else Bind(WaitingFor, key);
                _boundFrame = Time.FrameCount;
                _shown = -1;
                break;
            }
        }
        else if (backScene != null && _boundFrame != Time.FrameCount && input.ActionDown(InputAction.Pause))
        {
            Close();
        }
        if (_shown != Runtime.Settings.Version) Refresh();
    }

    /// <summary>Binds the key at once, as the on-screen wait does when the key comes.</summary>
    public void Bind(string action, Key key)
    {
        Runtime.Settings.Bind(action, key.ToString());
        WaitingFor = null;
        _shown = -1;
    }

    /// <summary>Leaves the screen: back to the pause panel, or to the scene it came from.</summary>
    public void Close()
    {
        WaitingFor = null;
        if (backScene != null)
        {
            Runtime.LoadScene(backScene);
            return;
        }
        var pause = Runtime.FindComponent<MatchPause>();
        if (pause != null) pause.SettingsClosed();
        else Object.SetActive(false);
    }

    /// <summary>Steps the row's setting on to its next value, as a click on the row does.</summary>
    public void Press(string row)
    {
        var s = Runtime.Settings;
        switch (row)
        {
            case "s_windowMode": s.WindowMode = (WindowMode)(((int)s.WindowMode + 1) % 3); break;
            case "s_windowSize":
                int at = Array.FindIndex(Sizes, z => z.W == s.WindowWidth && z.H == s.WindowHeight);
                var next = Sizes[(at + 1) % Sizes.Length];
                s.WindowWidth = next.W;
                s.WindowHeight = next.H;
                break;
            case "s_vsync": s.VSync = !s.VSync; break;
            case "s_frameCap": s.FrameCap = Caps[(Array.IndexOf(Caps, s.FrameCap) + 1) % Caps.Length]; break;
            case "s_master": s.MasterVolume = StepLevel(s.MasterVolume); break;
            case "s_music": s.MusicVolume = StepLevel(s.MusicVolume); break;
            case "s_effects": s.EffectsVolume = StepLevel(s.EffectsVolume); break;
            case "s_language":
                int li = Array.IndexOf(PlayerSettings.Languages, s.Language);
                s.Language = li + 1 >= PlayerSettings.Languages.Length ? PlayerSettings.SystemLanguage : PlayerSettings.Languages[li + 1];
                // Labels placed from here on speak it; those already shown change with the next screen.
                Runtime.Language = s.Language == PlayerSettings.SystemLanguage ? new EnvironmentLanguage() : new FixedLanguage(s.Language);
                break;
            case "s_colourBlind": s.ColourBlind = !s.ColourBlind; break;
            case "s_largeText": s.LargeText = !s.LargeText; break;
            case "s_pauseOnFocus": s.PauseOnFocusLoss = !s.PauseOnFocusLoss; break;
            default:
                if (row.StartsWith("s_key_", StringComparison.Ordinal))
                {
                    WaitingFor = row["s_key_".Length..];
                    _waitFrame = Time.FrameCount;
                }
                break;
        }
        _shown = -1;
    }

    // Ten steps of a tenth, round to the tenth so the float's drift never shows; full wraps to silent.
    private static float StepLevel(float level)
    {
        float next = MathF.Round(level * 10f + 1f) / 10f;
        return next > 1.001f ? 0f : next;
    }

    private void Refresh()
    {
        var s = Runtime.Settings;
        _shown = s.Version;
        Set("s_windowMode", "Window: " + s.WindowMode switch
        {
            WindowMode.Fullscreen => "full screen",
            WindowMode.Borderless => "borderless",
            _ => "windowed",
        });
        Set("s_windowSize", string.Create(CultureInfo.InvariantCulture, $"Size: {s.WindowWidth} x {s.WindowHeight}"));
        Set("s_vsync", "V-sync: " + OnOff(s.VSync));
        Set("s_frameCap", s.FrameCap == 0 ? "Frame cap: none" : string.Create(CultureInfo.InvariantCulture, $"Frame cap: {s.FrameCap} fps"));
        Set("s_master", Level("Master volume", s.MasterVolume));
        Set("s_music", Level("Music volume", s.MusicVolume));
        Set("s_effects", Level("Effects volume", s.EffectsVolume));
        Set("s_language", "Language: " + LanguageName(s.Language));
        Set("s_colourBlind", "Colour-blind palette: " + OnOff(s.ColourBlind));
        Set("s_largeText", "Larger text: " + OnOff(s.LargeText));
        Set("s_pauseOnFocus", "Pause when the window loses focus: " + OnOff(s.PauseOnFocusLoss));
        for (int i = 0; i < PlayerSettings.Actions.Length; i++)
        {
            var action = PlayerSettings.Actions[i];
            Set("s_key_" + action, ActionTitles[i] + ": " + (WaitingFor == action ? Rebinding : s.KeyFor(action)));
        }
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    private static string Level(string title, float level) =>
        string.Create(CultureInfo.InvariantCulture, $"{title}: {(int)MathF.Round(level * 100f)}%");

    private void Set(string row, string text)
    {
        if (_labels.TryGetValue(row, out var label)) label.Text = text;
    }

    /// <summary>What the row shows now.</summary>
    public string? TextOf(string row) => _labels.TryGetValue(row, out var label) ? label.Text : null;

    // Each language by its own name, as its speakers look for it.
    internal static string LanguageName(string code) => code switch
    {
        "en" => "English",
        "ru" => "Русский",
        "ar" => "العربية",
        "fr" => "Français",
        "vi" => "Tiếng Việt",
        "pt" => "Português",
        _ => code == PlayerSettings.SystemLanguage ? "as the system" : code,
    };
}
