using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Content;

/// <summary>
/// The end screen of a lost match (the player's leader caught or taken over) keeps its texts and
/// gold but shows no trophy. The leader goes at the end of the frame that ends the match, so the
/// look is settled over the first moments of the screen, and then kept.
/// </summary>
public sealed class EndScreenLook : Component
{
    private const float SettledAfter = 0.25f;

    public SceneObject? trophy;

    private float _shown;

    protected override void OnLateFrame()
    {
        _shown += Time.RealDeltaTime;
        if (Find("Hero") == null)
        {
            var r = trophy?.GetComponent<Renderer>();
            if (r != null) r.Visible = false;
        }
        else if (_shown < SettledAfter)
        {
            return;
        }
        Runtime.RemoveComponent(this);
    }
}
