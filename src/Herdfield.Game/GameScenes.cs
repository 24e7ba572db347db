using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;

namespace Herdfield.Game;

/// <summary>Registers every scene of the game and the services a run needs.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry registry)
    {
        registry.Register("game", Content.GameScene.Build);
        registry.Register(Content.Menu.MenuScene.Name, Content.Menu.MenuScene.Build);
        registry.Register(Content.Gallery.GalleryScene.Name, Content.Gallery.GalleryScene.Build);
    }

    /// <summary>Sets up what a fresh runtime needs before its first scene loads.</summary>
    public static void Install(GameRuntime runtime)
    {
        _ = runtime;
    }
}
