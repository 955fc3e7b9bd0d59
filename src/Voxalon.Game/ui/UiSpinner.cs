using Voxalon.Engine;

namespace Voxalon.Game.UI;

/// <summary>Turns a UI element steadily about its pivot in real time, so a loading indicator spins even while the game is frozen.</summary>
public class UiSpinner : Behaviour
{
    /// <summary>Clockwise degrees per real second.</summary>
    public float degreesPerSecond = 300f;

    private float _angle;

    protected override void Update()
    {
        _angle = (_angle - degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        transform.localRotation = Mathv.Euler(0f, 0f, _angle);
    }
}
