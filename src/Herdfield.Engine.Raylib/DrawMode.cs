namespace Herdfield.Engine.Raylib;

/// <summary>How solid meshes go to the GPU.</summary>
public enum DrawMode
{
    /// <summary>
    /// Grouped by mesh and material: small meshes are copied into one buffer per material and drawn
    /// with one call; bigger ones are drawn instanced. Turned-away faces of the small ones are left
    /// out on the CPU; measured in software rendering under load it was no faster than instanced.
    /// </summary>
    Batched,

    /// <summary>One instanced call per mesh and material, whatever the mesh's size (the default).</summary>
    Instanced,

    /// <summary>One call per renderer (the slow path, kept to measure against).</summary>
    PerPrimitive,
}
