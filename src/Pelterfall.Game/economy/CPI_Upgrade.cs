using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Events;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>Extra controls for trying things out: a key that freezes throwing, a key for a fire ball, and a level-up effect.</summary>
public class CPI_Upgrade : Component
{
    public SlingshotManager slingshotManager = null!;
    public Key keyCode;
    public Key keyCode2;
    public float audioPitchAdd;
    public AudioSource levelUpAudio = null!;
    public ParticleBurst levelUpParticles = null!;
    public GamePlayManager gpm = null!;
    public GameEvent spawnFireBallEvent = new();

    /// <summary>The level-up effect: a higher note each time, and a wider area ball.</summary>
    public void Hit_Upgrade()
    {
        levelUpAudio.pitch += audioPitchAdd;
        gpm.cpi_Ball_Radius += 0.2f;
        levelUpAudio.Play();
        levelUpParticles.Play();
    }

    protected override void OnUpdate()
    {
        if (Host.Input.IsKeyPressed(keyCode)) slingshotManager.canThrow = !slingshotManager.canThrow;
        if (Host.Input.IsKeyPressed(keyCode2)) spawnFireBallEvent.Invoke();
    }
}
