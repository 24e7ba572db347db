/*
 * Ties each scene name to the function that builds that scene, so that `Runtime.LoadScene` can be
 * given a plain string; a scene left out of this list has no builder under its name, and the
 * strings used by callers must match these.
 */
using Herdfield.Engine.Scenes;

namespace Herdfield.Game;

/// <summary>Registers every scene of the game.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry registry)
    {
        registry.Register(Content.BootScene.Name, Content.BootScene.Build);
        registry.Register("game", Content.GameScene.Build);
        registry.Register(Content.Menu.MenuScene.Name, Content.Menu.MenuScene.Build);
        registry.Register(Content.Gallery.GalleryScene.Name, Content.Gallery.GalleryScene.Build);
        registry.Register(Content.Hook.HookScene.Name, Content.Hook.HookScene.Build);
        registry.Register(Content.Promotion.PromotionScene.Name, Content.Promotion.PromotionScene.Build);
        registry.Register(Content.PauseScreen.SettingsScene, Content.PauseScreen.BuildScene);
    }
}
