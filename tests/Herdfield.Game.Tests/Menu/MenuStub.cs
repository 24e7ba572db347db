using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Game.Menu;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Menu;

/// <summary>Stands in for the menu on "GUI": pays gold into the profile and writes down what it was asked.</summary>
public sealed class MenuStub : Component, IMenuRewards
{
    public readonly List<string> Calls = new();
    public int showSkin = -1;
    public float CameraX = -1f;

    public void SetGold(int gd)
    {
        Runtime.Profile.SetInt(ProfileKeys.Gold, Runtime.Profile.GetInt(ProfileKeys.Gold) + gd);
        Calls.Add("gold " + gd);
    }

    public void SpawnEffect(bool skin, Vector3 position) => Calls.Add((skin ? "skin effect" : "gold effect") + " at " + position.X);

    public void ShowGrantedSkin(int skin)
    {
        showSkin = skin;
        Calls.Add("show skin");
    }

    public void MoveCamera(float x)
    {
        CameraX = x;
        Calls.Add("camera " + x);
    }
}
