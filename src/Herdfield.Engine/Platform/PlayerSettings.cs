namespace Herdfield.Engine.Platform;

/// <summary>
/// The desktop settings, kept apart from the profile: the window, sound levels, language, key
/// bindings and the accessibility choices. Every change bumps <see cref="Version"/>, which the window
/// backend compares to apply changes live and the settings file to rewrite itself.
/// </summary>
public sealed class PlayerSettings
{
    public const string SystemLanguage = "system";

    /// <summary>The languages a player may choose besides the system's.</summary>
    public static readonly string[] Languages = ["en", "ru", "ar", "fr", "vi", "pt"];

    /// <summary>The actions that keys are bound to, in the order the settings screen lists them.</summary>
    public static readonly string[] Actions = ["up", "down", "left", "right", "throw", "pause"];

    private static readonly string[] DefaultKeys = ["W", "S", "A", "D", "Space", "Escape"];

    private readonly string[] _keys = (string[])DefaultKeys.Clone();
    private WindowMode _windowMode;
    private int _width = 1280;
    private int _height = 720;
    private bool _vsync = true;
    private int _frameCap;
    private int _renderScale = 100;
    private float _master = 1f;
    private float _music = 1f;
    private float _effects = 1f;
    private string _language = SystemLanguage;
    private bool _colourBlind;
    private bool _largeText;
    private bool _pauseOnFocusLoss;

    /// <summary>Goes up with every change that alters a value.</summary>
    public int Version { get; private set; }

    public WindowMode WindowMode { get => _windowMode; set => Set(ref _windowMode, value); }

    /// <summary>The windowed size, kept within 320 x 240 and 7680 x 4320.</summary>
    public int WindowWidth { get => _width; set => Set(ref _width, Math.Clamp(value, 320, 7680)); }

    public int WindowHeight { get => _height; set => Set(ref _height, Math.Clamp(value, 240, 4320)); }

    public bool VSync { get => _vsync; set => Set(ref _vsync, value); }

    /// <summary>Frames a second at most; 0 leaves it to v-sync or runs free.</summary>
    public int FrameCap { get => _frameCap; set => Set(ref _frameCap, value <= 0 ? 0 : Math.Clamp(value, 30, 500)); }

    /// <summary>
    /// The share of the window's pixels the 3D scene is drawn at, in percent (50 to 100), before it is
    /// scaled up to the window; texts in the scene and the interface stay sharp.
    /// </summary>
    public int RenderScale { get => _renderScale; set => Set(ref _renderScale, Math.Clamp(value, MinRenderScale, 100)); }

    public const int MinRenderScale = 50;

    public float MasterVolume { get => _master; set => Set(ref _master, Level(value)); }

    public float MusicVolume { get => _music; set => Set(ref _music, Level(value)); }

    public float EffectsVolume { get => _effects; set => Set(ref _effects, Level(value)); }

    /// <summary>"system", or one of <see cref="Languages"/>; anything else stays as it was.</summary>
    public string Language
    {
        get => _language;
        set
        {
            if (value == SystemLanguage || Array.IndexOf(Languages, value) >= 0) Set(ref _language, value);
        }
    }

    /// <summary>Crowds and teams drawn in colours told apart without red-green vision.</summary>
    public bool ColourBlind { get => _colourBlind; set => Set(ref _colourBlind, value); }

    public bool LargeText { get => _largeText; set => Set(ref _largeText, value); }

    /// <summary>A running match pauses when the window loses focus (off: the game keeps running behind).</summary>
    public bool PauseOnFocusLoss { get => _pauseOnFocusLoss; set => Set(ref _pauseOnFocusLoss, value); }

    /// <summary>The key name bound to an action of <see cref="Actions"/>.</summary>
    public string KeyFor(string action) => _keys[IndexOf(action)];

    /// <summary>Binds the key name to the action; an action that had the key before takes this action's old key.</summary>
    public void Bind(string action, string key)
    {
        int i = IndexOf(action);
        if (_keys[i] == key) return;
        int other = Array.IndexOf(_keys, key);
        if (other >= 0) _keys[other] = _keys[i];
        _keys[i] = key;
        Version++;
    }

    public static string DefaultKeyFor(string action) => DefaultKeys[IndexOf(action)];

    private static int IndexOf(string action)
    {
        int i = Array.IndexOf(Actions, action);
        if (i < 0) throw new ArgumentException($"no action '{action}'", nameof(action));
        return i;
    }

    private static float Level(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }
}
