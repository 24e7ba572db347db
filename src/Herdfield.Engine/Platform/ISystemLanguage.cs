namespace Herdfield.Engine.Platform;

/// <summary>The language the player's desktop asks for; labels pick their text by it.</summary>
public interface ISystemLanguage
{
    /// <summary>A lower-case two-letter code ("ru", "pt"), "en" when it can't be told.</summary>
    string Code { get; }
}
