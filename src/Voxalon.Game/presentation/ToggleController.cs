using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>Shows an image only while a toggle is off (bound to the toggle's value change).</summary>
public partial class ToggleController : Behaviour
{
    public Image? equipImage;

    public void OnValueChangedInvert(bool value)
    {
        if (equipImage != null) equipImage.enabled = !value;
    }
}
