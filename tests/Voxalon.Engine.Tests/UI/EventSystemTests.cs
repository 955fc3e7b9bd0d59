/*
 * Drives the UI event system with simulated pointer input and checks which objects are hit,
 * clicked, dragged or scrolled. Tests place boxes by position and size, with y growing upwards and
 * a child's position counted from its parent's corner. Raycast tests ask for the hits at a point
 * directly, while input tests queue an action, call EndFrame and then run Frame, which is when the
 * event system reacts. The last test compares the two ways of building a draw list over a grid of
 * points.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Reduces the hits to object names and keeps their order, so comparing with an array also
    /// checks which one is in front.
    /// </summary>
    private static List<string> Hits(UiTestScene ui, Vector2 p)
    {
        var results = new List<RaycastResult>();
        ui.Events.RaycastAll(p, results);
        return results.Select(r => r.gameObject.name).ToList();
    }

    [Fact]
    public void RaycastAll_ListsHitsFrontMostFirst_InDrawOrder()
    {
        using var ui = new UiTestScene();
        var back = ui.Box("Back", new Vector2(0, 0), new Vector2(500, 500));
        ui.Box("Child", new Vector2(100, 100), new Vector2(100, 100), back.transform);
        ui.Box("Front", new Vector2(50, 50), new Vector2(200, 200));
        // The point (150, 150) lies in all three: Back covers 0 to 500, Child 100 to 200 and Front
        // 50 to 250 on both axes. A child is drawn over its parent and a later sibling over both,
        // and hits come in the reverse of that order.
        Assert.Equal(new[] { "Front", "Child", "Back" }, Hits(ui, new Vector2(150, 150)));
        Assert.Equal(new[] { "Back" }, Hits(ui, new Vector2(400, 400)));
        Assert.Empty(Hits(ui, new Vector2(800, 800)));
    }

    [Fact]
    public void Raycasts_SkipNonTargets_PassThroughGroups_InactiveAndDisabled()
    {
        using var ui = new UiTestScene();
        // All five boxes cover the same area, so each one missing from the result is missing
        // because of its own setting and not its place.
        ui.Box("Back", Vector2.Zero, new Vector2(500, 500));
        ui.Box("NotTarget", Vector2.Zero, new Vector2(500, 500)).raycastTarget = false;
        var groupRoot = ui.Box("InGroup", Vector2.Zero, new Vector2(500, 500));
        var group = groupRoot.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        ui.Box("Inactive", Vector2.Zero, new Vector2(500, 500)).gameObject.SetActive(false);
        ui.Box("Disabled", Vector2.Zero, new Vector2(500, 500)).enabled = false;
        Assert.Equal(new[] { "Back" }, Hits(ui, new Vector2(10, 10)));
        // Switching the one flag back brings InGroup in front of Back, while the other three stay
        // out.
        group.blocksRaycasts = true;
        Assert.Equal(new[] { "InGroup", "Back" }, Hits(ui, new Vector2(10, 10)));
    }

    [Fact]
    public void HigherSortingOrder_CanvasIsInFront()
    {
        using var ui = new UiTestScene();
        var top = GameObject.CreateUI("TopCanvas", null).AddComponent<Canvas>(c => c.sortingOrder = 5);
        ui.Box("OnTop", Vector2.Zero, new Vector2(100, 100), top.transform);
        ui.Box("Below", Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(new[] { "OnTop", "Below" }, Hits(ui, new Vector2(50, 50)));
        // No frame runs between this change and the next raycast, so the new order has to count at
        // once.
        top.sortingOrder = -1;
        Assert.Equal(new[] { "Below", "OnTop" }, Hits(ui, new Vector2(50, 50)));
    }

    [Fact]
    public void Masks_ClipHits_ToTheViewport()
    {
        using var ui = new UiTestScene();
        var view = ui.Box("View", new Vector2(0, 0), new Vector2(200, 200));
        // With the view itself out of the hits, an empty result can come just from the mask
        // clipping Item.
        view.raycastTarget = false;
        view.gameObject.AddComponent<RectMask2D>();
        // Item spans y 150 to 250 and the view ends at 200, so 180 hits it and 230 falls in the
        // clipped part.
        ui.Box("Item", new Vector2(0, 150), new Vector2(100, 100), view.transform);
        Assert.Equal(new[] { "Item" }, Hits(ui, new Vector2(50, 180)));
        Assert.Empty(Hits(ui, new Vector2(50, 230))); // the part scrolled out of view
    }

    [Fact]
    public void PointerOverUi_AnswersTheHostsQuestion()
    {
        using var ui = new UiTestScene();
        ui.Box("Panel", Vector2.Zero, new Vector2(100, 100));
        Assert.True(UIRaycast.IsOverAny(new Vector2(50, 50)));
        Assert.False(UIRaycast.IsOverAny(new Vector2(500, 500)));
        // IsPointerOverGameObject takes no point and answers for the current pointer, so the
        // pointer must be moved and a frame run first.
        ui.Input.MoveTo(new Vector2(20, 20)); ui.Input.EndFrame(); ui.Frame();
        Assert.True(ui.Events.IsPointerOverGameObject());
    }

    /// <summary>
    /// Makes a 100 by 100 button whose log gains its name once per click, so a double click would
    /// show as two entries.
    /// </summary>
    private static (Button button, List<string> log) LoggedButton(UiTestScene ui, string name, Vector2 pos)
    {
        var log = new List<string>();
        var img = ui.Box(name, pos, new Vector2(100, 100));
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => log.Add(name));
        return (b, log);
    }

    [Fact]
    public void Click_FiresOnReleaseOverThePressedButton_NotBefore()
    {
        using var ui = new UiTestScene();
        var (b, log) = LoggedButton(ui, "A", Vector2.Zero);
        ui.Input.PointerDown(new Vector2(50, 50)); ui.Input.EndFrame(); ui.Frame();
        Assert.Empty(log);
        Assert.True(b.isPressed);
        // The release is about five pixels from the press and still over the button, which counts
        // as a click and not as a drag.
        ui.Input.PointerUp(new Vector2(55, 52)); ui.Input.EndFrame(); ui.Frame();
        Assert.Equal(new[] { "A" }, log);
        Assert.False(b.isPressed);
    }

    [Fact]
    public void ReleaseOverAnotherButton_ClicksNeither()
    {
        using var ui = new UiTestScene();
        var (_, logA) = LoggedButton(ui, "A", Vector2.Zero);
        var (_, logB) = LoggedButton(ui, "B", new Vector2(300, 0));
        ui.Input.PointerDown(new Vector2(50, 50)); ui.Input.EndFrame(); ui.Frame();
        // A spans x 0 to 100 and B 300 to 400. Press and release land on different buttons, and a
        // click needs both on the same one.
        ui.Input.PointerUp(new Vector2(350, 50)); ui.Input.EndFrame(); ui.Frame();
        Assert.Empty(logA);
        Assert.Empty(logB);
    }

    [Fact]
    public void ReleaseOffThenBackOnTheButton_StillClicks_WhileADragAwayDoesNot()
    {
        using var ui = new UiTestScene();
        var (_, log) = LoggedButton(ui, "A", Vector2.Zero);
        ui.Input.PointerDown(new Vector2(50, 50)); ui.Input.EndFrame(); ui.Frame();
        // Two pixels of movement on each axis between press and release do not spoil the click.
        ui.Input.PointerUp(new Vector2(52, 48)); ui.Input.EndFrame(); ui.Frame();
        Assert.Single(log);

        // Pressed on a button inside a scroll view: moving past the drag threshold hands the pointer to the list.
        var view = ui.Box("View", new Vector2(500, 500), new Vector2(300, 300));
        var content = ui.Ui("Content", view.transform).Stretch();
        view.gameObject.AddComponent<ScrollRect>(s => { s.content = content; s.viewport = view.rectTransform; });
        // Sits in the corner of the view, so on screen it covers 500 to 600 on both axes and holds
        // every pointer position used below.
        var inner = ui.Box("Inner", Vector2.Zero, new Vector2(100, 100), content).gameObject.AddComponent<Button>();
        int clicks = 0;
        inner.onClick.AddListener(() => clicks++);
        ui.Input.PointerDown(new Vector2(550, 550)); ui.Input.EndFrame(); ui.Frame();
        // Forty pixels of travel start a drag, which the scroll view takes over from the button.
        ui.Input.MoveTo(new Vector2(550, 590)); ui.Input.EndFrame(); ui.Frame();
        // Back within five pixels of the press and over the button, yet the release does not
        // click: a drag once begun is not undone by returning.
        ui.Input.MoveTo(new Vector2(550, 555)); ui.Input.EndFrame(); ui.Frame();
        ui.Input.PointerUp(new Vector2(550, 555)); ui.Input.EndFrame(); ui.Frame();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void NonInteractableButton_AndButtonUnderNonInteractableGroup_DoNotClick()
    {
        using var ui = new UiTestScene();
        var (b, log) = LoggedButton(ui, "A", Vector2.Zero);
        b.interactable = false;
        ui.Tap(new Vector2(50, 50));
        Assert.Empty(log);
        // The button's own flag is restored first, so in the second half the group alone keeps it
        // from clicking.
        b.interactable = true;
        b.gameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
        ui.Tap(new Vector2(50, 50));
        Assert.Empty(log);
    }

    [Fact]
    public void ClickOnALabel_ReachesTheButtonBelowIt()
    {
        using var ui = new UiTestScene();
        var (b, log) = LoggedButton(ui, "A", Vector2.Zero);
        // An image stretched over the whole button with no handler of its own; the click has to be
        // passed up to its parent, the Button.
        var label = ui.Ui("Label", b.transform).Stretch().gameObject.AddComponent<Image>();
        ui.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { "A" }, log);
    }

    /// <summary>
    /// Logs drag events in the order they arrive, with the pointer's y, so a test can compare the
    /// whole sequence at once.
    /// </summary>
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> log = new();
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add($"drag {e.position.Y}");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    [Fact]
    public void Drag_BeginsPastTheThreshold_AndEndsOnRelease()
    {
        using var ui = new UiTestScene();
        var probe = ui.Box("D", Vector2.Zero, new Vector2(300, 300)).gameObject.AddComponent<DragProbe>();
        ui.Input.PointerDown(new Vector2(100, 100)); ui.Input.EndFrame(); ui.Frame();
        // Five pixels from the press is still under the drag threshold, so nothing is logged yet.
        ui.Input.MoveTo(new Vector2(100, 105)); ui.Input.EndFrame(); ui.Frame();
        Assert.Empty(probe.log);
        // Thirty pixels from the press passes it, and this one frame yields both "begin" and the
        // first "drag".
        ui.Input.MoveTo(new Vector2(100, 130)); ui.Input.EndFrame(); ui.Frame();
        ui.Input.MoveTo(new Vector2(100, 150)); ui.Input.EndFrame(); ui.Frame();
        // Releasing where the pointer already is adds "end" and no further "drag".
        ui.Input.PointerUp(new Vector2(100, 150)); ui.Input.EndFrame(); ui.Frame();
        Assert.Equal(new[] { "begin", "drag 130", "drag 150", "end" }, probe.log);
    }

    [Fact]
    public void ScrollRect_DragMovesContent_AndNormalizedPositionCanBeSet()
    {
        using var ui = new UiTestScene();
        var view = ui.Box("View", new Vector2(0, 0), new Vector2(400, 400));
        view.gameObject.AddComponent<RectMask2D>();
        var content = ui.Ui("Content", view.transform);
        // Anchored to the view's top edge with the pivot at the top, so an anchored y of 0 shows
        // the start of the list and larger values move the content up.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        // Both vertical anchors are equal, so this is the full height: 1400 of content in a view
        // of 400 leaves 1000 to scroll.
        content.sizeDelta = new Vector2(0, 1400);
        // Clamping without inertia makes the position depend on the pointer alone, with no spring
        // or glide to wait for.
        var scroll = view.gameObject.AddComponent<ScrollRect>(s => { s.content = content; s.viewport = view.rectTransform; s.movementType = ScrollRect.MovementType.Clamped; s.inertia = false; });
        ui.Frame();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // The normalized position runs from 1 at the top to 0 at the bottom: 0 gives y = 1000 and
        // 0.5 gives 500.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(1000f, content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(500f, content.anchoredPosition.Y, 2);

        // Dragging up by 200 pixels moves the content up by 200; clamped at the end.
        ui.Input.PointerDown(new Vector2(200, 100)); ui.Input.EndFrame(); ui.Frame();
        // Starts from the 500 set above, so 200 pixels of drag give 700.
        ui.Input.MoveTo(new Vector2(200, 300)); ui.Input.EndFrame(); ui.Frame();
        Assert.Equal(700f, content.anchoredPosition.Y, 2);
        // Now 1200 pixels from the press, which would give 1700 but is held at 1000. The pointer
        // is far outside the view, and the drag goes on regardless.
        ui.Input.MoveTo(new Vector2(200, 1300)); ui.Input.EndFrame(); ui.Frame();
        ui.Input.PointerUp(new Vector2(200, 1300)); ui.Input.EndFrame(); ui.Frame();
        Assert.Equal(1000f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    /// <summary>
    /// The list built for hits at a point skips what cannot be hit there (groups that let raycasts
    /// through, masks the point is outside of); every point still hits what the full list hits.
    /// </summary>
    [Fact]
    public void ListsBuiltForHits_HitWhatTheFullListHits_AtEveryPoint()
    {
        using var ui = new UiTestScene();
        ui.Box("Back", Vector2.Zero, new Vector2(600, 600));
        var hidden = ui.Box("Hidden", new Vector2(50, 50), new Vector2(400, 400));
        hidden.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        ui.Box("UnderHidden", new Vector2(0, 0), new Vector2(100, 100), hidden.transform);
        // A child of a group that lets raycasts through, yet it takes them again through
        // ignoreParentGroups. BuildForHits therefore cannot drop everything below such a group
        // without looking further down.
        var again = ui.Box("TakesRaycastsAgain", new Vector2(150, 150), new Vector2(100, 100), ui.Ui("Wrapper", hidden.transform));
        again.gameObject.AddComponent<CanvasGroup>(g => g.ignoreParentGroups = true);
        var view = ui.Box("View", new Vector2(300, 300), new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        // Spans y 450 to 550 on screen while the view ends at 500, so the grid has points on both
        // the visible and the clipped part.
        ui.Box("InView", new Vector2(0, 150), new Vector2(100, 100), view.transform);
        ui.Box("NotTarget", new Vector2(0, 0), new Vector2(300, 300)).raycastTarget = false;

        var full = new UIDrawList();
        var forHits = new UIDrawList();
        var expected = new List<RaycastResult>();
        var actual = new List<RaycastResult>();
        int hits = 0;
        // 31 steps per axis, from 5 to 695, make 961 points. Back ends at 600, so the outer ones
        // also test a miss.
        for (int x = 5; x < 700; x += 23)
            for (int y = 5; y < 700; y += 23)
            {
                var p = new Vector2(x, y);
                full.Build(ui.Host);
                // Both result lists are reused and must be emptied, or hits from the previous
                // point would carry over.
                expected.Clear();
                full.Raycast(p, expected);
                forHits.BuildForHits(ui.Host, p);
                actual.Clear();
                forHits.Raycast(p, actual);
                Assert.Equal(expected.Select(r => r.gameObject.name), actual.Select(r => r.gameObject.name));
                // The list built for one point may leave items out but must not hold more than the
                // full one.
                Assert.True(forHits.items.Count <= full.items.Count);
                hits += expected.Count;
            }
        // Two empty lists compare as equal, so this makes sure that some points really hit
        // something.
        Assert.True(hits > 0);
        // Together with the last assert this shows that items are in fact left out; a BuildForHits
        // that simply built the full list would pass the loop above.
        Assert.Contains(full.items, i => i.graphic.name == "UnderHidden");
        forHits.BuildForHits(ui.Host, new Vector2(10, 10));
        Assert.DoesNotContain(forHits.items, i => i.graphic.name == "UnderHidden");
    }
}
