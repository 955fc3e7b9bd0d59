using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.UI;

/// <summary>Small builders for the game's screens: rects, labels, icons, panels, buttons, in one bold friendly style.</summary>
public static class UiKit
{
    /// <summary>A place as it is spoken: 1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st.</summary>
    public static string Ordinal(int n)
    {
        int lastTwo = n % 100;
        string suffix = lastTwo is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }

    public static readonly Color Ink = Color.FromHex("#1E2140");
    public static readonly Color Accent = Color.FromHex("#3DDC84");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Card = Color.FromHex("#FFFFFF");

    /// <summary>The canvas group on an animator's bone ("" = the animator's own object), if there is one.</summary>
    public static CanvasGroup? GroupAt(this Animator a, string path) => a.Bone(path)?.GetComponent<CanvasGroup>();

    /// <summary>Sets the alpha of the canvas group on an animator's bone; a bone without one is left alone.</summary>
    public static void SetGroupAlpha(this Animator a, string path, float alpha)
    {
        if (a.GroupAt(path) is { } g) g.alpha = alpha;
    }

    /// <summary>The alpha of the canvas group on an animator's bone, 0 when there is none.</summary>
    public static float GroupAlpha(this Animator a, string path) => a.GroupAt(path)?.alpha ?? 0f;

    public static RectTransform Rect(string name, Transform parent) => (RectTransform)GameObject.CreateUI(name, parent).transform;

    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        rt.anchorMin = anchor; rt.anchorMax = anchor; rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size; rt.anchoredPosition = position;
        return rt;
    }

    public static Text Label(Transform parent, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0f, string name = "Label")
    {
        var go = GameObject.CreateUI(name, parent);
        var t = go.AddComponent<Text>(x =>
        {
            x.text = text; x.fontSize = size; x.color = color; x.alignment = align; x.bold = true;
            x.outlineWidth = outline; x.outlineColor = Ink; x.raycastTarget = false;
        });
        ((RectTransform)go.transform).Stretch();
        return t;
    }

    public static Image Icon(Transform parent, Sprite? sprite, float size, string name = "Icon")
    {
        var go = GameObject.CreateUI(name, parent);
        var i = go.AddComponent<Image>(x => { x.sprite = sprite; x.preserveAspect = true; x.raycastTarget = false; });
        ((RectTransform)go.transform).sizeDelta = new Vector2(size, size);
        return i;
    }

    /// <summary>A rounded panel (the pressable look when <paramref name="pressable"/>).</summary>
    public static Image Panel(Transform parent, IconAtlas atlas, Color color, bool pressable = false, string name = "Panel", bool raycast = false)
    {
        var go = GameObject.CreateUI(name, parent);
        return go.AddComponent<Image>(x =>
        {
            x.sprite = pressable ? atlas.panel : atlas.panelFlat;
            x.type = Image.Type.Sliced;
            x.color = color;
            x.raycastTarget = raycast;
        });
    }

    /// <summary>A pressable button with a label.</summary>
    public static Button Button(Transform parent, IconAtlas atlas, string label, Color color, float fontSize = 56f, string name = "Button")
    {
        var bg = Panel(parent, atlas, color, pressable: true, name: name, raycast: true);
        var b = bg.gameObject.AddComponent<Button>();
        var l = Label(bg.transform, label, fontSize, Color.white, outline: 5f);
        l.rectTransform.Stretch(10, 18, 10, 6);
        return b;
    }
}
