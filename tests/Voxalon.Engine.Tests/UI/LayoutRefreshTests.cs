using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

/// <summary>
/// A canvas lays out again only when something its layout reads changed: every such change must
/// show in the next frame exactly as if the scene had been built that way, and quiet frames lay out nothing.
/// </summary>
public class LayoutRefreshTests
{
    /// <summary>
    /// A bar across the top of the canvas whose group shares its width among a box, a text sized
    /// by its content and a box that starts hidden; a safe-area panel holds a text that fits its words.
    /// Every child the group sizes has a preferred width of its own (not its last size), so one
    /// layout is final and a scene changed after a layout can match one built changed.
    /// </summary>
    private sealed class Bar : IDisposable
    {
        public readonly UiTestScene ui = new();
        public readonly RectTransform bar, first, hidden;
        public readonly Text label, fitted;
        public readonly HorizontalLayoutGroup group;
        public readonly LayoutElement firstSize, labelShare;

        public Bar()
        {
            bar = ui.Ui("Bar");
            bar.anchorMin = new Vector2(0, 1); bar.anchorMax = new Vector2(1, 1); bar.pivot = new Vector2(0.5f, 1);
            bar.sizeDelta = new Vector2(0, 100);
            group = bar.gameObject.AddComponent<HorizontalLayoutGroup>(h =>
            {
                h.childControlWidth = true; h.childForceExpandWidth = true; h.childControlHeight = true; h.childForceExpandHeight = true; h.spacing = 10;
            });
            first = ui.Box("First", Vector2.Zero, new Vector2(50, 50), bar).rectTransform;
            firstSize = first.gameObject.AddComponent<LayoutElement>(l => l.preferredWidth = 120);
            label = ui.Ui("Label", bar).gameObject.AddComponent<Text>();
            label.text = "ab";
            label.fontSize = 40;
            labelShare = label.gameObject.AddComponent<LayoutElement>(l => l.flexibleWidth = 3);
            hidden = ui.Box("Hidden", Vector2.Zero, new Vector2(50, 50), bar).rectTransform;
            hidden.gameObject.AddComponent<LayoutElement>(l => l.preferredWidth = 200);
            hidden.gameObject.SetActive(false);

            var panel = ui.Ui("Panel");
            panel.gameObject.AddComponent<SafeAreaFitter>();
            var words = ui.Ui("Words", panel);
            words.anchorMin = words.anchorMax = words.pivot = Vector2.Zero;
            fitted = words.gameObject.AddComponent<Text>();
            fitted.text = "fit me";
            fitted.fontSize = 30;
            words.gameObject.AddComponent<ContentSizeFitter>(f => f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        }

        /// <summary>Where the bar, what it places and the fitted text are (a hidden or taken-away child counts as nowhere).</summary>
        public Rect[] Snapshot() => new[] { bar, first, label.rectTransform, hidden, fitted.rectTransform }
            .Select(rt => rt.gameObject.activeInHierarchy && (rt == bar || rt.parent == bar || rt == fitted.rectTransform) ? rt.GetScreenRect() : default)
            .ToArray();

        public int LayoutsRun => UIRegistry.Of(ui.Host).layoutsRun;

        public void Dispose() => ui.Dispose();
    }

    public static TheoryData<string> Changes => new()
    {
        "window resized", "safe area moved", "ui scale", "text changed", "font size", "child activated",
        "child hidden", "preferred width", "group spacing", "element disabled", "child added", "child removed",
        "sibling order", "bar height",
    };

    private static void Apply(Bar b, string change)
    {
        switch (change)
        {
            case "window resized": b.ui.Host.Screen.width = 720; b.ui.Host.Screen.height = 1600; break;
            case "safe area moved": b.ui.Host.Screen.safeArea = new Rect(40, 60, 1000, 1800); break;
            case "ui scale": UIScale.Set(b.ui.Host, 1.5f); break;
            case "text changed": b.label.text = "abcdef"; b.fitted.text = "fit me more"; break;
            case "font size": b.label.fontSize = 64; b.fitted.fontSize = 44; break;
            case "child activated": b.hidden.gameObject.SetActive(true); break;
            case "child hidden": b.first.gameObject.SetActive(false); break;
            case "preferred width": b.firstSize.preferredWidth = 400; break;
            case "group spacing": b.group.spacing = 40; break;
            case "element disabled": b.labelShare.enabled = false; break;
            case "child added":
                b.ui.Box("Added", Vector2.Zero, new Vector2(50, 50), b.bar).gameObject.AddComponent<LayoutElement>(l => l.preferredWidth = 90);
                break;
            case "child removed": b.first.SetParent(b.ui.Root); break;
            case "sibling order": b.first.SetAsLastSibling(); break;
            case "bar height": b.bar.sizeDelta = new Vector2(0, 300); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAfterTheFirstLayout_LaysOutAsIfTheSceneWereBuiltThatWay(string change)
    {
        using var built = new Bar();
        Apply(built, change);
        built.ui.Frame();
        built.ui.Frame();

        using var changed = new Bar();
        changed.ui.Frame();
        changed.ui.Frame();
        var before = changed.Snapshot();
        Apply(changed, change);
        changed.ui.Frame();

        Assert.NotEqual(before, built.Snapshot()); // the change moves something, so following it is tested
        Assert.Equal(built.Snapshot(), changed.Snapshot());
    }

    [Fact]
    public void QuietFrames_LayOutNothing_AndAChangeLaysOutUntilSettled()
    {
        using var b = new Bar();
        b.ui.Frame();
        b.ui.Frame();
        b.ui.Frame();
        int settled = b.LayoutsRun;
        for (int i = 0; i < 5; i++) b.ui.Frame();
        Assert.Equal(settled, b.LayoutsRun);

        b.label.text = "abcdef";
        b.ui.Frame();
        Assert.True(b.LayoutsRun > settled);
        b.ui.Frame();
        b.ui.Frame();
        int after = b.LayoutsRun;
        for (int i = 0; i < 5; i++) b.ui.Frame();
        Assert.Equal(after, b.LayoutsRun);
    }

    [Fact]
    public void SettingAValueItAlreadyHas_LaysOutNothing()
    {
        using var b = new Bar();
        for (int i = 0; i < 3; i++) b.ui.Frame();
        int settled = b.LayoutsRun;
        b.label.text = b.label.text;
        b.label.fontSize = b.label.fontSize;
        b.bar.sizeDelta = b.bar.sizeDelta;
        b.first.gameObject.SetActive(true);
        b.firstSize.preferredWidth = b.firstSize.preferredWidth;
        b.ui.Frame();
        Assert.Equal(settled, b.LayoutsRun);
    }
}
