/*
 * Checks when world labels reach the screen and how strongly they are drawn: covering by UI,
 * fading with distance, least size and hiding. Each test takes a scene from Create, changes the
 * label, the UI or the screen, and asks Project for the labels that remain. A UI change is
 * followed by a frame before projecting, while label fields are set straight before the call. An
 * empty list means the label is not drawn at all.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

public class WorldLabelTests
{
    /// <summary>A 1080 x 1920 window, a camera at the origin looking along +z, and one label straight ahead.</summary>
    private static (UiTestScene s, WorldLabel label) Create(float distance = 10f)
    {
        // Assigned inside the scene callback, so it must not be read before the scene has been
        // built.
        WorldLabel label = null!;
        var s = new UiTestScene(extra: _ =>
        {
            new GameObject("Camera").AddComponent<Camera>(c => c.fieldOfView = 60f);
            var go = new GameObject("Tag");
            go.transform.position = new Vector3(0f, 0f, distance);
            label = go.AddComponent<WorldLabel>(l => { l.text = "Mochi"; l.offset = Vector3.Zero; l.fontSize = 30f; });
        });
        s.Frame();
        return (s, label);
    }

    /// <summary>
    /// Both lists are new on each call, yet reveal progress carries over from call to call. The
    /// default step of a whole second is long enough to finish a reveal, so only a test that passes
    /// a shorter dt sees a partial alpha.
    /// </summary>
    private static List<ProjectedLabel> Project(UiTestScene s, float dt = 1f)
    {
        var list = new UIDrawList();
        list.Build(s.Host);
        var into = new List<ProjectedLabel>();
        WorldLabels.Project(s.Host, into, list, dt);
        return into;
    }

    [Fact]
    public void APanelOverTheLabel_HidesIt_AsIfSolid_AndItComesBackOnceClear()
    {
        var (s, label) = Create();
        using var _ = s;
        Assert.Single(Project(s));

        // A see-through HUD panel over the middle of the screen, where the label hangs.
        var panel = s.Box("Panel", new Vector2(440, 900), new Vector2(200, 120));
        // The panel spans x 440 to 640 and y 900 to 1020, around the screen centre at (540, 960).
        // Its alpha of 0.55 shows that a translucent image hides the label completely.
        panel.color = Color.black.WithAlpha(0.55f);
        s.Frame();
        Assert.Empty(Project(s));

        panel.rectTransform.anchoredPosition = new Vector2(440, 1300);
        s.Frame();
        // Half the reveal time gives an alpha near 0.5; the full second in the next call completes
        // it.
        var back = Project(s, dt: WorldLabel.RevealSeconds / 2f);
        Assert.InRange(Assert.Single(back).alpha, 0.4f, 0.6f);
        Assert.Equal(1f, Assert.Single(Project(s)).alpha);
    }

    [Theory]
    [InlineData("faded group", true)]
    [InlineData("text", true)]
    [InlineData("clear image", true)]
    [InlineData("panel", false)]
    public void OnlyVisibleImagesCover(string what, bool drawn)
    {
        var (s, _) = Create();
        using var __ = s;
        var rt = s.Ui(what);
        // Spans (340, 860) to (740, 1060), so each case lies over the label and only its
        // visibility or component type decides the result.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(340, 860);
        rt.sizeDelta = new Vector2(400, 200);
        switch (what)
        {
            case "faded group": rt.gameObject.AddComponent<Image>(); rt.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0f); break;
            case "text": rt.gameObject.AddComponent<Text>(t => t.text = "3"); break;
            case "clear image": rt.gameObject.AddComponent<Image>(i => i.color = Color.clear); break;
            default: rt.gameObject.AddComponent<Image>(); break;
        }
        s.Frame();
        Assert.Equal(drawn ? 1 : 0, Project(s).Count);
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(21f, 0.5f)]
    [InlineData(19f, 0.84f)]
    [InlineData(40f, -1f)]
    public void FadesOutBetweenItsTwoDistances(float distance, float alpha)
    {
        // The expected values follow a smoothstep, not a line: at 19 the remaining share is (25 -
        // 19) / 8 = 0.75, and 3 * 0.75² - 2 * 0.75³ is about 0.84. A negative expected alpha
        // stands for no label.
        var (s, label) = Create(distance);
        using var _ = s;
        label.fadeStartDistance = 17f;
        label.fadeEndDistance = 25f;
        var p = Project(s);
        if (alpha < 0f) { Assert.Empty(p); return; }
        Assert.Equal(alpha, Assert.Single(p).alpha, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(2560, 1440)]
    public void FarAway_KeepsItsLeastHeightOnScreen(int width, int height)
    {
        var (s, label) = Create(distance: 150f);
        using var _ = s;
        s.Host.Screen.width = width;
        s.Host.Screen.height = height;
        label.minScale = 0.1f;
        label.minPixelHeight = 13f;
        // With a font size of 30, the 13 pixel minimum needs a pixelScale of at least about 0.433
        // at each resolution.
        var p = Assert.Single(Project(s));
        Assert.True(p.pixelScale * label.fontSize >= 13f - 1e-3f, $"{p.pixelScale * label.fontSize} px");
    }

    [Fact]
    public void AHiddenLabel_IsNotDrawn()
    {
        var (s, label) = Create();
        using var _ = s;
        label.hidden = true;
        Assert.Empty(Project(s));
        label.hidden = false;
        Assert.Single(Project(s));
    }
}
