using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Crowd;

/// <summary>On a pooled effect copy: hands it back to the pool once its burst has played out.</summary>
internal sealed class PooledBurst : Component
{
    public SceneObject? Template;

    private ParticleBurst? _burst;
    private bool _played;

    /// <summary>Whether the copy has run yet: one made ahead and parked has not, and plays on its start.</summary>
    public bool HasStarted { get; private set; }

    protected override void OnStart() => HasStarted = true;

    protected override void OnEnabled() => _played = false;

    protected override void OnFrame()
    {
        _burst ??= GetComponent<ParticleBurst>();
        if (_burst == null || Template == null) return;
        if (_burst.IsPlaying)
        {
            _played = true;
            return;
        }
        if (_played) CopyPool.Of(Runtime).Give(Object, Template);
    }
}
