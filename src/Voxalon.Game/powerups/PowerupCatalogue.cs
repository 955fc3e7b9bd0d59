using Voxalon.Game.BombTag;
using Voxalon.Game.Core;

namespace Voxalon.Game.Powerups;

/// <summary>
/// The four powerup kinds as authored records: each tag is also the preference key of the kind's
/// unlock, so a fresh store places none of them until the ranks grant them. The jetpack and the
/// lightning are the common ones; the shield and the respawn are rarer and fewer per match.
/// </summary>
public static class PowerupCatalogue
{
    public const string JetpackTag = "Jetpack";
    public const string ForceFieldTag = "ForceField";
    public const string LightningTag = "Lightning";
    public const string RespawnTag = "Respawn";

    /// <summary>Every kind's tag, in the order of the records.</summary>
    public static readonly IReadOnlyList<string> Tags = new[] { JetpackTag, ForceFieldTag, LightningTag, RespawnTag };

    /// <summary>Fresh records (the game manager replaces its list with copies of the unlocked ones at scene start).</summary>
    public static List<PowerupInformation> Records()
    {
        var records = new List<PowerupInformation>
        {
            new() { tag = JetpackTag, probability = 3f, totalNumberAllowed = 6, o = PowerupTemplates.Jetpack },
            new() { tag = ForceFieldTag, probability = 2f, totalNumberAllowed = 4, o = PowerupTemplates.ForceField },
            new() { tag = LightningTag, probability = 3f, totalNumberAllowed = 6, o = PowerupTemplates.Lightning },
            new() { tag = RespawnTag, probability = 1.5f, totalNumberAllowed = 3, o = PowerupTemplates.Respawn },
        };
        Validate(records);
        return records;
    }

    /// <summary>Tags unique and non-empty, weights positive, limits at least one, every template carrying a powerup.</summary>
    public static void Validate(IReadOnlyList<PowerupInformation> records)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in records)
        {
            if (string.IsNullOrEmpty(r.tag)) throw new InvalidOperationException("A powerup kind has no tag.");
            if (!seen.Add(r.tag)) throw new InvalidOperationException($"Two powerup kinds are tagged '{r.tag}'.");
            if (!(r.probability > 0f)) throw new InvalidOperationException($"Powerup kind '{r.tag}' has a weight of {r.probability}; it must be above 0.");
            if (r.totalNumberAllowed < 1) throw new InvalidOperationException($"Powerup kind '{r.tag}' allows {r.totalNumberAllowed} per match; it must allow at least 1.");
            if (r.o == null || r.o.GetComponent<Powerup>() == null) throw new InvalidOperationException($"Powerup kind '{r.tag}' has no template carrying a powerup.");
        }
    }

    /// <summary>The main scene's game manager gets the powerup kinds and the bomb of the bomb-tag worlds.</summary>
    public static void Author(GameManager gm)
    {
        gm.allPowerups.AddRange(Records());
        gm.bombTagObject = BombTemplate.Bomb;
    }
}
