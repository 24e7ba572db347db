using Herdfield.Engine.Rendering;

namespace VexoFramework.Utilities;

/// <summary>What the game ships for the framework: text resources, texture folders, sprite folders and video clips.</summary>
public interface IGameResources
{
    /// <summary>The text resource of that name, or null.</summary>
    string? LoadText(string name);

    /// <summary>Every texture in a resource folder such as "CommonPromotionIcon/", each named after its file without extension.</summary>
    IReadOnlyList<Texture> LoadTextures(string folder);

    /// <summary>Every sprite in a resource folder such as "BlingBling/".</summary>
    IReadOnlyList<Sprite> LoadSprites(string folder);

    /// <summary>The file of a video clip resource such as "Video/meadow", or null.</summary>
    string? VideoClipPath(string name);
}
