using Voxalon.Engine;

namespace Voxalon.Game.Profile;

/// <summary>
/// The colour-vision row's button: it names the palette in use, and a press moves on to the next
/// one (off, red-green mild, red-green full, blue-yellow, off). It shows the setting every frame,
/// so the other panel's copy shows a change too.
/// </summary>
public sealed class ColorVisionSwitch : Behaviour
{
    public Button? button;
    public Text? valueText;

    private ColorVision _shown = (ColorVision)(-1);

    public ColorVision Value => AccessibilitySettings.ColorVision;

    protected override void Start() => Show();

    protected override void Update() => Show();

    public void Press()
    {
        Host.Haptics.Selection();
        AccessibilitySettings.SetColorVision(AccessibilitySettings.Next(AccessibilitySettings.ColorVision));
        Show();
    }

    // Written only when the setting changed: no text is built per frame.
    private void Show()
    {
        var v = Value;
        if (valueText == null || v == _shown) return;
        _shown = v;
        valueText.text = AccessibilitySettings.Label(v);
    }
}
