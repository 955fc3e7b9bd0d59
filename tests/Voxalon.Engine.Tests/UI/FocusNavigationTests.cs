/*
 * Tests moving the focus and pressing controls by keyboard and gamepad. Menu builds five buttons
 * in a fixed layout and returns the scene, the buttons by name and a log of presses. Key and Pad
 * each send a full press and release over two frames, and the focused object is then read from the
 * scene's event system. Tests that must look at the state in the very frame a key goes down, or
 * that hold a key, drive the input by hand.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>A grid of buttons: A B on the top row, C D below, E alone at the bottom; each logs its press.</summary>
    private static (UiTestScene ui, Dictionary<string, Button> buttons, List<string> pressed) Menu(int width = 1080, int height = 1920)
    {
        var ui = new UiTestScene(width, height);
        var pressed = new List<string>();
        var buttons = new Dictionary<string, Button>();
        // Each button is 200 by 100 with y growing upwards: A and B sit at y 1500, C and D at 1300
        // and E at 1100, with the left column at x 100 and the right at 400.
        void Add(string name, float x, float y)
        {
            var b = ui.Box(name, new Vector2(x, y), new Vector2(200, 100)).gameObject.AddComponent<Button>();
            b.onClick.AddListener(() => pressed.Add(name));
            buttons[name] = b;
        }
        // Added out of reading order: the order comes from the screen, not the hierarchy.
        Add("D", 400, 1300);
        Add("A", 100, 1500);
        Add("E", 100, 1100);
        Add("B", 400, 1500);
        Add("C", 100, 1300);
        // Runs one frame so the event system has seen the buttons before a test sends input.
        ui.Frame();
        return (ui, buttons, pressed);
    }

    /// <summary>
    /// Presses a key in one frame and lets it go in the next, so that a later press is new and not
    /// a held key repeating. This method takes over the bare name Key in expressions, which is why
    /// key values are written Engine.Key.
    /// </summary>
    private static void Key(UiTestScene ui, Key k, Key? held = null)
    {
        // The modifier goes down before the key and comes up after it, so it is held throughout
        // the frame in which the key is pressed.
        if (held is { } h) ui.Input.KeyDown(h);
        ui.Input.KeyDown(k); ui.Input.EndFrame(); ui.Frame();
        ui.Input.KeyUp(k);
        if (held is { } h2) ui.Input.KeyUp(h2);
        ui.Input.EndFrame(); ui.Frame();
    }

    private static void Pad(UiTestScene ui, GamepadButton b)
    {
        ui.Input.GamepadButtonDown(b); ui.Input.EndFrame(); ui.Frame();
        ui.Input.GamepadButtonUp(b); ui.Input.EndFrame(); ui.Frame();
    }

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string? Focused(UiTestScene ui) => ui.Events.currentSelectedGameObject?.name;

    [Fact]
    public void Tab_GoesInReadingOrder_AndWraps_ShiftTabGoesBack()
    {
        var (ui, _, _) = Menu();
        // A deconstructed variable cannot be declared with using, so a second one takes on
        // disposing the scene at the end of the test.
        using var _u = ui;
        Assert.Null(Focused(ui));
        var seen = new List<string?>();
        // Six presses over five buttons: the first lands on A and the sixth wraps round to it
        // again. Shift+Tab from A then wraps the other way, to E.
        for (int i = 0; i < 6; i++) { Key(ui, Engine.Key.Tab); seen.Add(Focused(ui)); }
        Assert.Equal(new[] { "A", "B", "C", "D", "E", "A" }, seen);
        Key(ui, Engine.Key.Tab, Engine.Key.LeftShift);
        Assert.Equal("E", Focused(ui));
        Assert.True(ui.Events.keyboardUsed || ui.Events.navigating);
    }

    /// <summary>
    /// Each row holds a description, the keys in order and the button expected to end up focused.
    /// The first Down lands on A without moving, so three Downs go A, C, E.
    /// </summary>
    public static TheoryData<string, Key[], string> Moves => new()
    {
        { "the first arrow only shows the focus", new[] { Engine.Key.Down }, "A" },
        { "right along the row", new[] { Engine.Key.Down, Engine.Key.Right }, "B" },
        { "down the column", new[] { Engine.Key.Down, Engine.Key.Down, Engine.Key.Down }, "E" },
        { "nothing further: stays", new[] { Engine.Key.Down, Engine.Key.Left, Engine.Key.Up }, "A" },
        { "down from B goes to D, not to the nearer-across C", new[] { Engine.Key.Down, Engine.Key.Right, Engine.Key.Down }, "D" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Arrows_MoveToTheNearestControlThatWay(string what, Key[] keys, string expected)
    {
        var (ui, _, _) = Menu();
        using var _u = ui;
        foreach (var k in keys) Key(ui, k);
        // The row's description is the failure message, so a failing row tells which rule broke.
        Assert.True(expected == Focused(ui), what);
    }

    [Fact]
    public void Enter_AndSpace_PressTheFocusedButton_OnceEach()
    {
        var (ui, _, pressed) = Menu();
        using var _u = ui;
        Key(ui, Engine.Key.Enter);
        Assert.Empty(pressed); // nothing focused and no default: the key is left to the game
        Assert.False(ui.Events.keyboardUsed);
        Key(ui, Engine.Key.Tab);
        Key(ui, Engine.Key.Enter);
        Key(ui, Engine.Key.Tab);
        Key(ui, Engine.Key.Space);
        // One entry for each key although each was down for a frame and released in another, so
        // the release does not press again.
        Assert.Equal(new[] { "A", "B" }, pressed);
    }

    [Fact]
    public void WithNothingFocused_EnterPressesTheDefaultButton()
    {
        var (ui, buttons, pressed) = Menu();
        using var _u = ui;
        // D is neither first on screen nor first by name, so the flag alone can explain why it is
        // pressed.
        buttons["D"].isDefault = true;
        Key(ui, Engine.Key.Enter);
        Assert.Equal(new[] { "D" }, pressed);
        // Pressing the default button by key also turns navigation mode on, though no focus was
        // moved first.
        Assert.True(ui.Events.navigating);
    }

    [Fact]
    public void APopup_TakesTheFocus_OnlyItsButtonsAreReachable_EscapePressesItsClose_AndTheFocusComesBack()
    {
        var (ui, buttons, pressed) = Menu();
        using var _u = ui;
        // Two Tabs put the focus on B, so its later return there cannot be mistaken for a plain
        // restart at A.
        Key(ui, Engine.Key.Tab);
        Key(ui, Engine.Key.Tab);
        Assert.Equal("B", Focused(ui));

        // The popup: a backdrop over the whole screen and two buttons on a card.
        var popup = ui.Box("Backdrop", Vector2.Zero, new Vector2(1080, 1920));
        popup.color = new Color(0, 0, 0, 0.5f);
        // Ok lies left of Close on the same row, so it comes first in reading order and receives
        // the focus.
        var ok = ui.Box("Ok", new Vector2(300, 800), new Vector2(200, 100), popup.transform).gameObject.AddComponent<Button>();
        ok.onClick.AddListener(() => pressed.Add("Ok"));
        var close = ui.Box("Close", new Vector2(600, 800), new Vector2(200, 100), popup.transform).gameObject.AddComponent<Button>();
        close.isCancel = true;
        // Hiding the popup inside the click handler uncovers the menu, and that lets the focus go
        // back.
        close.onClick.AddListener(() => { pressed.Add("Close"); popup.gameObject.SetActive(false); });
        ui.Frame();

        // The backdrop covers the whole 1080 by 1920 screen, so none of the five menu buttons
        // counts as reachable. Names are sorted here, so this says nothing about Tab order.
        Assert.Equal(new[] { "Close", "Ok" }, ui.Events.FocusableSelectables().Select(s => s.name).OrderBy(n => n));
        Assert.Equal("Ok", Focused(ui)); // the covered button handed the focus to the popup
        Key(ui, Engine.Key.Tab);
        Assert.Equal("Close", Focused(ui));
        Key(ui, Engine.Key.Tab);
        Assert.Equal("Ok", Focused(ui));

        Key(ui, Engine.Key.Escape);
        // The focus was on Ok, but Escape goes to the button marked isCancel, and Ok is not
        // pressed.
        Assert.Equal(new[] { "Close" }, pressed);
        ui.Frame();
        Assert.Equal("B", Focused(ui));
        Assert.Equal(5, ui.Events.FocusableSelectables().Count);
    }

    [Fact]
    public void Escape_WithNoCloseButton_DropsTheFocus_AndIsLeftToTheGameWhenNothingIsFocused()
    {
        var (ui, _, pressed) = Menu();
        using var _u = ui;
        Key(ui, Engine.Key.Tab);
        // Sent by hand because keyboardUsed is read in the frame of the press; the Key helper
        // would already have run the release frame.
        ui.Input.KeyDown(Engine.Key.Escape); ui.Input.EndFrame(); ui.Frame();
        Assert.True(ui.Events.keyboardUsed);
        Assert.Null(Focused(ui));
        ui.Input.KeyUp(Engine.Key.Escape); ui.Input.EndFrame(); ui.Frame();
        // With the focus gone, a second Escape finds nothing to do and is reported as unused, so
        // the game may act on it.
        ui.Input.KeyDown(Engine.Key.Escape); ui.Input.EndFrame(); ui.Frame();
        Assert.False(ui.Events.keyboardUsed);
        Assert.Empty(pressed);
    }

    [Fact]
    public void UninteractableAndHiddenControls_AreSkipped_AndAFocusedOneThatGoesAway_PassesTheFocusOn()
    {
        var (ui, buttons, _) = Menu();
        using var _u = ui;
        // Three different ways to drop out of navigation, one per button: not interactable,
        // inactive and not focusable.
        buttons["B"].interactable = false;
        buttons["C"].gameObject.SetActive(false);
        buttons["D"].focusable = false;
        ui.Frame();
        Assert.Equal(new[] { "A", "E" }, ui.Events.FocusableSelectables().Select(s => s.name).OrderBy(n => n));
        Key(ui, Engine.Key.Tab);
        Assert.Equal("A", Focused(ui));
        buttons["A"].gameObject.SetActive(false);
        ui.Frame();
        // The focus moves on without a key press, to E, the one button still reachable.
        Assert.Equal("E", Focused(ui));
    }

    [Fact]
    public void APointerPress_EndsKeyboardMode_AndHidesTheRing()
    {
        var (ui, _, _) = Menu();
        using var _u = ui;
        Key(ui, Engine.Key.Tab);
        Assert.NotNull(ui.Events.focusRing);
        // Empty space: the buttons lie between x 100 and 600 and y 1100 and 1600. Pressing nothing
        // still ends keyboard mode.
        ui.Tap(new Vector2(900, 100));
        Assert.False(ui.Events.navigating);
        Assert.Null(ui.Events.focusRing);
    }

    [Theory]
    [InlineData(540, 960, 3f)]
    [InlineData(1080, 1920, 6f)]
    [InlineData(2160, 3840, 13f)]
    public void TheRing_SurroundsTheFocusedControl_WithBandsThatGrowWithTheWindow(int width, int height, float band)
    {
        var (ui, buttons, _) = Menu(width, height);
        using var _u = ui;
        Key(ui, Engine.Key.Tab);
        var ring = ui.Events.focusRing;
        Assert.NotNull(ring);
        Assert.Equal(band, FocusRing.PixelWidth(ui.Host.Screen));
        var around = ring!.rectTransform.GetScreenRect();
        var a = ((RectTransform)buttons["A"].transform).GetScreenRect();
        // The ring must stick out on all four sides, so it frames the button instead of covering
        // its edge.
        Assert.True(around.xMin < a.xMin && around.yMin < a.yMin && around.xMax > a.xMax && around.yMax > a.yMax, $"{around} around {a}");
        // An upper limit on the gap: with a band of 6 the ring may start at most 18 pixels left of
        // the button.
        Assert.True(around.xMin >= a.xMin - 3 * band, "close to the control");
        // The ring lies over the controls, so it must not take pointer hits meant for them.
        Assert.False(ring.raycastTarget);
        // Two bands of four sides each, and the ring follows the focus.
        var vh = new VertexHelper();
        ring.PopulateMesh(vh, ring.rectTransform.rect);
        // Eight rectangles with four corners each, 32 vertices in all.
        Assert.Equal(8 * 4, vh.vertexCount);
        Key(ui, Engine.Key.Tab);
        var b = ((RectTransform)buttons["B"].transform).GetScreenRect();
        // The ring object fetched before the Tab is read again, so it has to be moved and not
        // replaced. Its left edge must lie in the gap between A and B.
        Assert.True(ring.rectTransform.GetScreenRect().xMin > a.xMax, "moved to B");
        Assert.True(ring.rectTransform.GetScreenRect().xMin < b.xMin);
    }

    [Fact]
    public void HoverAndFocus_TintTheButton_PressedTintsDeeper()
    {
        var (ui, buttons, _) = Menu();
        using var _u = ui;
        var a = buttons["A"];
        Assert.Equal(a.normalColor, a.stateColor);
        // The middle of A, which spans x 100 to 300 and y 1500 to 1600.
        ui.Input.MoveTo(new Vector2(200, 1550)); ui.Input.EndFrame(); ui.Frame();
        Assert.True(a.isHovered);
        Assert.Equal(a.highlightedColor, a.stateColor);
        Assert.True(a.highlightedColor.r < 0.95f, "a hover that shows on a white button");
        ui.Input.MoveTo(new Vector2(900, 100)); ui.Input.EndFrame(); ui.Frame();
        Assert.Equal(a.normalColor, a.stateColor);
        Key(ui, Engine.Key.Tab);
        // The keyboard focus uses the same tint as hovering, now with the pointer away from the
        // button.
        Assert.Equal(a.highlightedColor, a.stateColor);
        // Compares the two colours directly; no press is made here.
        Assert.True(a.pressedColor.r < a.highlightedColor.r);
    }

    [Fact]
    public void Gamepad_DpadMovesTheFocus_ConfirmPresses_BackPressesTheCloseButton()
    {
        var (ui, buttons, pressed) = Menu();
        using var _u = ui;
        // E is never focused in this test, so its entry in the log shows that the back button
        // finds it by this flag.
        buttons["E"].isCancel = true;
        // Like the first arrow key, the first D-pad press just shows the focus on A; the next one
        // moves it.
        Pad(ui, GamepadButton.DpadDown);
        Assert.Equal("A", Focused(ui));
        Pad(ui, GamepadButton.DpadRight);
        Pad(ui, GamepadButton.FaceDown);
        Pad(ui, GamepadButton.FaceRight);
        Assert.Equal(new[] { "B", "E" }, pressed);
    }

    [Fact]
    public void AHeldDirection_Repeats_AfterADelay_AndTheStickStepsLikeTheDpad()
    {
        var (ui, _, _) = Menu();
        using var _u = ui;
        Key(ui, Engine.Key.Tab); // A
        // Held down without the Key helper, whose release would end the repeat before it starts.
        ui.Input.KeyDown(Engine.Key.Down); ui.Input.EndFrame();
        // Two frames with the key down give a single step, A to C, since the delay has not yet
        // passed.
        ui.Host.AdvanceFrames(2);
        Assert.Equal("C", Focused(ui));
        // Just past the delay a repeat moves on to E. It is the bottom button, so further repeats
        // would leave the focus there.
        ui.Host.Advance(FocusNavigator.RepeatDelay + 0.05f);
        Assert.Equal("E", Focused(ui));
        // Released before the stick is used, so the steps below come from the stick alone.
        ui.Input.KeyUp(Engine.Key.Down); ui.Input.EndFrame(); ui.Frame();

        // A positive y pushes the stick up, so the focus goes from E back to C.
        ui.Input.GamepadStick(new Vector2(0f, 0.9f)); ui.Input.EndFrame(); ui.Frame();
        Assert.Equal("C", Focused(ui));
        ui.Input.GamepadStick(new Vector2(0.3f, 0.1f)); ui.Input.EndFrame(); ui.Frame(); // back near the middle
        ui.Input.GamepadStick(new Vector2(0.95f, 0f)); ui.Input.EndFrame(); ui.Frame();
        Assert.Equal("D", Focused(ui));
    }

    [Fact]
    public void AFocusedTextField_KeepsSpaceArrowsAndEnter_OnlyTabLeavesIt()
    {
        var (ui, buttons, pressed) = Menu();
        using var _u = ui;
        // With a default button present, an Enter that slipped past the field would show up in the
        // log of presses.
        buttons["E"].isDefault = true;
        // Placed above row A, so it is first in reading order and the first Tab reaches it.
        var fieldImage = ui.Box("Field", new Vector2(100, 1700), new Vector2(600, 100));
        var text = ui.Box("Text", Vector2.Zero, new Vector2(600, 100), fieldImage.transform).gameObject;
        GameObject.Destroy(text.GetComponent<Image>());
        // A frame runs between destroying the box's Image and adding the Text, so the removal can
        // take effect first.
        ui.Frame();
        var t = text.AddComponent<Text>();
        var field = fieldImage.gameObject.AddComponent<InputField>(f => f.textComponent = t);
        ui.Frame();

        Key(ui, Engine.Key.Tab);
        Assert.Equal("Field", Focused(ui));
        Assert.True(field.isFocused);
        // The key press and the typed character are separate inputs: the key must count as used,
        // while the character goes into the field.
        ui.Input.KeyDown(Engine.Key.Space); ui.Input.Type(" "); ui.Input.EndFrame(); ui.Frame();
        Assert.True(ui.Events.keyboardUsed);
        ui.Input.KeyUp(Engine.Key.Space); ui.Input.Type("x"); ui.Input.EndFrame(); ui.Frame();
        Key(ui, Engine.Key.Down);
        // Both typed characters arrived, and the Down key neither changed the text nor moved the
        // focus.
        Assert.Equal(" x", field.text);
        Assert.Equal("Field", Focused(ui));

        ui.Input.KeyDown(Engine.Key.Enter); ui.Input.EndFrame(); ui.Frame();
        // Editing ends, but the field stays the selected object, which is why the next Enter
        // starts editing it again.
        Assert.False(field.isFocused);
        Assert.True(ui.Events.keyboardUsed); // the game's Enter shortcut leaves it alone
        ui.Input.KeyUp(Engine.Key.Enter); ui.Input.EndFrame(); ui.Frame();
        Assert.Empty(pressed); // and the default button was not pressed

        Key(ui, Engine.Key.Enter);
        Assert.True(field.isFocused); // Enter on the field edits again
        Key(ui, Engine.Key.Tab);
        Assert.False(field.isFocused);
        Assert.Equal("A", Focused(ui));
        // Covers the whole test: neither Space nor any of the Enters reached a button, the default
        // one included.
        Assert.Empty(pressed);
    }
}
