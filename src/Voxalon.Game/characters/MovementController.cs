using Voxalon.Engine;
using Voxalon.Game.AI;

namespace Voxalon.Game.Characters;

/// <summary>
/// The common type of a character's steering: the player's <see cref="PlayerController"/> or an
/// opponent's <see cref="AIMovementControl"/>. A character counts as the player exactly when its
/// steering is a <see cref="PlayerController"/>.
/// </summary>
public abstract class MovementController : Behaviour
{
}
