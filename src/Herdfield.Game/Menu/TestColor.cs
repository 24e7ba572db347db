using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Menu;

/// <summary>A debugging aid: Z turns the object's material black, to tell which material a surface shares.</summary>
public sealed class TestColor : Component
{
    public Material? colorTest;

    protected override void OnCreated() => colorTest = GetComponent<MeshRenderer>()?.Material;

    protected override void OnFrame()
    {
        if (colorTest != null && Runtime.Input.KeyDown(Key.Z)) colorTest.Colour = Color.Black;
    }
}
