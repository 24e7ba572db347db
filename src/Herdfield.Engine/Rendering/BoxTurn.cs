using System.Numerics;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// What a slot's box took from its transform's turn and scale when last made: while those stay, a
/// move only shifts the centre by the new place, the same sum with the same numbers.
/// </summary>
internal struct BoxTurn
{
    public Quaternion Rotation;
    public Vector3 Scale;

    /// <summary>The local centre after turn and scale, before the place is added.</summary>
    public Vector4 Offset;

    public bool Valid;
}
