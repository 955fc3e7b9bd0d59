/*
 * Checks the geometry that images emit, the hit area of a partly filled image, the alpha and clip
 * the draw list works out, and what cloning does to button listeners. The mesh tests pass
 * PopulateMesh an explicit rectangle, so their expected corners come from that rectangle and not
 * from the 200 by 100 box made by MakeImage. Where coverage matters, Area reduces the triangles to
 * one number to compare with the expected size. The other tests work through the scene's raycasts,
 * taps or host tree, and each test disposes its own scene.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// Adds half the absolute cross product of two edges per triangle, so winding order does not
    /// matter. Overlapping triangles count twice, so a doubled patch changes the sum just as a gap
    /// does.
    /// </summary>
    private static float Area(VertexHelper vh)
    {
        float a = 0;
        for (int i = 0; i < vh.indices.Count; i += 3)
        {
            var p0 = vh.vertices[vh.indices[i]].position; var p1 = vh.vertices[vh.indices[i + 1]].position; var p2 = vh.vertices[vh.indices[i + 2]].position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) / 2f;
        }
        return a;
    }

    private static Image MakeImage(UiTestScene ui, Sprite? sprite)
    {
        var img = ui.Box("I", Vector2.Zero, new Vector2(200, 100));
        img.sprite = sprite;
        return img;
    }

    /// <summary>
    /// The border reads left, bottom, right, top. The inner cuts therefore fall at 10 and 200 - 14
    /// = 186 across, and at 12 and 100 - 16 = 84 upwards.
    /// </summary>
    [Fact]
    public void Sliced_KeepsTheBordersAndStretchesTheMiddle()
    {
        using var ui = new UiTestScene();
        var tex = new Texture2D("t", 64, 64);
        var img = MakeImage(ui, new Sprite("s", tex, new Rect(0, 0, 64, 64), null, new Vector4(10, 12, 14, 16)));
        img.type = Image.Type.Sliced;
        var vh = new VertexHelper();
        img.PopulateMesh(vh, new Rect(0, 0, 200, 100));
        // Nine patches with four vertices apiece: patches that shared corners would fail this
        // count.
        Assert.Equal(9 * 4, vh.vertexCount);
        var xs = vh.vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        var ys = vh.vertices.Select(v => v.position.Y).Distinct().OrderBy(y => y).ToArray();
        Assert.Equal(new[] { 0f, 10f, 186f, 200f }, xs);
        Assert.Equal(new[] { 0f, 12f, 84f, 100f }, ys);
        // The bottom-left corner samples the sprite's bottom-left border region (v grows downwards).
        var bl = vh.vertices.First(v => v.position == Vector2.Zero);
        Assert.Equal(new Vector2(0, 1), bl.uv);
        Assert.Equal(200f * 100f, Area(vh), 1);
    }

    /// <summary>
    /// The side borders want 30 + 30 = 60 units but the rectangle is 40 wide, so both scale by 40 /
    /// 60 and meet at x = 20.
    /// </summary>
    [Fact]
    public void Sliced_BordersShrinkTogether_WhenTheRectangleIsSmaller()
    {
        using var ui = new UiTestScene();
        var img = MakeImage(ui, new Sprite("s", new Texture2D("t", 64, 64), new Rect(0, 0, 64, 64), null, new Vector4(30, 30, 30, 30)));
        img.type = Image.Type.Sliced;
        var vh = new VertexHelper();
        img.PopulateMesh(vh, new Rect(0, 0, 40, 100));
        Assert.Contains(vh.vertices, v => v.position.X == 20f);
        Assert.DoesNotContain(vh.vertices, v => v.position.X > 40f);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, Image.Origin.Left, 0.25f)]
    [InlineData(Image.FillMethod.Horizontal, Image.Origin.Right, 0.6f)]
    [InlineData(Image.FillMethod.Vertical, Image.Origin.Bottom, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, Image.Origin.Top, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, Image.Origin.Bottom, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, Image.Origin.Right, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, Image.Origin.Left, 1f)]
    public void Filled_CoversTheFilledFraction(Image.FillMethod method, Image.Origin origin, float amount)
    {
        using var ui = new UiTestScene();
        var img = MakeImage(ui, null);
        img.type = Image.Type.Filled; img.fillMethod = method; img.fillOrigin = origin; img.fillAmount = amount;
        var vh = new VertexHelper();
        // A square, so each quarter turn of the clock sweeps a quarter of the area (the sweep is by angle).
        img.PopulateMesh(vh, new Rect(0, 0, 100, 100));
        Assert.Equal(10000f * amount, Area(vh), 0);
    }

    /// <summary>
    /// The fill method and origin are left unset, so the test also relies on the defaults filling
    /// from the left: half of 200 covers x from 0 to 100.
    /// </summary>
    [Fact]
    public void HorizontalFill_IsHitOnlyWhereFilled()
    {
        using var ui = new UiTestScene();
        var img = MakeImage(ui, null);
        img.type = Image.Type.Filled; img.fillAmount = 0.5f;
        var hits = new List<RaycastResult>();
        ui.Events.RaycastAll(new Vector2(50, 50), hits);
        Assert.Single(hits);
        // The list still holds the first hit here, so RaycastAll has to clear it for the next
        // check to pass.
        ui.Events.RaycastAll(new Vector2(150, 50), hits);
        Assert.Empty(hits);
    }

    /// <summary>
    /// The square sprite grows to the height of 100, and the 100 units of width left over are split
    /// into 50 on each side.
    /// </summary>
    [Fact]
    public void PreserveAspect_CentresTheSpriteInsideTheRectangle()
    {
        using var ui = new UiTestScene();
        var img = MakeImage(ui, new Sprite("s", new Texture2D("t", 50, 50), new Rect(0, 0, 50, 50)));
        img.preserveAspect = true;
        Assert.Equal(new Rect(50, 0, 100, 100), img.DrawRect(new Rect(0, 0, 200, 100)));
    }

    /// <summary>
    /// On both axes Outer spans 0 to 400 and Inner 200 to 600, so the shared clip runs from 200 to
    /// 400. The alphas give 0.5 * 0.5 = 0.25.
    /// </summary>
    [Fact]
    public void DrawList_MultipliesGroupAlphas_AndIntersectsMasks()
    {
        using var ui = new UiTestScene();
        var outer = ui.Box("Outer", Vector2.Zero, new Vector2(400, 400));
        outer.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        outer.gameObject.AddComponent<RectMask2D>();
        var inner = ui.Box("Inner", new Vector2(200, 200), new Vector2(400, 400), outer.transform);
        inner.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        inner.gameObject.AddComponent<RectMask2D>();
        var leaf = ui.Box("Leaf", Vector2.Zero, new Vector2(10, 10), inner.transform);
        var list = new UIDrawList();
        list.Build(ui.Host);
        var item = list.items.Single(i => i.graphic == leaf);
        Assert.Equal(0.25f, item.alpha, 4);
        Assert.True(item.hasClip);
        Assert.Equal(new Rect(200, 200, 200, 200), item.clip);
        Assert.Equal(new[] { "Outer", "Inner", "Leaf" }, list.items.Select(i => i.graphic.name));
    }

    /// <summary>
    /// Target for the persistent listener. It is a component so that Instantiate copies it along
    /// with the button, and its own count shows which instance was pressed.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int presses;
        public void Press() => presses++;
    }

    [Fact]
    public void Instantiate_RemapsPersistentListeners_AndDropsRunTimeOnes()
    {
        using var ui = new UiTestScene();
        var template = GameObject.CreateUITemplate("Template");
        var counter = template.AddComponent<Counter>();
        var buttonGo = GameObject.CreateUI("Button", template.transform);
        ((RectTransform)buttonGo.transform).sizeDelta = new Vector2(100, 100);
        buttonGo.AddComponent<Image>();
        var button = buttonGo.AddComponent<Button>();
        // The handler takes its target as an argument instead of capturing counter; a captured
        // reference would keep pointing at the template after cloning.
        button.onClick.AddPersistentListener(counter, c => c.Press());
        int runTime = 0;
        button.onClick.AddListener(() => runTime++);

        var copy = GameObject.Instantiate(template, ui.Root);
        var copyRt = (RectTransform)copy.transform;
        // Zero anchors and pivot put the copy's corner at the origin, so the tap at (50, 50) lands
        // on its button.
        copyRt.anchorMin = copyRt.anchorMax = copyRt.pivot = Vector2.Zero;
        copyRt.sizeDelta = new Vector2(100, 100);
        ui.Frame();
        ui.Tap(new Vector2(50, 50));

        Assert.Equal(1, copy.GetComponent<Counter>()!.presses);
        Assert.Equal(0, counter.presses);
        Assert.Equal(0, runTime);
    }
}
