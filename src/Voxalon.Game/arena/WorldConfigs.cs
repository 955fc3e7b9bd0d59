using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;

namespace Voxalon.Game.Arena;

/// <summary>
/// The drawable worlds and the mode unlocks that open them. The standard world is always in the
/// draw; every other mode waits behind its unlock (granted by ranks, in the order of
/// <see cref="ModeUnlocks"/>) and is then forced for a few matches so the player gets to know it.
/// </summary>
public static class WorldConfigs
{
    /// <summary>Matches a newly unlocked mode is forced for.</summary>
    public const int ForcedMatchesAfterUnlock = 3;

    /// <summary>Base weights in the draw: the standard world stays the most frequent.</summary>
    public const int StandardWeight = 3;
    public const int SnakeWeight = 2;
    public const int HiddenDoorWeight = 1;
    public const int BombTagWeight = 2;

    /// <summary>One world per shipped tower; tag and mode are read from the tower itself.</summary>
    public static List<GameManager.WorldConfiguration> Build(GameContent content) => new()
    {
        World(content, TowerDesigns.StandardTag, StandardWeight, unlockTag: null),
        World(content, TowerDesigns.SnakeTag, SnakeWeight, unlockTag: TowerDesigns.SnakeTag),
        World(content, TowerDesigns.HiddenDoorTag, HiddenDoorWeight, unlockTag: TowerDesigns.HiddenDoorTag),
        World(content, TowerDesigns.BombTagTag, BombTagWeight, unlockTag: TowerDesigns.BombTagTag),
    };

    /// <summary>The mode unlocks in grant order; each forces its mode for a few matches once unlocked.</summary>
    public static List<ProgressionUnlock> ModeUnlocks() => new()
    {
        ModeUnlock(TowerDesigns.SnakeTag),
        ModeUnlock(TowerDesigns.HiddenDoorTag),
        ModeUnlock(TowerDesigns.BombTagTag),
    };

    /// <summary>Fills a game manager's worlds (the content's shared configurations).</summary>
    public static void Author(GameManager gm, GameContent content) => gm.allWorldConfigs.AddRange(content.Worlds);

    /// <summary>
    /// A world for a tower. Tag and mode come from the tower's design, which the tower is built
    /// from; the tower itself is built when the world is first drawn, and checked against them then.
    /// </summary>
    public static GameManager.WorldConfiguration World(GameContent content, string towerTag, int weight, string? unlockTag, int rankLock = 0)
    {
        var design = TowerDesigns.Design(towerTag);
        return new GameManager.WorldConfiguration
        {
            tag = design.Tag,
            thisMode = design.Mode,
            howManyTimesShouldWeAddThisInTheRandomDraw = weight,
            rankLock = rankLock,
            isUnlockable = unlockTag != null,
            unlockTag = unlockTag ?? "",
            buildConfigurationObject = () => CheckedTower(content, design),
        };
    }

    private static GameObject CheckedTower(GameContent content, TowerDesign design)
    {
        var tower = content.Tower(design.Tag);
        var manager = tower.GetComponent<WorldTileTowerGroupManager>()
            ?? throw new InvalidOperationException($"The template of world '{design.Tag}' holds no tower.");
        if (manager.towerTag != design.Tag || manager.gameMode != design.Mode)
            throw new InvalidOperationException($"The tower of world '{design.Tag}' says it is '{manager.towerTag}' ({manager.gameMode}), not {design.Mode}.");
        return tower;
    }

    public static ProgressionUnlock ModeUnlock(string tag) => new()
    {
        tag = tag,
        type = ProgressionUnlock.UnlockType.LevelType,
        sprite = UnlockArt.For(tag),
        doesHaveOverrides = true,
        overrideApplyString = tag + PrefKeys.OverrideSuffix,
        overrideCount = ForcedMatchesAfterUnlock,
    };

    /// <summary>Checks the worlds: unique tags, a standard world that nothing can lock, every unlock tag named by an unlock.</summary>
    public static void Validate(IReadOnlyList<GameManager.WorldConfiguration> worlds, IReadOnlyList<ProgressionUnlock> unlocks)
    {
        var tags = new HashSet<string>();
        foreach (var w in worlds)
        {
            if (!tags.Add(w.tag)) throw new InvalidOperationException($"Two worlds are called '{w.tag}'.");
            if (w.isUnlockable && !unlocks.Any(u => u.tag == w.unlockTag && u.type == ProgressionUnlock.UnlockType.LevelType))
                throw new InvalidOperationException($"World '{w.tag}' waits for the unlock '{w.unlockTag}', which no mode unlock grants.");
        }
        if (!worlds.Any(w => !w.isUnlockable && w.rankLock == 0 && w.thisMode == GameMode.Standard))
            throw new InvalidOperationException("No standard world is open from the start.");
    }
}
