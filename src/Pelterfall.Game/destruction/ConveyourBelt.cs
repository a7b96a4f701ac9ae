using Pelterfall.Engine.Scene;

/// <summary>The belt under the structure that carries debris to the collector.</summary>
public class ConveyourBelt : Component
{
}
