using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>The fire ball's explosion: bursts each time it is switched on and switches itself off once the burst has died.</summary>
public class ExplosionEffect : Component
{
    public ParticleBurst burst = null!;

    protected override void OnActivated() => burst.Play();

    protected override void OnUpdate()
    {
        if (!burst.isPlaying) GameObject.SetActive(false);
    }
}
