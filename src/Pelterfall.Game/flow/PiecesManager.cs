using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;
using Pelterfall.Engine.UI;

/// <summary>Counts the level's pieces and the destroyed ones, fills the progress bar, and starts the win.</summary>
public class PiecesManager : Component
{
    public static PiecesManager? Instance;

    public int PiecesCompleted;
    public int TotalPieces;
    public Image progressBar = null!;
    private GamePlayManager gpm = null!;
    private bool hasDestroyedAll;

    // Pictures still taking their voxels from the pool: until every piece is in play, none is the last.
    private int completionHolds;

    private DelayedCall winLater = null!;

    protected override void OnCreated()
    {
        SingleInstance.Claim(ref Instance, this);
        winLater = new DelayedCall(this, () => gpm.levelComplete.levelComplete());
    }

    protected override void OnStart()
    {
        gpm = GamePlayManager.Instance!;
        progressBar.fillAmount = 0f;
    }

    public void addPiece() => TotalPieces++;

    /// <summary>Holds (or releases) the win while a picture is still spawning the pieces it counts.</summary>
    public void holdCompletion(bool hold)
    {
        completionHolds += hold ? 1 : -1;
        // The last piece in play may have gone while the picture was still to come, with nothing left to destroy;
        // a lost level's end stops its picture too, and that is no win.
        if (!hold && gpm is { hasLevelLost: false }) WinIfAllDestroyed();
    }

    public void removePiece()
    {
        if (!gpm.hasGameStarted || hasDestroyedAll) return;
        PiecesCompleted++;
        progressBar.fillAmount = (float)PiecesCompleted / (float)TotalPieces;
        WinIfAllDestroyed();
    }

    private void WinIfAllDestroyed()
    {
        if (gpm is not { hasGameStarted: true } || hasDestroyedAll || PiecesCompleted < TotalPieces || completionHolds > 0) return;
        hasDestroyedAll = true;
        winLater.Start(2f);
    }
}
