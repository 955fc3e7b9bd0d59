using Voxalon.Engine;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Arena;

/// <summary>The out-of-world zone below the arena: a character entering it is eliminated.</summary>
public class WorldBoundsControl : Behaviour
{
    public const string CharacterTag = "Character";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CharacterTag)) return;
        var character = other.GetComponent<CharacterControl>();
        character?.Kill(this);
    }
}
