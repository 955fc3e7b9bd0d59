/*
 * Checks that toggles in a group stay exclusive and that their change events come in the right
 * order and only when due. Group builds three toggles and a log of every event; the tests then set
 * isOn or tap the screen and compare log and states.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// Each toggle is 100 wide, placed 200 apart. An onIndex of -1 starts them all off. The caller
    /// disposes the scene.
    /// </summary>
    private static (UiTestScene ui, ToggleGroup group, Toggle[] toggles, List<string> log) Group(bool allowSwitchOff, int onIndex)
    {
        var ui = new UiTestScene();
        var log = new List<string>();
        var group = ui.Ui("Group").gameObject.AddComponent<ToggleGroup>(g => g.allowSwitchOff = allowSwitchOff);
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The loop variable is shared by the lambdas, so without this copy every listener
            // would log "T3".
            int k = i;
            var img = ui.Box("T" + i, new Vector2(200 * i, 0), new Vector2(100, 100));
            // The starting state is set quietly, and before the listener is added, so it leaves
            // nothing in the log.
            toggles[i] = img.gameObject.AddComponent<Toggle>(t => { t.group = group; t.SetIsOnWithoutNotify(k == onIndex); });
            toggles[i].onValueChanged.AddListener(v => log.Add($"T{k}={v}"));
        }
        ui.Frame();
        return (ui, group, toggles, log);
    }

    [Fact]
    public void TurningOneOn_TurnsTheOtherOff_AndItsHandlerHearsFalseFirst()
    {
        var (ui, group, t, log) = Group(false, 0);
        using var _ = ui;
        t[2].isOn = true;
        Assert.Equal(new[] { "T0=False", "T2=True" }, log);
        Assert.Equal(new[] { false, false, true }, t.Select(x => x.isOn));
        Assert.Same(t[2], group.GetFirstActiveToggle());
    }

    [Fact]
    public void ClickingAToggle_SwitchesTheGroup()
    {
        var (ui, _, t, log) = Group(false, 1);
        using var _ = ui;
        // Hits the middle of toggle 0, while toggle 1 is the one that is on.
        ui.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { "T1=False", "T0=True" }, log);
    }

    /// <summary>
    /// When switching off isn't allowed, the tap raises no event at all, not an off followed by an
    /// on.
    /// </summary>
    [Theory]
    [InlineData(false, true, new string[0])]
    [InlineData(true, false, new[] { "T0=False" })]
    public void ClickingTheOneThatIsOn_TurnsItOffOnlyWhenAllowed(bool allow, bool stillOn, string[] expected)
    {
        var (ui, group, t, log) = Group(allow, 0);
        using var _ = ui;
        ui.Tap(new Vector2(50, 50));
        Assert.Equal(stillOn, t[0].isOn);
        Assert.Equal(expected, log);
        Assert.Equal(stillOn, group.AnyTogglesOn());
    }

    [Fact]
    public void GroupThatNeedsOne_TurnsTheFirstOn_WhenNoneStartsOn()
    {
        var (ui, _, t, _) = Group(false, -1);
        using var _ = ui;
        Assert.Equal(new[] { true, false, false }, t.Select(x => x.isOn));
    }

    [Fact]
    public void SetIsOnWithoutNotify_ChangesQuietly_AndShowsTheGraphic()
    {
        using var ui = new UiTestScene();
        var check = ui.Box("Check", Vector2.Zero, new Vector2(10, 10));
        var toggle = ui.Box("T", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Toggle>(t => t.graphic = check);
        int calls = 0;
        toggle.onValueChanged.AddListener(_ => calls++);
        // The graphic already follows the state before any frame has run: hidden while the toggle
        // is off.
        Assert.False(check.enabled);
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.enabled);
        Assert.Equal(0, calls);
        toggle.isOn = false;
        Assert.Equal(1, calls);
    }
}
