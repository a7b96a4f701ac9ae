using Pelterfall.Engine.Events;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Scene;

/// <summary>A keyboard key outside normal play that runs one of the shop's extra controls.</summary>
public class ShopExtraKey : Component
{
    public Key key;
    public GameEvent pressed = new();

    protected override void OnUpdate()
    {
        if (Host.Input.IsKeyPressed(key)) pressed.Invoke();
    }
}
