using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Shell;

/// <summary>
/// A label's texts in the game's other languages, picked by the system language when the label is
/// made. A language with no text here leaves the label as authored (English). "*" and the two
/// characters backslash and n in a picked text are line breaks.
/// </summary>
public sealed class translateLanguages : Component
{
    /// <summary>The language codes the game speaks besides English.</summary>
    public static readonly string[] Codes = ["ru", "ar", "fr", "vi", "pt"];

    public string rus = "";
    public string Oman = "";
    public string France = "";
    public string Vietnam = "";
    public string Brazil = "";

    /// <summary>Authored with the label; nothing reads it.</summary>
    public bool canvass;

    protected override void OnCreated()
    {
        var text = Pick(Runtime.Language.Code);
        if (string.IsNullOrEmpty(text)) return;
        text = Breaks(text);
        var mesh = GetComponent<TextMesh>();
        if (mesh != null)
        {
            mesh.Text = text;
            return;
        }
        var ui = GetComponent<UIText>();
        if (ui != null) ui.Text = text;
    }

    /// <summary>This label's text for a language code, or null when it has none.</summary>
    public string? Pick(string code) => code switch
    {
        "ru" => rus,
        "ar" => Oman,
        "fr" => France,
        "vi" => Vietnam,
        "pt" => Brazil,
        _ => null,
    };

    /// <summary>Turns "*" and a written "\n" into line breaks.</summary>
    public static string Breaks(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal).Replace('*', '\n');
}
