/*
 * Checks where rectangles land on screen, from one anchored child up to groups that place and size
 * their children. Each test builds a UiTestScene, sets anchors, sizes or layout components, and
 * compares exact screen rectangles, with the origin at the bottom left and y going up. Plain
 * anchor and canvas-scale results are read straight after setting them, while whatever a group or
 * fitter decides is read only after ui.Frame() has run the layout. Row builds the scene that the
 * group tests share, and its caller disposes it.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

public class LayoutTests
{
    private static Rect ScreenRect(RectTransform rt) => rt.GetScreenRect();

    /// <summary>
    /// A point anchor gives a position and sizeDelta is the whole size: centre anchors put the
    /// first case at 40 + 500 - 50 = 490. Stretched anchors make sizeDelta a difference from the
    /// parent, so -40 gives 1000 - 40 = 960 wide. The last case mixes both: full width, with 80
    /// high hanging from the top edge, 560 - 80 = 480.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect in a 1000 x 500 parent at (40, 60)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 285f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 50f, 80f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 930f, 490f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 40f, 60f, 1000f, 500f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 60f, 70f, 960f, 480f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 40f, 480f, 1000f, 80f)]
    public void Anchors_PivotAndSize_PlaceTheRectangleInItsParent(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sX, float sY,
        float x, float y, float w, float h)
    {
        using var ui = new UiTestScene();
        var parent = ui.Box("Parent", new Vector2(40, 60), new Vector2(1000, 500)).rectTransform;
        var rt = ui.Ui("Child", parent);
        rt.anchorMin = new Vector2(aMinX, aMinY); rt.anchorMax = new Vector2(aMaxX, aMaxY);
        rt.pivot = new Vector2(pX, pY); rt.anchoredPosition = new Vector2(posX, posY); rt.sizeDelta = new Vector2(sX, sY);

        var r = ScreenRect(rt);
        Assert.Equal(new Rect(x, y, w, h), r);
        Assert.Equal(w, rt.rect.width, 3);
        // The local rect is measured from the pivot, so its left edge is minus the pivot's share
        // of the width: pivot 1 and width 100 give -100.
        Assert.Equal(-pX * w, rt.rect.x, 3);
    }

    [Fact]
    public void Stretch_WithInsets_KeepsTheInsetsWhenTheParentResizes()
    {
        using var ui = new UiTestScene();
        var parent = ui.Box("Parent", Vector2.Zero, new Vector2(400, 300)).rectTransform;
        // The insets go left, bottom, right, top, so the width is 400 - 10 - 30 = 360 and the
        // height 300 - 20 - 40 = 240.
        var rt = ui.Ui("Child", parent).Stretch(10, 20, 30, 40);
        Assert.Equal(new Rect(10, 20, 360, 240), ScreenRect(rt));
        parent.sizeDelta = new Vector2(800, 600);
        Assert.Equal(new Rect(10, 20, 760, 540), ScreenRect(rt));
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        // offsetMax runs from the parent's upper right corner to the child's, so insets on those
        // sides come out negative.
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    /// <summary>
    /// The reference is 1080 x 1920. Expand takes the smaller of the two ratios, so the canvas is
    /// at least the reference size on both axes: 1280 x 720 gives min(1.185, 0.375) = 0.375 and a
    /// width of 1280 / 0.375 = 3413.33. MatchWidth uses 1280 / 1080 whatever the height, which
    /// leaves only 720 / 1.18519 = 607.5 units upwards.
    /// </summary>
    [Theory]
    [InlineData(540, 960, CanvasScaleMode.Expand, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, CanvasScaleMode.Expand, 1f, 1080f, 1920f)]
    [InlineData(1280, 720, CanvasScaleMode.Expand, 0.375f, 3413.33f, 1920f)]
    [InlineData(540, 1200, CanvasScaleMode.Expand, 0.5f, 1080f, 2400f)]
    [InlineData(1280, 720, CanvasScaleMode.MatchWidth, 1.18519f, 1080f, 607.5f)]
    [InlineData(1280, 720, CanvasScaleMode.MatchHeight, 0.375f, 3413.33f, 1920f)]
    public void Canvas_ScalesFromTheReferenceResolution(int w, int h, CanvasScaleMode mode, float scale, float cw, float ch)
    {
        using var ui = new UiTestScene(w, h);
        ui.Canvas.scaleMode = mode;
        Assert.Equal(scale, ui.Canvas.scaleFactor, 4);
        Assert.Equal(cw, ui.Canvas.canvasSize.X, 1);
        Assert.Equal(ch, ui.Canvas.canvasSize.Y, 1);
        var p = new Vector2(123, 456);
        Assert.Equal(p, ui.Canvas.CanvasToScreen(ui.Canvas.ScreenToCanvas(p)));
    }

    [Fact]
    public void HalfSizeWindow_PutsCanvasUnitsAtHalfAPixel()
    {
        using var ui = new UiTestScene(540, 960);
        var img = ui.Box("B", new Vector2(100, 200), new Vector2(300, 100));
        Assert.Equal(new Rect(50, 100, 150, 50), ScreenRect(img.rectTransform));
        // The caller supplies the array of four; it is filled from the lower left, then upper
        // left, upper right and lower right.
        var corners = new Vector2[4];
        img.rectTransform.GetWorldCorners(corners);
        Assert.Equal(new Vector2(50, 100), corners[0]);
        Assert.Equal(new Vector2(50, 150), corners[1]);
        Assert.Equal(new Vector2(200, 150), corners[2]);
        Assert.Equal(new Vector2(200, 100), corners[3]);
    }

    [Fact]
    public void Scale_AppliesAboutThePivot()
    {
        using var ui = new UiTestScene();
        var img = ui.Box("B", new Vector2(100, 100), new Vector2(200, 100));
        img.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // With the pivot moved to the middle, this position keeps the unscaled box at (100, 100)
        // to (300, 200). Halving it about (200, 150) then gives 100 x 50 starting at (150, 125).
        img.rectTransform.anchoredPosition = new Vector2(200, 150);
        img.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new Rect(150, 125, 100, 50), ScreenRect(img.rectTransform));
    }

    [Fact]
    public void SafeAreaFitter_FollowsTheScreensSafeArea()
    {
        using var ui = new UiTestScene(1080, 1920);
        ui.Host.Screen.safeArea = new Rect(0, 60, 1080, 1760);
        var rt = ui.Ui("Safe").Stretch();
        rt.gameObject.AddComponent<SafeAreaFitter>();
        // The fitter's result is read after a frame; until then the rectangle has only the
        // full-canvas stretch it was given above.
        ui.Frame();
        Assert.Equal(new Rect(0, 60, 1080, 1760), ScreenRect(rt));
    }

    /// <summary>
    /// Builds a 1000 x 400 group at the origin with one child per width, each half as high as it is
    /// wide, and runs one frame so that the children are placed on return. T picks the direction of
    /// the group. The scene is handed over undisposed, so each caller must dispose it.
    /// </summary>
    private static (UiTestScene ui, RectTransform group, List<RectTransform> kids) Row<T>(Action<T> setup, params float[] widths)
        where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var ui = new UiTestScene();
        var g = ui.Box("Group", new Vector2(0, 0), new Vector2(1000, 400)).rectTransform;
        g.gameObject.AddComponent<T>(setup);
        var kids = new List<RectTransform>();
        foreach (var w in widths)
        {
            var k = ui.Box("Kid", Vector2.Zero, new Vector2(w, w / 2), g).rectTransform;
            kids.Add(k);
        }
        ui.Frame();
        return (ui, g, kids);
    }

    [Fact]
    public void HorizontalGroup_PlacesChildrenInOrderWithPaddingAndSpacing()
    {
        var (ui, _, kids) = Row<HorizontalLayoutGroup>(h => { h.padding = new RectOffset(20, 10, 30, 0); h.spacing = 15; }, 100, 200, 50);
        // A deconstructed tuple can't be declared with using, so a second variable takes over the
        // disposal.
        using var _ui = ui;
        // Upper-left alignment: x from the left padding, y below the top padding (group height 400).
        Assert.Equal(new Rect(20, 400 - 30 - 50, 100, 50), ScreenRect(kids[0]));
        // 135 is the left padding 20, the first child's 100 and the spacing 15; the next child
        // starts at 135 + 200 + 15 = 350.
        Assert.Equal(new Rect(135, 400 - 30 - 100, 200, 100), ScreenRect(kids[1]));
        Assert.Equal(new Rect(350, 400 - 30 - 25, 50, 25), ScreenRect(kids[2]));
    }

    [Fact]
    public void VerticalGroup_ControlsAndExpandsWidths_AndCentresTheBlock()
    {
        var (ui, _, kids) = Row<VerticalLayoutGroup>(v =>
        {
            // Only widths are controlled, so both children become 1000 - 40 = 960 wide but keep
            // their heights. The 200 left over upwards is split evenly, which puts the top of the
            // block at 400 - 20 - 100 = 280.
            v.spacing = 10; v.padding = RectOffset.All(20); v.childAlignment = TextAnchor.MiddleCenter;
            v.childControlWidth = true; v.childForceExpandWidth = true;
        }, 100, 200);
        using var _ui = ui;
        // Heights 50 and 100 plus spacing 10: a block of 160 centred in the 360 inside the padding.
        Assert.Equal(new Rect(20, 400 - 20 - 100 - 50, 960, 50), ScreenRect(kids[0]));
        Assert.Equal(new Rect(20, 400 - 20 - 100 - 50 - 10 - 100, 960, 100), ScreenRect(kids[1]));
    }

    [Fact]
    public void ControlledSizes_ShareTheFreeSpaceByFlexibleWeights()
    {
        var (ui, _, kids) = Row<HorizontalLayoutGroup>(h => { h.childControlWidth = true; h.childControlHeight = true; h.childForceExpandHeight = true; }, 100, 100, 100);
        using var _ui = ui;
        // The elements arrive after Row's first layout, so a second frame has to apply them.
        // Preferred widths come first and the weights divide the rest: 100 + 800 / 4 = 300 and 100
        // + 800 * 3 / 4 = 700.
        kids[0].gameObject.AddComponent<LayoutElement>(l => { l.preferredWidth = 100; l.flexibleWidth = 1; });
        kids[1].gameObject.AddComponent<LayoutElement>(l => { l.preferredWidth = 100; l.flexibleWidth = 3; });
        kids[2].gameObject.AddComponent<LayoutElement>(l => l.ignoreLayout = true);
        kids[2].anchoredPosition = new Vector2(900, 0);
        // Taken after the move to 900, so the comparison shows that the group doesn't pull the
        // ignored child back into the row. Its width isn't counted either, or less than 800 would
        // be free.
        var before = ScreenRect(kids[2]);
        ui.Frame();
        // 800 free: a quarter to the first, three quarters to the second; the ignored one is left alone.
        Assert.Equal(new Rect(0, 0, 300, 400), ScreenRect(kids[0]));
        Assert.Equal(new Rect(300, 0, 700, 400), ScreenRect(kids[1]));
        Assert.Equal(before, ScreenRect(kids[2]));
    }

    [Fact]
    public void Group_RelaysOutWhenAChildIsHiddenOrResized()
    {
        var (ui, _, kids) = Row<HorizontalLayoutGroup>(h => h.spacing = 10, 100, 100, 100);
        using var _ui = ui;
        Assert.Equal(220f, ScreenRect(kids[2]).x);
        // A hidden child gives up its spacing along with its width, so the third moves from 2 *
        // (100 + 10) = 220 to 110.
        kids[0].gameObject.SetActive(false);
        ui.Frame();
        Assert.Equal(110f, ScreenRect(kids[2]).x);
        // This group doesn't control widths, so it reads the child's own size, and the next child
        // starts at 300 + 10.
        kids[1].sizeDelta = new Vector2(300, 50);
        ui.Frame();
        Assert.Equal(310f, ScreenRect(kids[2]).x);
    }

    [Fact]
    public void ContentSizeFitter_GrowsToTheGroupsPreferredHeight()
    {
        using var ui = new UiTestScene();
        var content = ui.Ui("Content");
        // Both vertical anchors are at the top, so the height is sizeDelta.Y alone. It starts at
        // zero, and the 240 expected below can come only from the fitter reading the group's
        // preferred height.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.gameObject.AddComponent<VerticalLayoutGroup>(v => { v.spacing = 10; v.padding = new RectOffset(0, 0, 5, 5); });
        content.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        for (int i = 0; i < 4; i++) ui.Box("Row", Vector2.Zero, new Vector2(100, 50), content);
        ui.Frame();
        Assert.Equal(5 + 4 * 50 + 3 * 10 + 5, content.rect.height, 3);
    }
}
