using Voxalon.Engine;
using Voxalon.Game.UI;

namespace Voxalon.Game.Profile;

/// <summary>
/// The UI scale row's - and + buttons and the percentage between them (a press past either end
/// does nothing). It shows the stored scale every frame, so the other panel's copy follows a change.
/// </summary>
public sealed class UiScaleStepper : Behaviour
{
    public Text? valueText;
    public Button? downButton, upButton;

    public int Percent => UiScaleSetting.Percent;

    protected override void Start() => Show();

    protected override void Update() => Show();

    public void Down() => Step(-1);

    public void Up() => Step(1);

    private void Step(int direction)
    {
        Host.Haptics.Selection();
        UiScaleSetting.Step(direction);
        Show();
    }

    private int _shown = -1;

    // Written only when the scale changed: no text is built per frame.
    private void Show()
    {
        int percent = Percent;
        if (valueText == null || percent == _shown) return;
        _shown = percent;
        valueText.text = UiScaleSetting.Describe(percent);
    }
}
