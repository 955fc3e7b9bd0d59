using System.Numerics;

namespace Voxalon.Engine;

/// <summary>A vertex of UI geometry: a position in the element's local space, a texture coordinate (v = 0 at the top) and a colour.</summary>
public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public UIVertex(Vector2 position, Vector2 uv, Color color) { this.position = position; this.uv = uv; this.color = color; }
}

/// <summary>Triangles a graphic builds each frame; reused, so building allocates nothing in steady state.</summary>
public sealed class VertexHelper
{
    public readonly List<UIVertex> vertices = new();
    public readonly List<int> indices = new();

    public int vertexCount => vertices.Count;

    public void Clear() { vertices.Clear(); indices.Clear(); }

    public int AddVert(Vector2 position, Vector2 uv, Color color)
    {
        vertices.Add(new UIVertex(position, uv, color));
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/>, uv from uvMin (bottom-left) to uvMax (top-right).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        int i = AddVert(min, uvMin, color);
        AddVert(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        AddVert(max, uvMax, color);
        AddVert(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }
}

/// <summary>
/// Base of everything a canvas draws: a colour, whether the pointer can hit it, and the geometry it
/// builds in its rectangle. Drawn in hierarchy order (children over parents, later siblings over earlier).
/// </summary>
public abstract class Graphic : Behaviour
{
    [Authored] private Color _color = Color.white;

    /// <summary>Raycasts of the event system hit this graphic (on an active, enabled object).</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplied into the colour by a selectable's state (pressed, disabled); not authored.</summary>
    internal Color tint = Color.white;

    public Color color { get => _color; set => _color = value; }

    /// <summary>The colour drawn: the authored colour times the selectable's tint.</summary>
    public Color drawColor => _color * tint;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"The graphic on '{name}' needs a UI object (GameObject.CreateUI).");

    /// <summary>The texture the geometry samples; null means plain white.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Builds the geometry for the element's local rectangle (called by the renderer before each draw).</summary>
    public virtual void PopulateMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        vh.AddQuad(new Vector2(rect.xMin, rect.yMin), new Vector2(rect.xMax, rect.yMax), Vector2.Zero, Vector2.One, Color.white);
    }

    /// <summary>Whether a raycast at this local point (inside the rectangle) hits; a filled bar is hit only where it is filled.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint, Rect rect) => true;

    public Canvas? canvas => (transform as RectTransform)?.canvas;

    protected internal override void OnCopiedFrom(Component original, ObjectCopier copier) => tint = Color.white;
}

/// <summary>Fades, disables and makes see-through to the pointer a whole subtree.</summary>
public class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the alpha of every graphic below (and of nested groups).</summary>
    public float alpha = 1f;
    /// <summary>False makes every selectable below non-interactable.</summary>
    public bool interactable = true;
    /// <summary>False lets raycasts pass through every graphic below.</summary>
    public bool blocksRaycasts = true;
    /// <summary>True: groups above this one do not apply here.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips the drawing and hit testing of its children to its rectangle (a scroll view's viewport).</summary>
public class RectMask2D : Behaviour
{
}
