namespace Voxalon.Engine.Raylib;

/// <summary>
/// A window pass that can ready its GPU resources before it has a host to draw, so the window
/// loop can do that while the host is still being built elsewhere. Needs the open window.
/// </summary>
public interface IWarmsUp
{
    void WarmUp();
}
