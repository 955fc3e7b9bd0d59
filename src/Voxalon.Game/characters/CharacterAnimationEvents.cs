using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Effects;

namespace Voxalon.Game.Characters;

/// <summary>Receives the character animations' key-frame calls that are pure presentation (puffs on landing).</summary>
public class CharacterAnimationEvents : Behaviour
{
    public const float FeetBelowCentre = CharacterMeshes.BodyHeight * 0.5f;

    /// <summary>The drop-in of the entrance touches the ground: a puff of dust.</summary>
    public void OnEntranceLanded()
    {
        var feet = transform.position - new Vector3(0f, FeetBelowCentre * transform.lossyScale.Y - CharacterMovementHandler.LandingPuffHeight, 0f);
        ResourceManager.Require(this)?.SpawnFromPool(CharacterMovementHandler.CharacterLandingPoolTag, feet);
    }
}
