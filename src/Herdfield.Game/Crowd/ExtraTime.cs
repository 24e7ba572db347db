using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>Marks the extra-time offer panel; the match controller drives it.</summary>
public sealed class ExtraTime : Component;
