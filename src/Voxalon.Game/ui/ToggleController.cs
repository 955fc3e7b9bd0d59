using Voxalon.Engine;

namespace Voxalon.Game.UI;

/// <summary>Shows an image only while a toggle is off (bound to the toggle's value change).</summary>
public class ToggleController : Behaviour
{
    public Image? equipImage;

    public void OnValueChangedInvert(bool value)
    {
        if (equipImage != null) equipImage.enabled = !value;
    }
}
