namespace Pelterfall.Engine.Services;

/// <summary>A service backend that does its work at the start of each frame, so its callbacks run on the frame loop.</summary>
public interface IPolledService
{
    void Poll();
}
