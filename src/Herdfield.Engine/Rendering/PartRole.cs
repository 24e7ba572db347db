namespace Herdfield.Engine.Rendering;

/// <summary>What a model part does when its animator moves it.</summary>
public enum PartRole
{
    /// <summary>Bobs up and down with each step; breathes when standing.</summary>
    Body,

    /// <summary>Nods with the steps.</summary>
    Head,

    /// <summary>Swings forward and back about its local X axis; pivot at the hip.</summary>
    Leg,

    /// <summary>Swings against the legs; raised forward while "HOOK" is set.</summary>
    Arm,

    /// <summary>Wags side to side about its local Y axis.</summary>
    Tail,

    /// <summary>Flaps a little about its local Z axis (ears, wings).</summary>
    Ear,
}
