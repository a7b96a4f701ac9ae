/*
 * Waits for GamePlayManager's levelLostEvent from OnStart until deactivation, then runs dead once:
 * shakes begin at once, while the sound and the stamp's fade wait out delayFailStamp. The fade's
 * completion raises restartEvent, so whatever restarts the level must listen there.
 */
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Events;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tweening;
using Pelterfall.Engine.UI;

/// <summary>On a loss, drops a stamp onto the screen with a shake and a sound, then asks for a restart.</summary>
public class FailStamp : Component
{
    public Image failStamp = null!;
    public GameEvent restartEvent = new();
    public Camera? cam;
    public float delayFailStamp = 1.1f;
    public AudioSource failAudio = null!;
    private bool stampActive;
    private Action? deadListener;
    private Action? restart;

    protected override void OnStart()
    {
        deadListener ??= dead;
        GamePlayManager.Instance!.levelLostEvent.AddListener(deadListener);
    }

    protected override void OnDeactivated()
    {
        // Deactivation before OnStart leaves no listener to remove, and the manager may already be
        // gone.
        if (deadListener != null && GamePlayManager.Instance != null)
            GamePlayManager.Instance.levelLostEvent.RemoveListener(deadListener);
    }

    public void dead()
    {
        if (stampActive) return;
        stampActive = true;
        if (cam != null && cam.IsAlive) cam.Transform.ShakePosition(0.5f, 0.3f, 10, 90f, fadeOut: true);
        failAudio.PlayDelayed(delayFailStamp + 0.5f);
        failStamp.GameObject.SetActive(true);
        failStamp.Transform.ShakeRotation(1.5f, 90f, 10, 90f, fadeOut: true);
        // With the default delay the fade runs from 1.1 to 1.4 s, then restartEvent fires; the
        // sound is due at 1.6 s.
        failStamp.FadeTo(1f, 0.3f).SetDelay(delayFailStamp).OnComplete(restart ??= restartEvent.Invoke);
    }
}
