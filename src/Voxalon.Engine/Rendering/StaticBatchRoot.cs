namespace Voxalon.Engine;

/// <summary>
/// Marks the object under which renderers are merged into shared draws (a tower layer). Without
/// one, renderers merge with the renderers of the same mesh under the same parent.
/// </summary>
public sealed class StaticBatchRoot : Component
{
    /// <summary>Merged renderers under this root draw their mesh's <see cref="Mesh.lowDetail"/> version (layers far below the action).</summary>
    public bool lowDetail;
}
