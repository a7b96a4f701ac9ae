using Pelterfall.Engine.Scene;

/// <summary>The slingshot the player pulls; its controller comes with the ball supply.</summary>
public class Slingshot : Component
{
    public bool canControl;
}
