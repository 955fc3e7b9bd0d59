using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Voxalon.Engine;

/// <summary>
/// One visible UI element as the screen shows it: its rectangle in window pixels from the top-left
/// (clipped by the masks above it), whether the pointer can press it, whether it is a modal
/// backdrop (a hit area over nearly the whole window), and for text whether it fits its rectangle.
/// </summary>
public sealed record UIElementRect(
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("x")] float X,
    [property: JsonPropertyName("y")] float Y,
    [property: JsonPropertyName("width")] float Width,
    [property: JsonPropertyName("height")] float Height,
    [property: JsonPropertyName("interactive")] bool Interactive,
    [property: JsonPropertyName("modal")] bool Modal,
    [property: JsonPropertyName("textFits")] bool TextFits,
    [property: JsonPropertyName("text")] string? Text)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
}

/// <summary>What the screen showed at one moment: the window size and its visible elements in draw order.</summary>
public sealed record UILayoutSnapshot(
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height,
    [property: JsonPropertyName("elements")] IReadOnlyList<UIElementRect> Elements);

public enum UILayoutProblemKind { OffScreen, Overlap, TextClipped }

public readonly record struct UILayoutProblem(UILayoutProblemKind Kind, string Path, string? Other, string Detail)
{
    public override string ToString() => Other == null ? $"{Kind} {Path}: {Detail}" : $"{Kind} {Path} / {Other}: {Detail}";
}

/// <summary>
/// The rules every screen keeps at every window shape: each visible element lies inside the
/// window, no two pressable elements that the pointer can reach overlap, and text fits its
/// rectangle. Elements drawn under a modal backdrop cannot be reached, so only the front layer's
/// controls count for overlaps.
/// </summary>
public static class UILayoutCheck
{
    /// <summary>Pixels an element may stick out or two controls may share before it counts (rounding, outlines).</summary>
    public const float TolerancePixels = 1.5f;
    /// <summary>Below this alpha an element is not seen.</summary>
    public const float VisibleAlpha = 0.02f;
    /// <summary>A hit area covering this share of the window in both directions is a backdrop, not a control.</summary>
    public const float ModalCoverage = 0.9f;

    private static readonly JsonSerializerOptions _json = new() { WriteIndented = false };

    /// <summary>The visible elements of every enabled root canvas of the host, laid out as they are now.</summary>
    public static UILayoutSnapshot Snapshot(GameHost host)
    {
        var list = new UIDrawList();
        list.Build(host);
        var screen = host.Screen;
        var paths = new Dictionary<Transform, string>();
        var result = new List<UIElementRect>();
        foreach (var it in list.items)
        {
            var g = it.graphic;
            float alpha = it.alpha * g.color.a;
            bool interactive = it.blocksRaycasts && it.alpha > VisibleAlpha && IsPressable(g.gameObject);
            bool hitArea = g.raycastTarget && it.blocksRaycasts && it.alpha > VisibleAlpha;
            if (alpha <= VisibleAlpha && !interactive && !hitArea) continue;
            if (Bleeds(g.transform)) continue;
            var r = UIDrawList.ScreenBounds(it.rect, it.localToScreen);
            if (it.hasClip) r = UIDrawList.Intersect(r, it.clip);
            if (r.width <= 0.5f || r.height <= 0.5f) continue;
            bool modal = hitArea && r.width >= screen.width * ModalCoverage && r.height >= screen.height * ModalCoverage;
            string kind = g is Text ? "text" : interactive ? KindOf(g.gameObject) : "image";
            bool fits = true;
            string? text = null;
            if (g is Text t && !string.IsNullOrEmpty(t.text))
            {
                text = t.text;
                // A text inside a scroll view is meant to be cut by its viewport; only its own rectangle counts.
                fits = TextFits(t, it.rect.size);
            }
            else if (g is Text) continue;
            // Seen-through hit areas (alpha 0) count for reaching, not for being on screen.
            if (alpha <= VisibleAlpha && !modal && !interactive) continue;
            result.Add(new UIElementRect(PathOf(g.transform, paths), kind, r.x, screen.height - r.yMax, r.width, r.height, interactive, modal, fits, text));
        }
        return new UILayoutSnapshot(screen.width, screen.height, result);
    }

    /// <summary>The problems of the host's screen as it is now.</summary>
    public static List<UILayoutProblem> Check(GameHost host) => Check(Snapshot(host));

