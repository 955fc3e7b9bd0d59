using System.Collections;
using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The component every character of a match carries, the player's and each opponent's.</summary>
public partial class CharacterControl : Behaviour
{
    public const string ActiveTrigger = "Active";

    public bool isPlayer;
    public Animator? anim;

    /// <summary>Points of this match.</summary>
    public int Score { get; internal set; }
    /// <summary>Final placing: 1 for the winner.</summary>
    public int Place { get; internal set; }

    protected override void Start() => AllCharacterManager.Instance?.AddToCharacterList(this);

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
