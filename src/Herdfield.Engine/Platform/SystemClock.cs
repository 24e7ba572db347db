namespace Herdfield.Engine.Platform;

/// <summary>The device's real clock and the language of the user's locale settings.</summary>
public sealed class SystemClock : IClock
{
    private readonly string _languageCode;

    public SystemClock()
    {
        _languageCode = LanguageFrom(
            Environment.GetEnvironmentVariable("LC_ALL"),
            Environment.GetEnvironmentVariable("LC_MESSAGES"),
            Environment.GetEnvironmentVariable("LANG"));
    }

    // This is the one place that reads the wall clock; everything else asks an IClock so tests can fix it.
#pragma warning disable RS0030
    public DateTime LocalNow => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030

    public string LanguageCode => _languageCode;

    /// <summary>
    /// The language of the first locale variable that is set, in the order the C library honours them
    /// (LC_ALL, then LC_MESSAGES, then LANG); "en" for the C locale or anything that isn't a language.
    /// </summary>
    public static string LanguageFrom(string? lcAll, string? lcMessages, string? lang)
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
