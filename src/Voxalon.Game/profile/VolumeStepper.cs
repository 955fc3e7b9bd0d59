using Voxalon.Engine;
using Voxalon.Game.Audio;

namespace Voxalon.Game.Profile;

/// <summary>
/// A volume row's - and + buttons and the percentage between them (a press past either end does
/// nothing). It shows the bus's level every frame, so the other panel's copy shows a change too.
/// </summary>
public sealed class VolumeStepper : Behaviour
{
    public SoundSettings.Bus bus;
    public Text? valueText;
    public Button? downButton, upButton;

    public int Percent => SoundSettings.Percent(bus);

    protected override void Start() => Show();

    protected override void Update() => Show();

    public void Down() => Step(-1);

    public void Up() => Step(1);

    private void Step(int direction)
    {
        Host.Haptics.Selection();
        SoundSettings.Step(bus, direction);
        Show();
    }

    private int _shown = -1;

    // Checked every frame, written only when the level changed: no text is built per frame.
    private void Show()
    {
        int percent = Percent;
        if (valueText == null || percent == _shown) return;
        _shown = percent;
        valueText.text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
