using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Characters;

/// <summary>
/// The older steering: each frame's drag is added to the current command (a relative joystick).
/// It is not a <see cref="MovementController"/>, so a character steered by it does not count as
/// the player; no template uses it.
/// </summary>
public class PlayerControl : Behaviour
{
    public float movementDamp = 25f;
    public CharacterMovementHandler? characterMovementControl;

    private Vector3 _lastMousePosition;

    protected override void Start() => movementDamp = 15f;

    protected override void Update()
    {
        var handler = characterMovementControl;
        if (handler == null) return;
        var input = Host.Input;
        if (input.isMobilePlatform)
        {
            if (input.touchCount == 0) return;
            var touch = input.GetTouch(0);
            switch (touch.phase)
            {
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Add(handler, touch.deltaPosition);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    handler.SetMovementStatus(false, null);
                    break;
            }
            return;
        }

        var pointer = new Vector3(input.mousePosition, 0f);
        if (input.GetMouseButtonDown(0)) _lastMousePosition = pointer;
        if (input.GetMouseButton(0))
        {
            var delta = pointer - _lastMousePosition;
            Add(handler, new Vector2(delta.X, delta.Y));
            _lastMousePosition = pointer;
        }
        if (input.GetMouseButtonUp(0)) handler.SetMovementStatus(false, null);
    }

    private void Add(CharacterMovementHandler handler, Vector2 delta)
    {
        var current = handler.movementVector;
        handler.SetMovementStatus(true, new Vector3(delta.X / movementDamp + current.X, current.Y, delta.Y / movementDamp + current.Z));
    }
}
