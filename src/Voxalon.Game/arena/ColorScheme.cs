using Voxalon.Engine;

namespace Voxalon.Game.Arena;

/// <summary>
/// Authored tile colours. An ordinary set has a base material and exactly two alternatives
/// (tile colouring indices 0, 1 and 2); a snake set has any number of alternatives, indexed by a
/// tile's remaining life.
/// </summary>
public sealed class ColorSet
{
    public const string AltCountWarning = "Only supports 2 alternative materials!";

    public bool isSnakeMode;
    public Material? baseMaterial;
    public Material?[] altMaterials = new Material?[2];

    /// <summary>The authoring check: a snake set drops its base; an ordinary set needs exactly two alternatives.</summary>
    public void Validate()
    {
        if (isSnakeMode) { baseMaterial = null; return; }
        if (altMaterials.Length != 2)
        {
            Debug.LogWarning(AltCountWarning);
            altMaterials = new Material?[2];
        }
    }
}

/// <summary>The sets of one scheme, handed out to the layers below the top in turn.</summary>
public sealed class ColorScheme
{
    public string name = "";
    public ColorSet[] allSets = Array.Empty<ColorSet>();
}
