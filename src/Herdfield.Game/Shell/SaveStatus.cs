using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Shell;

/// <summary>
/// One line that tells the player when progress isn't reaching the disk; empty while it is. Any scene
/// can carry it on a text object. The text changes only when the store's health does.
/// </summary>
public sealed class SaveStatus : Component
{
    public const string NotSaving = "Progress is not being saved right now; it is kept and saved once the disk allows";
    public const string FromMemory = "Playing from memory: progress can't be saved this time";

    private TextMesh? _text;
    private SaveHealth? _shown;

    /// <summary>The line shown for a state of the store: "" while progress is saved.</summary>
    public static string TextFor(SaveHealth health) => health switch
    {
        SaveHealth.Retrying => NotSaving,
        SaveHealth.MemoryOnly => FromMemory,
        _ => "",
    };

    protected override void OnStart() => _text = Object.GetComponent<TextMesh>();

    // Whether progress is being saved matters most while the player stops to look.
    protected override bool RunsWhilePaused => true;

    protected override void OnFrame()
    {
        var health = Runtime.Profile.Health;
        if (health == _shown || _text == null) return;
        _shown = health;
        _text.Text = TextFor(health);
    }
}
