using System.Reflection;
using Herdfield.Engine.Rendering;
using VexoFramework.Utilities;

namespace Herdfield.Game.Content.Promotion;

/// <summary>
/// The game's resources for the promotion framework: the two catalogue texts, the icon folders,
/// the sparkle frames and the video clips shipped beside the game. Pictures are painted once per run.
/// </summary>
public sealed class PromotionResources : IGameResources
{
    private static readonly Lazy<IReadOnlyList<Texture>> Icons = new(() => PromotionArt.IconNames.Select(PromotionArt.Icon).ToList());
    private static readonly Lazy<IReadOnlyList<Sprite>> Sparkles = new(() => Enumerable.Range(0, PromotionArt.SparkleFrames).Select(PromotionArt.Sparkle).ToList());

    /// <summary>The folder the clips are copied to with the game.</summary>
    public string VideoFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content", "Video");

    public string? LoadText(string name)
    {
        if (name is not ("CommmonPromotionLocalJsons" or "HighlyPromotionLocalJsons")) return null;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Herdfield.Game.Content.Promotion." + name + ".txt");
        if (stream == null) return null;
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public IReadOnlyList<Texture> LoadTextures(string folder) =>
        folder is "CommonPromotionIcon/" or "HighlyPromotionIcon/" ? Icons.Value : [];

    public IReadOnlyList<Sprite> LoadSprites(string folder) => folder == "BlingBling/" ? Sparkles.Value : [];

    public string? VideoClipPath(string name)
    {
        if (!name.StartsWith("Video/", StringComparison.Ordinal)) return null;
        string clip = name["Video/".Length..];
        if (!SafeFileName.IsPlain(clip)) return null;
        string path = Path.Combine(VideoFolder, clip + ".mp4");
        return File.Exists(path) ? path : null;
    }
}
