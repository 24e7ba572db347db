namespace Herdfield.Game.Menu;

/// <summary>What a skin costs in gold, by its index in the skin list.</summary>
public static class SkinPrices
{
    public static int Of(int index) => index switch
    {
        <= 0 => 0,
        <= 4 => 30000,
        <= 9 => 50000,
        _ => 100000,
    };
}
