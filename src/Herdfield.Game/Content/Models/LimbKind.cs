namespace Herdfield.Game.Content.Models;

/// <summary>What a moving part of a body is, so the procedural animation knows how to swing it.</summary>
public enum LimbKind
{
    FrontLeftLeg,
    FrontRightLeg,
    BackLeftLeg,
    BackRightLeg,
    LeftLeg,
    RightLeg,
    LeftArm,
    RightArm,
    /// <summary>A tail held up or out behind: wags side to side.</summary>
    Tail,
    /// <summary>A tail hanging down (cow, horse): swings like a pendulum.</summary>
    HangingTail,
}
