using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;
using VexoFramework.Events;

namespace Herdfield.Game.Services;

/// <summary>One star of the star panel.</summary>
public sealed class RateButton : Component
{
    public Button? btn;

    /// <summary>The rating this star stands for, from 1.</summary>
    public int starNum = 1;

    protected override void OnStart()
    {
        btn = GetComponent<Button>();
        EventTriggerListener.OnClickAddListener(btn, OnClick);
    }

    private void OnClick() => RatePlane.instance?.UpdateStarNumState(starNum);
}
