namespace Herdfield.Engine.Raylib;

/// <summary>How solid meshes go to the GPU.</summary>
public enum DrawMode
{
    /// <summary>One call per mesh and material with every instance's transform.</summary>
    Instanced,

    /// <summary>One call per renderer (the slow path, kept to measure against).</summary>
    PerPrimitive,
}
