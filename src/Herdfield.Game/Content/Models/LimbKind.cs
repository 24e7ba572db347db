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
}
