using System.Collections;
using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The component every character of a match carries, the player's and each opponent's.</summary>
public partial class CharacterControl : Behaviour
{
    public const string ActiveTrigger = "Active";

    public bool isPlayer;
    public Animator? anim;
    public GameMode gameMode = GameMode.Standard;
    public bool isAlive = true;

    /// <summary>Tiles this character dropped.</summary>
    public int Tiles { get; private set; }
    /// <summary>Powerups this character collected.</summary>
    public int Powerups { get; private set; }
    public bool hasWon { get; private set; }
    /// <summary>The world bounds that eliminated the character.</summary>
    public WorldBoundsControl? deadBounds { get; private set; }

    /// <summary>Points of this match.</summary>
    public int Score { get; internal set; }
    /// <summary>Final placing: 1 for the winner.</summary>
    public int Place { get; internal set; }

    protected override void Start() => AllCharacterManager.Instance?.AddToCharacterList(this);

    /// <summary>Adds points and optionally counts a dropped tile.</summary>
    public void IncrementScore(int amount, bool incrementTileScore)
    {
        if (incrementTileScore) Tiles++;
        Score += amount;
    }

    public void IncrementPowerupScore() => Powerups++;

    /// <summary>Eliminates the character, which then floats on the bounds that caught it.</summary>
    public void Kill(WorldBoundsControl worldBoundsControl)
    {
        if (!isAlive || hasWon) return;
        isAlive = false;
        deadBounds = worldBoundsControl;
    }

    /// <summary>Declares the character a winner.</summary>
    public void Win()
    {
        if (!isAlive || hasWon) return;
        hasWon = true;
    }

    /// <summary>After <paramref name="timer"/> seconds the entrance animation starts (trigger "Active").</summary>
    public void DelayEntrance(float timer) => StartCoroutine(DelayEntranceRoutine(timer));

    /// <summary>Raised when the entrance trigger fires (the staggered entrance can be followed by the HUD and tests).</summary>
    public event Action<CharacterControl>? EntranceStarted;

    private IEnumerator DelayEntranceRoutine(float timer)
    {
        yield return Wait.Seconds(timer);
        anim?.SetTrigger(ActiveTrigger);
        EntranceStarted?.Invoke(this);
    }
}
