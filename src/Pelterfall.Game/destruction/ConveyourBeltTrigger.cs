using Pelterfall.Engine.Scene;

/// <summary>Marks the object that carries the belt's trigger volume: debris inside it is carried.</summary>
public class ConveyourBeltTrigger : Component
{
}
