namespace Herdfield.Engine.Runtime;

/// <summary>The scenes the runtime can switch to, each a function that builds its objects.</summary>
public interface ISceneCatalog
{
    bool Contains(string name);

    bool TryGet(string name, out Action<GameRuntime> build);
}
