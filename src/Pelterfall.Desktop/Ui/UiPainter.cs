using Pelterfall.Engine.Host;

namespace Pelterfall.Desktop.Ui;

/// <summary>Draws the engine's interface model over the 3D view.</summary>
internal sealed class UiPainter : IDisposable
{
    private readonly GameHost host;

    /// <summary>Call after the window exists.</summary>
    public UiPainter(GameHost host) => this.host = host;

    /// <summary>Draws every canvas; call between BeginDrawing and EndDrawing, after the 3D pass.</summary>
    public void Draw(int screenWidth, int screenHeight) { }

    public void Dispose() { }
}
