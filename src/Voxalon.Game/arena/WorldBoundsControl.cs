using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The out-of-world zone below the arena: a character entering it is eliminated.</summary>
public partial class WorldBoundsControl : Behaviour
{
    public const string CharacterTag = "Character";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CharacterTag)) return;
        var character = other.GetComponent<CharacterControl>();
        character?.Kill(this);
    }
}
