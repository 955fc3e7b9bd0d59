using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Characters;

/// <summary>
/// The player's steering: a virtual joystick under the finger (or the left mouse button). The
/// press sets an anchor; the drag away from it sets direction and speed, full speed at 15 % of the
/// screen width; lifting stops. On the desktop the arrow keys and WASD steer too, at full speed, and
/// a gamepad's left stick (speed by how far it is pushed) or d-pad (full speed).
/// Screen x maps to world x and screen y to world z.
/// </summary>
public class PlayerController : MovementController
{
    /// <summary>Fraction of the screen width that a drag must cover for full speed.</summary>
    public const float FullSpeedDragFraction = 0.15f;

    public CharacterMovementHandler? characterMovementControl;

    private float _screenWidthDiv = 1f;
    private Vector2 _startingMousePosition;
    private bool _keyboardSteering;

    /// <summary>The drag distance in pixels that gives full speed.</summary>
    public float FullSpeedDragPixels => _screenWidthDiv;
    /// <summary>Where the current drag began (pixels from the bottom-left).</summary>
    public Vector2 Anchor => _startingMousePosition;
    /// <summary>True while a finger or the mouse button steers (the on-screen joystick shows then).</summary>
    public bool IsDragging { get; private set; }
    /// <summary>Where the finger or pointer is while dragging.</summary>
    public Vector2 PointerPosition { get; private set; }

    protected override void Start() => _screenWidthDiv = FullSpeedFor(Host.Screen.width);

    // Taken again each frame: a window resized during the match keeps a drag's pace in step with its width.
    private static float FullSpeedFor(int screenWidth) => MathF.Max(1f, screenWidth * FullSpeedDragFraction);

    protected override void Update()
    {
        _screenWidthDiv = FullSpeedFor(Host.Screen.width);
        // The anchor follows every press, even one made while keys steer, so a drag taking over later starts from it.
        bool keys = KeyDirection(out var keyDirection);
        var input = Host.Input;
        if (input.isMobilePlatform) UpdateTouch(input, keys);
        else UpdateMouse(input, keys);

        if (keys)
        {
            _keyboardSteering = true;
            characterMovementControl?.SetMovementStatus(true, keyDirection * CharacterMovementHandler.MaxMovementSpeed);
        }
        else if (_keyboardSteering)
        {
            _keyboardSteering = false;
            if (!IsDragging) Stop();
        }
    }

    private void UpdateTouch(InputSystem input, bool keys)
    {
        if (input.touchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                _startingMousePosition = touch.position;
                PointerPosition = touch.position;
                IsDragging = true;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                IsDragging = true;
                PointerPosition = touch.position;
                if (!keys) Drag(touch.position);
                break;
            default:
                IsDragging = false;
                if (!keys) Stop();
                break;
        }
    }

    private void UpdateMouse(InputSystem input, bool keys)
    {
        if (input.GetMouseButtonDown(0)) _startingMousePosition = input.mousePosition;
        if (input.GetMouseButton(0))
        {
            IsDragging = true;
            PointerPosition = input.mousePosition;
            if (!keys) Drag(input.mousePosition);
        }
        if (input.GetMouseButtonUp(0))
        {
            IsDragging = false;
            if (!keys) Stop();
        }
    }

    protected override void OnDisable() => IsDragging = false;

    private void Drag(Vector2 pointer)
    {
        var offset = pointer - _startingMousePosition;
        characterMovementControl?.SetMovementStatus(true,
            new Vector3(offset.X / _screenWidthDiv * CharacterMovementHandler.MaxMovementSpeed, 0f, offset.Y / _screenWidthDiv * CharacterMovementHandler.MaxMovementSpeed));
    }

    private void Stop() => characterMovementControl?.SetMovementStatus(false, null);

    /// <summary>
    /// Arrow keys and WASD, else the gamepad's d-pad: a unit direction while any is held (opposite keys
    /// cancel out); else the left stick, whose length sets the speed. False when none steers.
    /// </summary>
    private bool KeyDirection(out Vector3 direction)
    {
        var input = Host.Input;
        float x = 0f, z = 0f;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D)) x += 1f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A)) x -= 1f;
        if (input.GetKey(Key.Up) || input.GetKey(Key.W)) z += 1f;
        if (input.GetKey(Key.Down) || input.GetKey(Key.S)) z -= 1f;
        bool any = input.GetKey(Key.Right) || input.GetKey(Key.D) || input.GetKey(Key.Left) || input.GetKey(Key.A)
            || input.GetKey(Key.Up) || input.GetKey(Key.W) || input.GetKey(Key.Down) || input.GetKey(Key.S);
        var d = new Vector3(x, 0f, z);
        direction = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d);
        if (any) return true;

        if (input.GetGamepadButton(GamepadButton.DpadRight)) x += 1f;
        if (input.GetGamepadButton(GamepadButton.DpadLeft)) x -= 1f;
        if (input.GetGamepadButton(GamepadButton.DpadUp)) z += 1f;
        if (input.GetGamepadButton(GamepadButton.DpadDown)) z -= 1f;
        bool pad = input.GetGamepadButton(GamepadButton.DpadRight) || input.GetGamepadButton(GamepadButton.DpadLeft)
            || input.GetGamepadButton(GamepadButton.DpadUp) || input.GetGamepadButton(GamepadButton.DpadDown);
        d = new Vector3(x, 0f, z);
        if (pad) { direction = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d); return true; }

        // The stick's travel (past its dead zone) sets the speed, like the length of a drag.
        var stick = input.gamepadLeftStick;
        if (stick == Vector2.Zero) return false;
        direction = new Vector3(stick.X, 0f, stick.Y);
        return true;
    }
}
