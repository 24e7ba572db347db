namespace Herdfield.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Corners kept, edges and middle stretched by the sprite's borders (panels, buttons).</summary>
    Sliced,

    /// <summary>Only the part given by the fill amount is drawn (bars, timers).</summary>
    Filled,
}
