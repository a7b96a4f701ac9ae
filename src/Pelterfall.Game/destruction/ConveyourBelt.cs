using Pelterfall.Engine.Scene;

/// <summary>The belt under the structure that carries debris to the collector.</summary>
public class ConveyourBelt : Component
{
    public float ConveyourBelt_Speed;

    /// <summary>The shop's conveyor upgrade sets the belt's speed factor.</summary>
    public void ChangeConveyourSpeed(float speed) => ConveyourBelt_Speed = speed;
}
