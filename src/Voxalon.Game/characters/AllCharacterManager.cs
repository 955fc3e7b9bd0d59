using System.Collections;
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Characters;

/// <summary>
/// The roster of a match: every character registers here when it starts. It keeps the characters
/// still in play (opponents in reverse order of registration, the player last) and all characters
/// of the match, declares the last one left the winner, and starts everyone moving at the end of
/// the countdown. Once the characters created with the first one have all registered it is
/// <see cref="IsReady"/> and raises <see cref="Ready"/>, so that readers of the lists need not guess
/// how long registration takes.
/// </summary>
public class AllCharacterManager : Behaviour
{
    public delegate void CharacterCallback(CharacterControl character);

    private readonly List<CharacterControl> _allCharacters = new();
    private readonly List<CharacterControl> _allCharactersConstant = new();

    private bool _readinessPending;

    /// <summary>The characters still in play; winning does not take a character out of play.</summary>
    public IReadOnlyList<CharacterControl> allCharacters => _allCharacters;
    /// <summary>Every character of the match, in the same order; never shrinks.</summary>
    public IReadOnlyList<CharacterControl> allCharactersConstant => _allCharactersConstant;

    /// <summary>The player's character (the first registered one that is the player's and not destroyed), or none.</summary>
    public CharacterControl? PlayerCharacter
    {
        get
        {
            foreach (var c in _allCharactersConstant) if (c.IsAlive() && c.isPlayer) return c;
            return null;
        }
    }

    /// <summary>True from the end of the frame after the first registration on; see <see cref="Ready"/>.</summary>
    public bool IsReady { get; private set; }

    public event CharacterCallback? CharacterAddedToList;
    public event CharacterCallback? CharacterRemovedFromList;
    /// <summary>Raised once, when the roster becomes <see cref="IsReady"/>; late subscribers use <see cref="WhenReady"/>.</summary>
    public event Action? Ready;

    public static AllCharacterManager? Instance => Singleton.Get<AllCharacterManager>();

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Warning);

    protected override void OnDestroy()
    {
        foreach (var c in _allCharacters) c.CharacterKilled -= OnCharacterKilled;
        Singleton.Release(this);
    }

    /// <summary>Registers a character: the player at the end of both lists, an opponent at the front.</summary>
    public void AddToCharacterList(CharacterControl character)
    {
        if (_allCharacters.Contains(character)) return;
        if (character.isPlayer)
        {
            _allCharacters.Add(character);
            if (!_allCharactersConstant.Contains(character)) _allCharactersConstant.Add(character);
        }
        else
        {
            _allCharacters.Insert(0, character);
            if (!_allCharactersConstant.Contains(character)) _allCharactersConstant.Insert(0, character);
        }
        character.CharacterKilled += OnCharacterKilled;
        CharacterAddedToList?.Invoke(character);
        if (!_readinessPending)
        {
            _readinessPending = true;
            StartCoroutine(AnnounceReady());
        }
    }

    /// <summary>Runs <paramref name="action"/> now if the roster is ready, else once it becomes ready.</summary>
    public void WhenReady(Action action)
    {
        if (IsReady) action();
        else Ready += action;
    }

    private IEnumerator AnnounceReady()
    {
        // The tower creates every character in one go, but a start can slip to the frame after the
        // creation: by the end of that next frame all of them have registered.
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        IsReady = true;
        var ready = Ready;
        Ready = null;
        ready?.Invoke();
    }

    /// <summary>A character left play; when exactly one is left, it wins at once, inside this elimination.</summary>
    private void OnCharacterKilled(CharacterControl character)
    {
        if (!_allCharacters.Remove(character)) return;
        character.CharacterKilled -= OnCharacterKilled;
        CharacterRemovedFromList?.Invoke(character);
        if (_allCharacters.Count == 1) _allCharacters[0].Win();
    }

    /// <summary>Called when the countdown ends: every character in play starts to move, in list order.</summary>
    public void ActivateAllCharacters()
    {
        for (int i = 0; i < _allCharacters.Count; i++) _allCharacters[i].ActivateGameplay();
    }

    /// <summary>The player's character, or none (see <see cref="PlayerCharacter"/>).</summary>
    public CharacterControl? ReturnPlayerCharacter() => PlayerCharacter;
}
