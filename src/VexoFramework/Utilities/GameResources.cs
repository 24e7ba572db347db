/*
 * Keeps an IGameResources as a service of the runtime: Set registers it and Of looks it up, with a
 * fallback that answers null or an empty list, so callers need no separate check.
 */
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace VexoFramework.Utilities;

/// <summary>Finds the game's resources for a runtime; a run without any gets an empty shelf.</summary>
public static class GameResources
{
    public static void Set(GameRuntime runtime, IGameResources resources) => runtime.SetService(resources);

    public static IGameResources Of(GameRuntime runtime) => runtime.Service<IGameResources>(static _ => Empty.Instance);

    private sealed class Empty : IGameResources
    {
        /// <summary>
        /// It holds no state, so one instance can serve several runtimes.
        /// </summary>
        public static readonly Empty Instance = new();

        public string? LoadText(string name) => null;

        public IReadOnlyList<Texture> LoadTextures(string folder) => [];

        public IReadOnlyList<Sprite> LoadSprites(string folder) => [];

        public string? VideoClipPath(string name) => null;
    }
}
