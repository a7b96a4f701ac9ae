/// <summary>How one level went when it was played through: its numbers, the outcome, and what it paid.</summary>
public sealed record LevelReport(int Level, int Path, bool Won, int Throws, int Pieces, BigNumber Coins, BigNumber Wallet, double Seconds);
