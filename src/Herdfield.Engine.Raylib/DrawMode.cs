namespace Herdfield.Engine.Raylib;

/// <summary>How solid meshes go to the GPU.</summary>
public enum DrawMode
{
    /// <summary>
    /// Grouped by mesh and material: small meshes are copied into one buffer per material and drawn
    /// with one call; bigger ones are drawn instanced. The fastest in software rendering.
    /// </summary>
    Batched,

    /// <summary>One instanced call per mesh and material, whatever the mesh's size.</summary>
    Instanced,

    /// <summary>One call per renderer (the slow path, kept to measure against).</summary>
    PerPrimitive,
}
