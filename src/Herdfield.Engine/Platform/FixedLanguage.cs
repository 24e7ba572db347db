namespace Herdfield.Engine.Platform;

/// <summary>A language chosen on the command line or by a test, whatever the environment says.</summary>
public sealed class FixedLanguage(string code) : ISystemLanguage
{
    public string Code { get; set; } = code;
}
