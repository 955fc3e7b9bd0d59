namespace Voxalon.Engine.Raylib;

/// <summary>What the 3D pass did in one frame.</summary>
public struct RenderFrameStats
{
    public int drawCalls;
    public int triangles;
    public int chunksDrawn;
    public int chunksCulled;
    public int renderersDrawn;
    public int renderersCulled;
    public int particles;
    public int transparentItems;
    /// <summary>Milliseconds the 3D pass took on the CPU (up to the overlays) and the overlays (the UI) after it.</summary>
    public float worldMs, overlayMs;
}
