using System.Numerics;

namespace Herdfield.Game.Menu;

/// <summary>What the gift calendar and the daily gift ask of the menu that pays them out.</summary>
public interface IMenuRewards
{
    /// <summary>Adds gold (read, add, write) and shows the new balance.</summary>
    void SetGold(int gd);

    /// <summary>A copy of the gold effect, or of the skin effect, at a point, turned as the gold effect is.</summary>
    void SpawnEffect(bool skin, Vector3 position);

    /// <summary>The skin viewer starts at this newly granted skin.</summary>
    void ShowGrantedSkin(int skin);

    /// <summary>Moves the main camera to the menu screen at this x.</summary>
    void MoveCamera(float x);
}
