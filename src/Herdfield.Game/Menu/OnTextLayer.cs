using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Menu;

/// <summary>Lifts a text above the sprites around it.</summary>
public sealed class OnTextLayer : Component
{
    public const int DefaultOrder = 600;

    /// <summary>The sorting order given to the object's renderer; 600 when left at 0.</summary>
    public int Order;

    protected override void OnCreated()
    {
        if (Order == 0) Order = DefaultOrder;
        var r = GetComponent<Renderer>();
        if (r != null) r.SortingOrder = Order;
    }
}
