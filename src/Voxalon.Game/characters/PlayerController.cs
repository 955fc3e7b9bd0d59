using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>
/// The player's steering: a virtual joystick under the finger (or the left mouse button). The
/// press sets an anchor; the drag away from it sets direction and speed, full speed at 15 % of the
/// screen width; lifting stops. On the desktop the arrow keys and WASD steer too, at full speed.
/// Screen x maps to world x and screen y to world z.
/// </summary>
public partial class PlayerController : MovementController
{
    /// <summary>Fraction of the screen width that a drag must cover for full speed.</summary>
    public const float FullSpeedDragFraction = 0.15f;

    public CharacterMovementHandler? characterMovementControl;

    private float screenWidthDiv = 1f;
    private Vector2 startingMousePosition;
    private bool keyboardSteering;

    /// <summary>The drag distance in pixels that gives full speed.</summary>
    public float FullSpeedDragPixels => screenWidthDiv;
    /// <summary>Where the current drag began (pixels from the bottom-left).</summary>
    public Vector2 Anchor => startingMousePosition;
    /// <summary>True while a finger or the mouse button steers (the on-screen joystick shows then).</summary>
    public bool IsDragging { get; private set; }
    /// <summary>Where the finger or pointer is while dragging.</summary>
    public Vector2 PointerPosition { get; private set; }

    protected override void Start() => screenWidthDiv = Host.Screen.width * FullSpeedDragFraction;

    protected override void Update()
    {
        if (SteerWithKeys()) return;

        var input = Host.Input;
        if (input.isMobilePlatform)
        {
            if (input.touchCount == 0) return;
            var touch = input.GetTouch(0);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    startingMousePosition = touch.position;
                    PointerPosition = touch.position;
                    IsDragging = true;
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    IsDragging = true;
                    Drag(touch.position);
                    break;
                default:
                    IsDragging = false;
                    Stop();
                    break;
            }
            return;
        }

        if (input.GetMouseButtonDown(0)) startingMousePosition = input.mousePosition;
        if (input.GetMouseButton(0))
        {
            IsDragging = true;
            Drag(input.mousePosition);
        }
        if (input.GetMouseButtonUp(0))
        {
            IsDragging = false;
            Stop();
        }
    }

    protected override void OnDisable() => IsDragging = false;

    private void Drag(Vector2 pointer)
    {
        PointerPosition = pointer;
        var offset = pointer - startingMousePosition;
        characterMovementControl?.SetMovementStatus(true,
            new Vector3(offset.X / screenWidthDiv * CharacterMovementHandler.MaxMovementSpeed, 0f, offset.Y / screenWidthDiv * CharacterMovementHandler.MaxMovementSpeed));
    }

    private void Stop() => characterMovementControl?.SetMovementStatus(false, null);

    /// <summary>Arrow keys and WASD: full speed while held; releasing the last key stops (unless a drag goes on).</summary>
    private bool SteerWithKeys()
    {
        var input = Host.Input;
        float x = 0f, z = 0f;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D)) x += 1f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A)) x -= 1f;
        if (input.GetKey(Key.Up) || input.GetKey(Key.W)) z += 1f;
        if (input.GetKey(Key.Down) || input.GetKey(Key.S)) z -= 1f;
        var dir = new Vector3(x, 0f, z);
        if (dir != Vector3.Zero)
        {
            keyboardSteering = true;
            characterMovementControl?.SetMovementStatus(true, Vector3.Normalize(dir) * CharacterMovementHandler.MaxMovementSpeed);
            return true;
        }
        if (keyboardSteering)
        {
            keyboardSteering = false;
            bool dragging = input.isMobilePlatform ? input.touchCount > 0 : input.GetMouseButton(0);
            if (!dragging) Stop();
        }
        return false;
    }
}
