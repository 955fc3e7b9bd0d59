using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The roster of a match: every character, and those still in it.</summary>
public partial class AllCharacterManager : Behaviour
{
    /// <summary>The characters still in the match.</summary>
    public readonly List<CharacterControl> allCharacters = new();
    /// <summary>Every character of the match, in registration order.</summary>
    public readonly List<CharacterControl> allCharactersConstant = new();

    public static AllCharacterManager? Instance => Singleton.Get<AllCharacterManager>();

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Warning);
    protected override void OnDestroy() => Singleton.Release(this);

    public void AddToCharacterList(CharacterControl c)
    {
        if (allCharactersConstant.Contains(c)) return;
        allCharacters.Add(c);
        allCharactersConstant.Add(c);
    }

    public CharacterControl? ReturnPlayerCharacter()
    {
        foreach (var c in allCharactersConstant) if (c.IsAlive() && c.isPlayer) return c;
        return null;
    }
}
