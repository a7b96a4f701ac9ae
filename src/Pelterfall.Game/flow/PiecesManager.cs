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

    protected override void OnCreated() => SingleInstance.Claim(ref Instance, this);

    protected override void OnStart()
    {
        gpm = GamePlayManager.Instance!;
        progressBar.fillAmount = 0f;
    }

    public void addPiece() => TotalPieces++;

    public void removePiece()
    {
        if (!gpm.hasGameStarted || hasDestroyedAll) return;
        PiecesCompleted++;
        progressBar.fillAmount = (float)PiecesCompleted / (float)TotalPieces;
        if (PiecesCompleted < TotalPieces) return;
        hasDestroyedAll = true;
        StartSequence(WinAfterDelay());
    }

    private IEnumerable<Wait> WinAfterDelay()
    {
        yield return Wait.For(2f);
        gpm.levelComplete.levelComplete();
    }
}
