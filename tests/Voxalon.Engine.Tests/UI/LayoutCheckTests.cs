/*
 * Builds small UI trees, runs a frame so that positions are settled, and asks UILayoutCheck which
 * problems it finds. The first tests cover the rules themselves: controls off the screen,
 * overlapping controls and text that is clipped. One test sends a snapshot through JSON and
 * expects the same findings. The last two use the checker as a judge of FitInParent and
 * ReferenceFrame, which must keep oversized content inside the canvas. Unless a test says
 * otherwise the canvas is 1080 by 1920 units, with box positions counted from the bottom left.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

/// <summary>The layout rules over a UI tree, and the fitting that keeps cards and full-screen layouts inside small canvases.</summary>
public class LayoutCheckTests
{
    private static Button Press(UiTestScene s, string name, Vector2 at, Vector2 size, Transform? parent = null)
        => s.Box(name, at, size, parent).gameObject.AddComponent<Button>();

    /// <summary>
    /// Each row breaks one rule at most, since the kinds found must equal the expected one exactly.
    /// In the overlap row the boxes share x 250 to 300 and y 150 to 200; in the first off-screen
    /// row the right edge is 1000 + 200 = 1200, past 1080.
    /// </summary>
    [Theory]
    // kind expected, first box (x, y, w, h), second box
    [InlineData("", 100, 100, 200, 100, 400, 100, 200, 100)]                   // apart
    [InlineData("", 100, 100, 200, 100, 300, 100, 200, 100)]                   // touching edges
    [InlineData("Overlap", 100, 100, 200, 100, 250, 150, 200, 100)]
    [InlineData("OffScreen", 1000, 100, 200, 100, 100, 500, 200, 100)]          // past the right edge
    [InlineData("OffScreen", 100, -40, 200, 100, 100, 500, 200, 100)]           // below the bottom
    public void Rules_FindOffScreenAndOverlappingControls(string expected, float x0, float y0, float w0, float h0, float x1, float y1, float w1, float h1)
    {
        using var s = new UiTestScene();
        Press(s, "A", new Vector2(x0, y0), new Vector2(w0, h0));
        Press(s, "B", new Vector2(x1, y1), new Vector2(w1, h1));
        s.Frame();
        var kinds = UILayoutCheck.Check(s.Host).Select(p => p.Kind.ToString()).Distinct().ToList();
        Assert.Equal(expected.Length == 0 ? new List<string>() : new List<string> { expected }, kinds);
    }

    /// <summary>
    /// Creation order sets the stacking here: Behind, then the full-canvas Backdrop, then Front.
    /// Behind and Front share the area from 150 to 400, which would count as an overlap without the
    /// Backdrop between them.
    /// </summary>
    [Fact]
    public void ControlsUnderAModalBackdrop_DoNotCountForOverlaps_NorAButtonInsideAnother()
    {
        using var s = new UiTestScene();
        Press(s, "Behind", new Vector2(100, 100), new Vector2(300, 300));
        var backdrop = Press(s, "Backdrop", Vector2.Zero, new Vector2(1080, 1920));
        Press(s, "Front", new Vector2(150, 150), new Vector2(300, 300));
        // Inner becomes a child of Front, found by name among the Backdrop's siblings, so its
        // overlap with Front is one of parent and child.
        Press(s, "Inner", new Vector2(10, 10), new Vector2(50, 50), backdrop.transform.parent!.Find("Front"));
        s.Frame();
        Assert.Empty(UILayoutCheck.Check(s.Host));
    }

    /// <summary>
    /// Without wrapping the 400 units of width are what run out; with wrapping it is the height of
    /// 100.
    /// </summary>
    [Theory]
    [InlineData("Short", 400f, HorizontalWrapMode.Overflow, true)]
    [InlineData("A line far too long for its box", 400f, HorizontalWrapMode.Overflow, false)]
    [InlineData("Wraps onto several lines and then runs out of room", 400f, HorizontalWrapMode.Wrap, false)]
    [InlineData("Two short lines", 400f, HorizontalWrapMode.Wrap, true)]
    public void Text_ThatDoesNotFitItsRectangle_IsClipped(string text, float width, HorizontalWrapMode wrap, bool fits)
    {
        using var s = new UiTestScene();
        var rt = s.Ui("Label");
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(width, 100f), Vector2.Zero);
        rt.gameObject.AddComponent<Text>(t => { t.text = text; t.fontSize = 48f; t.horizontalOverflow = wrap; });
        s.Frame();
        Assert.Equal(fits, !UILayoutCheck.Check(s.Host).Any(p => p.Kind == UILayoutProblemKind.TextClipped));
    }

    [Fact]
    public void Snapshot_ReadBackFromJson_GivesTheSameProblems()
    {
        using var s = new UiTestScene();
        Press(s, "A", new Vector2(100, 100), new Vector2(200, 100));
        Press(s, "B", new Vector2(250, 150), new Vector2(200, 100));
        Press(s, "C", new Vector2(1000, 100), new Vector2(200, 100));
        s.Frame();
        var snap = UILayoutCheck.Snapshot(s.Host);
        var back = UILayoutCheck.FromJson(UILayoutCheck.ToJson(snap));
        Assert.Equal(UILayoutCheck.Check(snap), UILayoutCheck.Check(back));
        // Comparing the two lists alone would also pass if both were empty. The count pins the
        // overlap of A with B and C running past the right edge.
        Assert.Equal(2, UILayoutCheck.Check(back).Count);
    }

    /// <summary>
    /// The tall card shows the margins: 3744 * 0.5 = 1872, which is 48 less than the canvas height
    /// of 1920. The offset of 300 would push even the unshrunk card past the top, to 960 + 300 +
    /// 936 = 2196, so it has to be moved as well.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1872f, 1f)]   // room: the designed size
    [InlineData(540, 960, 1872f, 1f)]     // the same canvas at half the pixels
    [InlineData(1080, 1920, 3744f, 0.5f)] // too tall: shrunk to the height less the margins
    public void FitInParent_ShrinksACardToItsParent_AndKeepsItInside(int width, int height, float cardHeight, float expectedScale)
    {
        using var s = new UiTestScene(width, height);
        var card = s.Ui("Card");
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, cardHeight), new Vector2(0f, 300f));
        card.gameObject.AddComponent<Image>();
        card.gameObject.AddComponent<FitInParent>();
        s.Frame();
        var r = card.GetScreenRect();
        float scale = s.Canvas.scaleFactor;
        // The screen rectangle is in pixels, so the canvas scale enters too: at 540 by 960 the
        // card is 900 * 0.5 = 450 wide.
        Assert.Equal(900f * expectedScale * scale, r.width, 1);
        Assert.Empty(UILayoutCheck.Check(s.Host));
    }

    [Fact]
    public void ReferenceFrame_GivesItsLayoutTheDesignedArea_InASmallerCanvas()
    {
        using var s = new UiTestScene();
        UIScale.Set(s.Host, 1.5f); // the canvas is 720 x 1280 units
        var frame = s.Ui("Frame").Stretch();
        frame.gameObject.AddComponent<ReferenceFrame>();
        var top = s.Ui("Top", frame).Place(new Vector2(0.5f, 1f), new Vector2(1000f, 200f), new Vector2(0f, -100f));
        top.gameObject.AddComponent<Image>();
        var bottom = s.Ui("Bottom", frame).Place(new Vector2(0.5f, 0f), new Vector2(1000f, 200f), new Vector2(0f, 100f));
        bottom.gameObject.AddComponent<Image>();
        s.Frame();
        // The frame keeps the designed size in its own units although the canvas offers 720 by
        // 1280, so the 1000 unit wide children still fit.
        Assert.Equal(new Vector2(1080f, 1920f), frame.rect.size);
        Assert.Empty(UILayoutCheck.Check(s.Host));
        // Without the frame both would run off the sides.
        frame.gameObject.GetComponent<ReferenceFrame>()!.enabled = false;
        // Stretching again restores a plain fill of the canvas, now 720 wide, where a centred
        // width of 1000 sticks out by 140 on both sides.
        frame.Stretch();
        s.Frame();
        Assert.Contains(UILayoutCheck.Check(s.Host), p => p.Kind == UILayoutProblemKind.OffScreen);
    }
}
