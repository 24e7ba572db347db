using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Scenes;

/// <summary>The scenes a game can load, each built in code by a function that creates its objects.</summary>
public sealed class SceneRegistry : ISceneCatalog
{
    private readonly Dictionary<string, Action<GameRuntime>> _scenes = new(StringComparer.Ordinal);

    public void Register(string name, Action<GameRuntime> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _scenes[name] = build;
    }

    public bool Contains(string name) => _scenes.ContainsKey(name);

    public bool TryGet(string name, out Action<GameRuntime> build) => _scenes.TryGetValue(name, out build!);

    public IEnumerable<string> Names => _scenes.Keys.OrderBy(n => n, StringComparer.Ordinal);
}
