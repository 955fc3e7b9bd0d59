using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Profile;

namespace Voxalon.Game.Core;

/// <summary>
/// The authored content of one run of the game, built once per host on first use and kept across
/// scene reloads: materials, templates and towers are data the scenes point at, never change.
/// </summary>
public sealed class GameContent
{
    private TilePalette? _palette;
    private TileTemplates? _arena;
    private readonly Dictionary<string, GameObject> _towers = new();
    private List<GameManager.WorldConfiguration>? _worlds;

    /// <summary>The current host's content.</summary>
    public static GameContent Current => GameHost.Current.State<GameContent>();

    /// <summary>The tile colours, in the palette of the colour-vision setting and following its changes.</summary>
    public TilePalette Palette
    {
        get
        {
            if (_palette != null) return _palette;
            var p = _palette = new TilePalette();
            p.Apply(AccessibilitySettings.ColorVision);
            AccessibilitySettings.Changed += () => { if (p.Vision != AccessibilitySettings.ColorVision) p.Apply(AccessibilitySettings.ColorVision); };
            return p;
        }
    }
    public TileTemplates Arena => _arena ??= new TileTemplates(Palette);

    private GameObject? _player, _opponent;

    /// <summary>The character templates the towers create on their spawn tiles.</summary>
    public GameObject PlayerTemplate { get => _player ??= CharacterTemplates.Player; set => _player = value; }
    public GameObject OpponentTemplate { get => _opponent ??= CharacterTemplates.Opponent; set => _opponent = value; }

    /// <summary>The tags of the towers built so far.</summary>
    public IReadOnlyCollection<string> BuiltTowers => _towers.Keys;

    /// <summary>The tower template of a world, built on first use.</summary>
    public GameObject Tower(string tag)
    {
        if (_towers.TryGetValue(tag, out var t)) return t;
        t = TowerDesigns.Build(TowerDesigns.Design(tag), Arena, Palette, PlayerTemplate, OpponentTemplate);
        _towers[tag] = t;
        return t;
    }

    /// <summary>The drawable worlds over the shipped towers, built (and checked against the mode unlocks) on first use.</summary>
    public IReadOnlyList<GameManager.WorldConfiguration> Worlds
    {
        get
        {
            if (_worlds != null) return _worlds;
            var worlds = WorldConfigs.Build(this);
            WorldConfigs.Validate(worlds, WorldConfigs.ModeUnlocks());
            return _worlds = worlds;
        }
    }

    /// <summary>Fills a game manager's authored arena data: colour schemes, the snake set, the down arrow.</summary>
    public void Author(GameManager gm)
    {
        gm.allColorSchemes.AddRange(Palette.Schemes);
        gm.allSnakeColorSets.Add(Palette.SnakeSet);
        gm.downArrow = Arena.DownArrow;
    }
}
