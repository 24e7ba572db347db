using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Content.Gallery;

/// <summary>Plays a particle burst again and again, so the gallery always shows it in flight.</summary>
public sealed class GalleryReplay : Component
{
    public float Every = 1.6f;

    private ParticleBurst? _burst;
    private float _timer;

    protected override void OnStart()
    {
        _burst = GetComponent<ParticleBurst>();
        // Staggered by position so the row is never empty all at once.
        _timer = (Transform.Position.X * 0.05f % 1f + 1f) % 1f * Every * 0.5f;
    }

    protected override void OnFrame()
    {
        _timer -= Time.DeltaTime;
        if (_timer > 0f || _burst == null) return;
        _timer = Every;
        _burst.Play();
    }
}
