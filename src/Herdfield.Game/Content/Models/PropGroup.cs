namespace Herdfield.Game.Content.Models;

/// <summary>Kinds of props, one gallery row each.</summary>
public enum PropGroup
{
    Crop,
    Farm,
    Nature,
    Pickup,
    Marker,
}
