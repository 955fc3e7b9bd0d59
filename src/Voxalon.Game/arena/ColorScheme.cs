namespace Voxalon.Game;

/// <summary>Authored colours of tiles: an ordinary layer's base and two alternatives, or a snake tile's life colours.</summary>
public sealed class ColorSet
{
    public bool isSnakeMode;
}

/// <summary>The sets of one scheme, handed out to the layers below the top in turn.</summary>
public sealed class ColorScheme
{
    public string name = "";
    public ColorSet[] allSets = Array.Empty<ColorSet>();
}
