using Voxalon.Engine;
using Voxalon.Game.Characters;

namespace Voxalon.Game.BombTag;

/// <summary>
/// Who carries the bomb in a bomb-tag match, as the opponents read it.
/// Bomb hook: the bomb itself (<c>BombTagBombControl</c>) is built with the powerups. It should
/// write its holder here whenever it changes hands (and clear it when the bomb is removed), or
/// <see cref="Current"/> should be changed to return its static <c>attachedCharacter</c>. Nothing
/// else in the AI reads the bomb.
/// </summary>
public static class BombCarrier
{
    private sealed class Holder
    {
        public CharacterControl? character;
    }

    /// <summary>The character holding the bomb, or none (no bomb, or not a bomb-tag match).</summary>
    public static CharacterControl? Current
    {
        get
        {
            var c = GameHost.CurrentOrNull?.State<Holder>().character;
            return c.IsAlive() ? c : null;
        }
        set => GameHost.Current.State<Holder>().character = value;
    }
}
