using Voxalon.Engine;
using Voxalon.Game.Progression;

namespace Voxalon.Game.Core;

/// <summary>
/// World creation: once per scene load the load screen asks for the world of the coming match.
/// The draw honours forced (newly unlocked) modes, snoozed and disliked modes, rank locks and the
/// weights, and avoids repeating the world played last; the drawn world's tower then builds the
/// arena and the characters on its own.
/// </summary>
public partial class GameManager
{
    public const string NoWorldSurvivedWarning = "No world survived the draw; drawing from the worlds that are always open.";
    public const string NoWorldAtAllError = "No world can be drawn: every authored world is locked.";

    /// <summary>Chance (out of 10) that a disliked mode is left out of a draw.</summary>
    public const int DislikedLeftOutInTen = 5;

    private readonly List<WorldConfiguration> _drawCandidates = new();

    /// <summary>
    /// When set, every world draw yields the world with this tag and leaves the stored draw state
    /// (snoozes, forced counts) alone: practice and tests, the launcher's <c>--world</c>. Class-wide,
    /// so it holds across restarts. An unknown tag logs a warning and the draw runs as usual.
    /// </summary>
    public static string? ForcedWorldTag
    {
        get => GameHost.Current.State<ClassWide>().ForcedWorldTag;
        set => GameHost.Current.State<ClassWide>().ForcedWorldTag = value;
    }

    /// <summary>The candidate list of the last draw, a world once per entry, after the no-repeat rule.</summary>
    internal IReadOnlyList<WorldConfiguration> LastDrawCandidates => _drawCandidates;

    /// <summary>Draws and creates the world of this match; the load screen calls it once per scene load.</summary>
    public void DoCreateGameworld() => CreateGameWorld();

    private void CreateGameWorld()
    {
        var drawn = DrawWorld();
        if (drawn == null) return;
        level = drawn;

        // The bomb comes before the world: it looks for its first carrier once the characters exist.
        if (drawn.thisMode == GameMode.BombTag)
        {
            if (bombTagObject != null) GameObject.Instantiate(bombTagObject);
            else Debug.LogWarning($"World '{drawn.tag}' is a BombTag world, but there is no bomb template (bombTagObject); the match is played without a bomb.");
        }

        if (drawn.configurationObject == null)
        {
            Debug.LogError($"World '{drawn.tag}' has no tower to create.");
            return;
        }
        GameObject.Instantiate(drawn.configurationObject);
    }

    /// <summary>The draw: filters, weights, the snooze countdown, no immediate repeat, the pick and the forced count.</summary>
    private WorldConfiguration? DrawWorld()
    {
        _drawCandidates.Clear();
        var forcedTag = ForcedWorldTag;
        if (!string.IsNullOrEmpty(forcedTag))
        {
            foreach (var w in allWorldConfigs)
                if (w.tag == forcedTag)
                {
                    _drawCandidates.Add(w);
                    return w;
                }
            Debug.LogWarning($"No world is called '{forcedTag}'; drawing as usual.");
        }

        var rankManager = RankManager.Require(this);
        IReadOnlyList<ProgressionUnlock> unlocks = rankManager?.allUnlocks ?? (IReadOnlyList<ProgressionUnlock>)Array.Empty<ProgressionUnlock>();
        int rank = rankManager?.RankOn ?? 0;

        // 1. Forced and snoozed unlocks.
        var forced = new List<string>();
        var snoozed = new List<string>();
        foreach (var u in unlocks)
        {
            if (u.doesHaveOverrides && u.type == ProgressionUnlock.UnlockType.LevelType && u.ReturnOverrideCount() > 0)
                forced.Add(u.tag);
            if (PrefKeys.Snooze(u.tag).Get() > 0 && !snoozed.Contains(u.tag))
                snoozed.Add(u.tag);
        }

        // 2. Candidates, each added by its weight.
        foreach (var w in allWorldConfigs)
        {
            if (w.isUnlockable && PrefKeys.Unlock(w.unlockTag).Get() != 1) continue;
            if (forced.Count > 0 && !forced.Contains(w.unlockTag)) continue;
            if (w.rankLock > rank) continue;
            if (PrefKeys.Snooze(w.unlockTag).Get() > 0) continue;
            float m = PrefKeys.Multip(w.unlockTag).Get();
            if (m == -1f && Rng.Range(0, 10) < DislikedLeftOutInTen) continue;
            AddEntries(w, 2 * (int)MathF.Truncate(m) + w.howManyTimesShouldWeAddThisInTheRandomDraw);
        }

        // 3. Snooze countdown.
        foreach (var tag in snoozed)
        {
            var key = PrefKeys.Snooze(tag);
            key.Set(key.Get() - 1);
        }

        if (_drawCandidates.Count == 0)
        {
            Debug.LogWarning(NoWorldSurvivedWarning);
            foreach (var w in allWorldConfigs)
                if (!w.isUnlockable && w.rankLock == 0) AddEntries(w, w.howManyTimesShouldWeAddThisInTheRandomDraw);
            if (_drawCandidates.Count == 0)
            {
                Debug.LogError(NoWorldAtAllError);
                return null;
            }
        }

        // 4. No immediate repeat: one entry of the world played last goes.
        if (_drawCandidates.Count >= 2)
        {
            string last = PrefKeys.LastPlayedLevel.Get();
            int i = _drawCandidates.FindIndex(w => w.tag == last);
            if (i >= 0) _drawCandidates.RemoveAt(i);
        }

        // 5. The pick; 6. a forced mode uses up one of its forced matches.
        var drawn = _drawCandidates[Rng.Range(0, _drawCandidates.Count)];
        foreach (var u in unlocks)
            if (u.tag == drawn.unlockTag) u.DecreaseOverrideCount();
        return drawn;
    }

    private void AddEntries(WorldConfiguration w, int times)
    {
        for (int k = Math.Max(times, 1); k > 0; k--) _drawCandidates.Add(w);
    }
}
