using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Shell;

/// <summary>
/// Where the internet probe looks. No address means no probe: tests and headless runs leave it
/// empty, so nothing they do leaves the machine; the window game sets the public page.
/// </summary>
public sealed class ProbeSettings
{
    /// <summary>A small, stable public page.</summary>
    public static readonly Uri PublicPage = new("https://example.com/");

    public Uri? Address { get; set; }

    public static ProbeSettings Of(GameRuntime runtime) => runtime.Service(static _ => new ProbeSettings());

    /// <summary>The address for a text from outside (the command line): an absolute http or https address, else null.</summary>
    public static Uri? Parse(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;
}
