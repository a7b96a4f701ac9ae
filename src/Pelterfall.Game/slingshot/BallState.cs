/// <summary>Whether a ball has left the slingshot.</summary>
public enum BallState
{
    beforeThrown = 0,
    Thrown = 1,
}
