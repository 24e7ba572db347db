using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Runtime;

// Scene switches, at once or at the end of the frame, and loads in the background that wait to be let in.
public sealed partial class GameRuntime
{
    private readonly List<SceneObject> _buildList = new();
    private bool _building;
    private string? _pendingScene;
    private SceneLoad? _backgroundLoad;

    /// <summary>Raised after a scene switch, once the new scene's objects are created.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>
    /// Replaces the loaded scene: at the end of this frame (at once outside a frame). A scene that is
    /// not registered writes one error line and keeps the current scene.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no scene by that name is in the game");
            return false;
        }
        _pendingScene = name;
        if (!_inFrame) SwitchScene();
        return true;
    }

    /// <summary>Starts loading a scene in the background; see <see cref="SceneLoad"/>.</summary>
    public SceneLoad LoadSceneInBackground(string name)
    {
        var op = new SceneLoad(name);
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no scene by that name is in the game");
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        _backgroundLoad = op;
        return op;
    }

    private void AdvanceBackgroundLoad()
    {
        var op = _backgroundLoad;
        if (op == null) return;
        if (op.Progress < 0.9f)
        {
            // The scene builds at activation, in the switch: there is nothing to do before it, so the
            // load is ready at the end of the frame it started in (it stepped up over three frames).
            op.Progress = 0.9f;
            return;
        }
        if (!op.AllowActivation) return;
        _backgroundLoad = null;
        _pendingScene = op.SceneName;
        SwitchScene();
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void SwitchScene()
    {
        var name = _pendingScene;
        _pendingScene = null;
        if (name == null || !Scenes.TryGet(name, out var build)) return;

        // Out with the old scene: everything but the long-lived objects.
        foreach (var o in _objects.ToArray())
            if (o.Exists && !o.LongLived && o.Transform.Parent == null) Destroy(o, detach: true);
        foreach (var t in _templates.ToArray())
            if (t.Exists && !t.LongLived && t.Transform.Parent == null) Destroy(t, detach: true);
        _delayedRemovals.RemoveAll(static r => !r.Target.Exists);
        // The old scene's transforms take their own values; their slots go to the new scene.
        Transforms.HandBackRetired();

        Array.Clear(_sceneServices);
        SceneName = name;
        _building = true;
        _buildList.Clear();
        try
        {
            build(this);
        }
        finally
        {
            _building = false;
        }

        // Every object of the load is created before any component starts.
        var built = _buildList.ToArray();
        _buildList.Clear();
        foreach (var o in built) o.ActiveInHierarchyCache = false;
        foreach (var o in built)
            if (o.Exists && o.Transform.Parent == null) RefreshActive(o);
        SceneLoaded?.Invoke(name);
    }

    private sealed class NoScenes : ISceneCatalog
    {
        public static readonly NoScenes Instance = new();

        public bool Contains(string name) => false;

        public bool TryGet(string name, out Action<GameRuntime> build)
        {
            build = null!;
            return false;
        }
    }
}
