using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.UI;

/// <summary>
/// What a pointer event handler is told. One instance is reused for every event: read it in the
/// handler, do not keep it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The pointer in screen pixels from the top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost widget under the pointer (the object whose graphic was hit).</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>True while a drag is under way (a click does not follow it).</summary>
    public bool Dragging { get; internal set; }
}
