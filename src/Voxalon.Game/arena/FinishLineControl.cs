/*
 * A touching character takes one of the open winner places and has Win called; once none remain,
 * Update sinks the line ever faster and destroys it below a set height.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Arena;

/// <summary>A line that declares the first characters to touch it winners, then falls away.</summary>
public class FinishLineControl : Behaviour
{
    public const float FallAcceleration = 0.5f;
    public const float RemoveBelowHeight = -20f;

    /// <summary>
    /// Places still open, not a fixed total: from 1, the first touch leaves 0, which blocks further
    /// wins and starts the fall.
    /// </summary>
    public int totalWinners = 1;
    private float _accel;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (totalWinners <= 0) return;
        var character = collision.gameObject.GetComponent<CharacterControl>();
        if (character == null) return;
        totalWinners--;
        character.Win();
    }

    protected override void Update()
    {
        if (totalWinners > 0) return;
        _accel += Time.deltaTime * FallAcceleration;
        transform.position += Vector3.UnitY * -_accel;
        if (transform.position.Y < RemoveBelowHeight) GameObject.Destroy(gameObject);
    }
}
