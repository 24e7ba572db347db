using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;

namespace VexoFramework.Utilities;

/// <summary>Fits its canvas to the screen's shape: tall screens match the height, wide ones the width.</summary>
public sealed class UIAdaptation : Component
{
    private static UIAdaptation? defaultManager;

    /// <summary>Screen height over width that the layout is drawn for (750 / 1334).</summary>
    public float standard_aspect = 0.5622189f;

    public static float Width => Current.GetComponent<Canvas>()?.Size.X ?? RectTransform.Of(Current.Object).LocalRect.Width;

    public static float Height => Current.GetComponent<Canvas>()?.Size.Y ?? RectTransform.Of(Current.Object).LocalRect.Height;

    public static float ScaleFactor => Current.GetComponent<Canvas>()?.ScaleFactor ?? 1f;

    private static UIAdaptation Current =>
        defaultManager ?? throw new InvalidOperationException("no UIAdaptation is enabled");

    /// <summary>1 (match the height) when the screen is taller than the standard shape, else 0 (match the width).</summary>
    public static float MatchFor(float screenWidth, float screenHeight, float standardAspect) =>
        screenWidth > 0f && screenHeight / screenWidth > standardAspect ? 1f : 0f;

    protected override void OnCreated()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = MatchFor(Runtime.Screen.Width, Runtime.Screen.Height, standard_aspect);
    }

    protected override void OnEnabled() => defaultManager = this;

    protected override void OnDisabled()
    {
        if (ReferenceEquals(defaultManager, this)) defaultManager = null;
    }
}
