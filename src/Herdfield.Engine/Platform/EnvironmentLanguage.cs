namespace Herdfield.Engine.Platform;

/// <summary>The language of the user's locale settings, read once from the environment.</summary>
public sealed class EnvironmentLanguage : ISystemLanguage
{
    public EnvironmentLanguage()
    {
        Code = FromLocale(
            Environment.GetEnvironmentVariable("LC_ALL"),
            Environment.GetEnvironmentVariable("LC_MESSAGES"),
            Environment.GetEnvironmentVariable("LANG"));
    }

    public string Code { get; }

    /// <summary>
    /// The language of the first locale variable that is set, in the order the C library honours them
    /// (LC_ALL, then LC_MESSAGES, then LANG); "en" for the C locale or anything that isn't a language.
    /// </summary>
    public static string FromLocale(string? lcAll, string? lcMessages, string? lang)
    {
        string? locale = !string.IsNullOrEmpty(lcAll) ? lcAll
            : !string.IsNullOrEmpty(lcMessages) ? lcMessages
            : lang;
        if (string.IsNullOrEmpty(locale)) return "en";

        // "pt_BR.UTF-8@euro": the language is what stands before the territory, code set and modifier.
        int end = locale.AsSpan().IndexOfAny('_', '.', '@');
        ReadOnlySpan<char> language = end < 0 ? locale : locale.AsSpan(0, end);
        if (language.Length != 2 || !char.IsAsciiLetter(language[0]) || !char.IsAsciiLetter(language[1])) return "en";
        return string.Create(2, (language[0], language[1]), static (span, pair) =>
        {
            span[0] = char.ToLowerInvariant(pair.Item1);
            span[1] = char.ToLowerInvariant(pair.Item2);
        });
    }
}
