using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;

namespace Herdfield.Engine.Tests.UI;

/// <summary>A runtime with one 1280x720 canvas and helpers to place widgets and drive the pointer.</summary>
internal sealed class UIFixture
{
    public readonly GameRuntime Runtime = new();
    public readonly SceneObject Canvas;

    public UIFixture(float match = 0f)
    {
        Canvas = Runtime.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
    }

    /// <summary>A widget with an image, its centre at a canvas point (y up from the bottom left).</summary>
    public SceneObject Widget(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var o = Runtime.CreateObject(name, (parent ?? Canvas).Transform);
        var rt = o.AddComponent<RectTransform>();
        if (parent == null) rt.Place(Vector2.Zero, centre, size);
        else rt.Place(new Vector2(0.5f, 0.5f), centre, size);
        o.AddComponent<Image>();
        return o;
    }

    public void Frame() => Runtime.Frame(1f / 60f);

    public void Down(Vector2 screen)
    {
        Runtime.Input.PointerPress(screen);
        Frame();
    }

    public void Move(Vector2 screen)
    {
        Runtime.Input.PointerMove(screen);
        Runtime.Input.PointerPress(screen);
        Frame();
    }

    public void Up(Vector2 screen)
    {
        Runtime.Input.PointerRelease(screen);
        Frame();
    }

    public void Click(Vector2 screen)
    {
        Down(screen);
        Up(screen);
    }

    /// <summary>A canvas point (y up) as a screen pixel (y down) on the 1280x720 screen at scale 1.</summary>
    public static Vector2 Screen(float x, float y) => new(x, 720f - y);
}
