using Herdfield.Engine.Runtime;
using VexoFramework.Events;
using VexoFramework.Services.Promotion;
using VexoFramework.Utilities;

namespace Herdfield.Game.Content.Promotion;

/// <summary>What a run needs before its first scene: the resources, the data folder, and the long-lived catalogue and utility objects.</summary>
public static class PromotionSetup
{
    /// <summary>The game's own store identifier, under the studio's prefix.</summary>
    public const string SelfPackageId = "com.pinewick.herdfield";

    public static void Install(GameRuntime runtime, string? dataFolder)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameResources.Set(runtime, new PromotionResources());
        if (dataFolder != null) PersistentDataPath.Set(runtime, dataFolder);
        EventDispatcher.GetInstance().GetEventManagerInstance.Log = runtime.Log;

        var managerObject = runtime.CreateObject("PromotionGameManager");
        var manager = managerObject.AddComponent<PromotionGameManager>();
        manager.selfPackageId = SelfPackageId;
        runtime.KeepAcrossLoads(managerObject);

        var utility = runtime.CreateObject("GameUtility");
        utility.AddComponent<GameUtility>();
        runtime.KeepAcrossLoads(utility);
    }
}