    /// <summary>The problems of a snapshot (taken here or read back from a file).</summary>
    public static List<UILayoutProblem> Check(UILayoutSnapshot s)
    {
        var problems = new List<UILayoutProblem>();
        var els = s.Elements;
        int front = 0;
        for (int i = 0; i < els.Count; i++) if (els[i].Modal) front = i;
        for (int i = 0; i < els.Count; i++)
        {
            var e = els[i];
            // A layer covering the whole window (a dim, a backdrop) loses nothing where it runs past the edges.
            if (e.Modal || Covers(e, s)) continue;
            if (e.X < -TolerancePixels || e.Y < -TolerancePixels || e.XMax > s.Width + TolerancePixels || e.YMax > s.Height + TolerancePixels)
                problems.Add(new UILayoutProblem(UILayoutProblemKind.OffScreen, e.Path, null,
                    $"{Describe(e)} leaves the {s.Width}x{s.Height} window"));
            if (!e.TextFits)
                problems.Add(new UILayoutProblem(UILayoutProblemKind.TextClipped, e.Path, null, $"\"{Clip(e.Text)}\" does not fit {Describe(e)}"));
        }
        for (int i = front; i < els.Count; i++)
        {
            var a = els[i];
            if (!a.Interactive || a.Modal) continue;
            for (int j = i + 1; j < els.Count; j++)
            {
                var b = els[j];
                if (!b.Interactive || b.Modal || IsAncestor(a.Path, b.Path) || IsAncestor(b.Path, a.Path)) continue;
                float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
                float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                if (w > TolerancePixels && h > TolerancePixels)
                    problems.Add(new UILayoutProblem(UILayoutProblemKind.Overlap, a.Path, b.Path, $"{Describe(a)} and {Describe(b)} share {w:0}x{h:0} px"));
            }
        }
        return problems;
    }

    public static string ToJson(UILayoutSnapshot s) => JsonSerializer.Serialize(s, _json);

    public static UILayoutSnapshot FromJson(string json)
        => JsonSerializer.Deserialize<UILayoutSnapshot>(json, _json) ?? throw new FormatException("The file holds no UI snapshot.");

    /// <summary>Whether the text, at the size its best fit settles on, fits inside its rectangle.</summary>
    public static bool TextFits(Text t, Vector2 size)
    {
        var layout = t.GetLayout(size);
        if (!layout.fits) return false;
        return layout.contentWidth <= size.X + 0.5f;
    }

    private static bool Covers(UIElementRect e, UILayoutSnapshot s)
        => e.X <= TolerancePixels && e.Y <= TolerancePixels && e.XMax >= s.Width - TolerancePixels && e.YMax >= s.Height - TolerancePixels;

    private static bool Bleeds(Transform t)
    {
        for (Transform? p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<BleedsOffScreen>() != null) return true;
        return false;
    }

    private static bool IsPressable(GameObject go)
    {
        var comps = go.AllComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable { enabled: true } sel && sel.IsInteractable()) return true;
        return false;
    }

    private static string KindOf(GameObject go)
    {
        foreach (var c in go.AllComponents)
            switch (c)
            {
                case Toggle: return "toggle";
                case InputField: return "field";
                case Selectable: return "button";
            }
        return "image";
    }

    private static bool IsAncestor(string a, string b) => b.Length > a.Length && b.StartsWith(a, StringComparison.Ordinal) && b[a.Length] == '/';

    private static string Describe(UIElementRect e)
        => string.Create(CultureInfo.InvariantCulture, $"{e.Kind} at ({e.X:0},{e.Y:0}) {e.Width:0}x{e.Height:0}");

    private static string Clip(string? s) => s == null ? "" : s.Length <= 40 ? s.Replace('\n', ' ') : s[..40].Replace('\n', ' ') + "...";

    /// <summary>Names from the root down; a name shared by siblings gets its index.</summary>
    private static string PathOf(Transform t, Dictionary<Transform, string> known)
    {
        if (known.TryGetValue(t, out var p)) return p;
        var parent = t.parent;
        string name = t.gameObject.name;
        if (parent != null)
        {
            int same = 0, index = 0;
            for (int i = 0; i < parent.childCount; i++)
            {
                var c = parent.GetChild(i);
                if (c.gameObject.name != name) continue;
                if (c == t) index = same;
                same++;
            }
            if (same > 1) name = name + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
            p = PathOf(parent, known) + "/" + name;
        }
        else p = name;
        known[t] = p;
        return p;
    }
}
