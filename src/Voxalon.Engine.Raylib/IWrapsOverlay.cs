namespace Voxalon.Engine.Raylib;

/// <summary>An overlay that draws another one inside it, so the window loop can reach the inner one's figures (the bench's text line).</summary>
public interface IWrapsOverlay
{
    /// <summary>The overlay drawn inside; read on the main thread.</summary>
    IRenderer inner { get; }
}
