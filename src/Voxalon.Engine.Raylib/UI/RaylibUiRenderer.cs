using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Draws the UI over the 3D scene, as one overlay pass of the window loop: first the world-space
/// name labels (far to near), then every enabled canvas of the loaded scenes by sorting order and
/// hierarchy, each graphic in hierarchy order with its canvas-group alpha and mask clipping.
/// It can be made before the window opens: the font is loaded, and its metrics installed on the
/// host, at the first <see cref="Draw"/> (or an earlier <see cref="Load"/>). Call Draw once per
/// frame between BeginDrawing and EndDrawing, after the 3D pass has ended its 3D mode; dispose it
/// before closing the window.
/// </summary>
public sealed unsafe class RaylibUiRenderer : IRenderer, IWarmsUp, IDisposable
{
    private const float ItalicShear = 0.2f;

    private RaylibFont? _font;
    private readonly RaylibTextureCache _textures;
    private readonly bool _ownsTextures;
    private readonly UIDrawList _drawList = new();
    private readonly OutlineAtlases _outlines = new();
    private readonly VertexHelper _vh = new();
    private readonly List<ProjectedLabel> _labels = new();
    private readonly Dictionary<WorldLabel, (TextSettings settings, TextLayout layout)> _labelLayouts = new();
    private int _screenHeight;
    private bool _scissorOn;
    private Rect _scissor;

    /// <param name="textures">A texture cache shared with other passes, or null for an own one.</param>
    public RaylibUiRenderer(RaylibTextureCache? textures = null)
    {
        _textures = textures ?? new RaylibTextureCache();
        _ownsTextures = textures == null;
    }

    /// <summary>Loads the font (needs the open window) and makes the host's text layout measure with it.</summary>
    public void Load(GameHost host)
    {
        WarmUp();
        if (host.GetSingleton<IFontMetrics>() != _font) host.SetSingleton<IFontMetrics>(_font);
    }

    /// <summary>Loads the font onto the GPU (needs the open window); the first <see cref="Load"/> then only installs its metrics.</summary>
    public void WarmUp() => _font ??= new RaylibFont();

    /// <summary>The font's name as loaded ("Inter Bold", a system fallback, or raylib's default); null before loading.</summary>
    public string? fontName => _font?.name;

    private RaylibFont Font => _font ?? throw new InvalidOperationException("The UI font is not loaded yet.");

    public RaylibTextureCache textures => _textures;

    /// <summary>Glyph quads (fills, outlines and shadows) drawn in the last frame.</summary>
    public int quads { get; private set; }

    /// <summary>Glyph quads over all frames drawn, and what the ring of outline copies alone would have taken for the same text.</summary>
    public (long frames, long quads, long ringQuads) glyphQuadTotals => (_framesDrawn, _quadsTotal, _ringQuadsTotal);
    private long _framesDrawn, _quadsTotal, _ringQuadsTotal;

    /// <summary>
    /// The outline atlases: the most on the GPU at once and their texture memory, and the longest
    /// main-thread work (upload) and worker bake one took; kept after <see cref="Dispose"/> for the bench.
    /// </summary>
    public (int peakCount, long peakBytes, double longestUploadMs, double longestBakeMs, string uploaded) outlineAtlases
        => (_outlines.peakCount, _outlines.peakBytes, _outlines.longestUploadMs, _outlines.longestBakeMs, _outlines.uploaded);

    public void Draw(GameHost host)
    {
        Load(host);
        _outlines.BeginFrame();
        quads = 0;
        _screenHeight = host.Screen.height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();

        // The canvases are listed first: their panels decide which labels are covered.
        _drawList.Build(host);
        DrawWorldLabels(host);

        foreach (var it in _drawList.items)
        {
            if (it.alpha <= 0.001f) continue;
            SetScissor(it.hasClip, it.clip);
            if (it.graphic is Text text) DrawText(text, it);
            else DrawMesh(it);
        }
        SetScissor(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _framesDrawn++;
        _quadsTotal += quads;
    }

    private void SetScissor(bool on, Rect r)
    {
        if (on == _scissorOn && (!on || r == _scissor)) return;
        if (_scissorOn) RL.EndScissorMode();
        _scissorOn = on;
        _scissor = r;
        if (on)
        {
            int x0 = (int)MathF.Floor(r.xMin), x1 = (int)MathF.Ceiling(r.xMax);
            int top = (int)MathF.Floor(_screenHeight - r.yMax), bottom = (int)MathF.Ceiling(_screenHeight - r.yMin);
            RL.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
        }
    }

    private uint TextureId(Texture2D? t) => t == null ? Rlgl.GetTextureIdDefault() : _textures.Get(t).Id;

    private void DrawMesh(in UIDrawItem it)
    {
        var g = it.graphic;
        g.PopulateMesh(_vh, it.rect);
        if (_vh.indices.Count == 0) return;
        var tint = g.drawColor;
        tint = tint with { a = tint.a * it.alpha };
        Triangles(TextureId(g.mainTexture), _vh, it.localToScreen, tint);
    }

    private const int QuadMode = 7; // RL_QUADS: the one mode used here, so texture switches never lose their texture

    private void Triangles(uint texture, VertexHelper vh, Matrix3x2 m, Color tint)
    {
        var verts = vh.vertices;
        var idx = vh.indices;
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(QuadMode);
            // A triangle is a quad with its last corner repeated.
            Corner(verts[idx[i]], m, tint);
            Corner(verts[idx[i + 1]], m, tint);
            Corner(verts[idx[i + 2]], m, tint);
            Corner(verts[idx[i + 2]], m, tint);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private void Corner(in UIVertex v, Matrix3x2 m, Color tint)
    {
        var c = v.color * tint;
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        var p = Vector2.Transform(v.position, m);
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- text ----

    private void DrawText(Text text, in UIDrawItem it)
    {
        var layout = text.GetLayout(it.rect.size);
        if (layout.glyphs.Count == 0 && layout.sprites.Count == 0) return;
        var baseColor = text.drawColor;
        float alpha = it.alpha;
        var style = new TextStyle(text.outlineWidth, text.outlineColor, text.shadowOffset, text.shadowColor);
        DrawLayout(layout, it.rect, text.scrollX, it.localToScreen, baseColor, alpha, style);
    }

    private readonly record struct TextStyle(float outlineWidth, Color outlineColor, Vector2 shadowOffset, Color shadowColor);

    private void DrawLayout(TextLayout layout, Rect rect, float scrollX, Matrix3x2 m, Color baseColor, float alpha, TextStyle style)
    {
        // Pixels per local unit, for deciding how many outline copies a smooth ring needs.
        float ppu = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var origin = new Vector2(rect.xMin - scrollX, rect.yMax);
        float textAlpha = baseColor.a * alpha;
        bool outline = style.outlineWidth > 0f && style.outlineColor.a > 0f;
        bool shadow = style.shadowOffset != Vector2.Zero && style.shadowColor.a > 0f;
        int rings = outline ? (style.outlineWidth * ppu > 2.5f ? 16 : 8) : 0;

        if (shadow)
        {
            var so = style.shadowOffset; // local space runs up, like the offset
            if (outline)
            {
                // The shadow of an outlined text has always been its outline's ring of copies stacked
                // up, so a faint shadow colour came out nearly opaque; the one-quad outline keeps that
                // density, and the text's fade still scales it evenly.
                int layers = rings + (style.outlineWidth > 3f ? 1 : 0);
                float stacked = 1f - MathF.Pow(1f - style.shadowColor.a, layers);
                OutlinePass(layout, origin + so, m, style.shadowColor with { a = stacked * textAlpha }, style.outlineWidth, rings, ppu);
            }
            else GlyphPass(layout, origin + so, m, style.shadowColor with { a = style.shadowColor.a * textAlpha }, forceColor: true);
        }
        if (outline)
            OutlinePass(layout, origin, m, style.outlineColor with { a = style.outlineColor.a * textAlpha }, style.outlineWidth, rings, ppu);
        GlyphPass(layout, origin, m, baseColor with { a = textAlpha }, forceColor: false);
        SpritePass(layout, origin, m, textAlpha);
    }

    /// <summary>
    /// The outline under every glyph: one quad from the face's outline atlas for the glyph's radius,
    /// or, until that atlas is on the GPU (or for faces and radii it is not made for), a ring of
    /// offset copies of the glyph.
    /// </summary>
    private void OutlinePass(TextLayout layout, Vector2 origin, Matrix3x2 m, Color c, float width, int rings, float ppu)
    {
        var font = Font;
        foreach (var g in layout.glyphs)
        {
            if (g.size <= 0f) continue;
            var (f, gi, source) = font.Resolve(g.codepoint, g.bold);
            if (f != null)
            {
                float radius = width * f.font.BaseSize / g.size;
                if (_outlines.TryGet(f, gi, radius, g.size * ppu, out var atlas))
                {
                    OutlineQuad(g, f, gi, atlas, origin, m, c);
                    _ringQuadsTotal += rings + (width > 3f ? 1 : 0) - 1;
                    continue;
                }
            }
            else if (source != GlyphSource.Placeholder) continue;
            for (int k = 0; k < rings; k++)
            {
                float a = k * MathF.Tau / rings;
                DrawGlyph(g, f, gi, origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, m, c);
            }
            // Fill the middle too, so thin strokes do not leave gaps in thick outlines.
            if (width > 3f) DrawGlyph(g, f, gi, origin, m, c);
        }
        Rlgl.SetTexture(0);
    }

    private void OutlineQuad(in LayoutGlyph g, RaylibFont.Face f, int gi, OutlineAtlases.Atlas atlas, Vector2 origin, Matrix3x2 m, Color c)
    {
        var cell = atlas.cells[gi];
        if (cell.Width <= 0) return;
        var rf = f.font;
        var info = rf.Glyphs[gi];
        float pad = OutlineAtlases.Padding, margin = atlas.margin, k = atlas.scale;
        float tw = atlas.texture.Width, th = atlas.texture.Height;
        float s = g.size / rf.BaseSize;
        float x0 = g.x + (info.OffsetX - (margin + pad) * k) * s, y0 = g.y + (info.OffsetY - (margin + pad) * k) * s;
        float w = (cell.Width + 2 * pad) * k * s, h = (cell.Height + 2 * pad) * k * s;
        float u0 = (cell.X - pad) / tw, v0 = (cell.Y - pad) / th, u1 = (cell.X + cell.Width + pad) / tw, v1 = (cell.Y + cell.Height + pad) / th;
        GlyphQuad(g, atlas.texture.Id, origin, m, c, x0, y0, w, h, u0, v0, u1, v1);
    }

    /// <summary>
    /// Draws every glyph once. <paramref name="origin"/> is the text space's origin in local units
    /// (text space runs right and down from the rectangle's top-left).
    /// </summary>
    private void GlyphPass(TextLayout layout, Vector2 origin, Matrix3x2 m, Color color, bool forceColor)
    {
        var font = Font;
        foreach (var g in layout.glyphs)
        {
            var c = forceColor || !g.hasColor ? color : g.color with { a = g.color.a * color.a };
            var (f, gi, source) = font.Resolve(g.codepoint, g.bold);
            if (f != null || source == GlyphSource.Placeholder) DrawGlyph(g, f, gi, origin, m, c);
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>One glyph from its face's atlas, or a placeholder box when there is no face.</summary>
    private void DrawGlyph(in LayoutGlyph g, RaylibFont.Face? f, int gi, Vector2 origin, Matrix3x2 m, Color c)
    {
        if (f == null)
        {
            PlaceholderBox(g, origin, m, c);
            return;
        }
        var rf = f.font;
        float pad = rf.GlyphPadding;
        float tw = rf.Texture.Width, th = rf.Texture.Height;
        var rec = rf.Recs[gi];
        var info = rf.Glyphs[gi];
        float s = g.size / rf.BaseSize;
        float x0 = g.x + (info.OffsetX - pad) * s, y0 = g.y + (info.OffsetY - pad) * s;
        float w = (rec.Width + 2 * pad) * s, h = (rec.Height + 2 * pad) * s;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        GlyphQuad(g, rf.Texture.Id, origin, m, c, x0, y0, w, h, u0, v0, u1, v1);
    }

    private void GlyphQuad(in LayoutGlyph g, uint texture, Vector2 origin, Matrix3x2 m, Color c,
        float x0, float y0, float w, float h, float u0, float v0, float u1, float v1)
    {
        float baseline = g.y + g.size * Font.ascent;
        float shearTop = g.italic ? (baseline - y0) * ItalicShear : 0f;
        float shearBottom = g.italic ? (baseline - (y0 + h)) * ItalicShear : 0f;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadMode);
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Vert(origin, m, x0 + shearTop, y0, u0, v0);
        Vert(origin, m, x0 + shearBottom, y0 + h, u0, v1);
        Vert(origin, m, x0 + w + shearBottom, y0 + h, u1, v1);
        Vert(origin, m, x0 + w + shearTop, y0, u1, v0);
        Rlgl.End();
        quads++;
        _ringQuadsTotal++;
    }

    /// <summary>A hollow box where no font has the character: visibly something, never a wrong letter.</summary>
    private void PlaceholderBox(LayoutGlyph g, Vector2 origin, Matrix3x2 m, Color c)
    {
        float size = g.size;
        float x0 = g.x + size * 0.08f, x1 = g.x + size * (RaylibFont.PlaceholderAdvance - 0.08f);
        float baseline = g.y + size * Font.ascent;
        float y0 = baseline - size * 0.7f, y1 = baseline;
        float t = MathF.Max(1.5f, size * 0.06f);
        Rlgl.SetTexture(0);
        Quad(origin, m, x0, y0, x1, y0 + t, c);
        Quad(origin, m, x0, y1 - t, x1, y1, c);
        Quad(origin, m, x0, y0, x0 + t, y1, c);
        Quad(origin, m, x1 - t, y0, x1, y1, c);
    }

    private void Quad(Vector2 origin, Matrix3x2 m, float x0, float y0, float x1, float y1, Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(QuadMode);
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Vert(origin, m, x0, y0, 0f, 0f);
        Vert(origin, m, x0, y1, 0f, 1f);
        Vert(origin, m, x1, y1, 1f, 1f);
        Vert(origin, m, x1, y0, 1f, 0f);
        Rlgl.End();
    }

    private void Vert(Vector2 origin, Matrix3x2 m, float tx, float ty, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(origin.X + tx, origin.Y - ty), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
    }

    private void SpritePass(TextLayout layout, Vector2 origin, Matrix3x2 m, float alpha)
    {
        foreach (var s in layout.sprites)
        {
            var sp = s.sprite;
            var tex = sp.texture;
            var id = TextureId(tex);
            float u0 = sp.rect.x / tex.width, v0 = sp.rect.y / tex.height;
            float u1 = (sp.rect.x + sp.rect.width) / tex.width, v1 = (sp.rect.y + sp.rect.height) / tex.height;
            byte a = B(alpha * s.alpha);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(QuadMode);
            Rlgl.Color4ub(255, 255, 255, a);
            Vert(origin, m, s.x, s.y, u0, v0);
            Vert(origin, m, s.x, s.y + s.height, u0, v1);
            Vert(origin, m, s.x + s.width, s.y + s.height, u1, v1);
            Vert(origin, m, s.x + s.width, s.y, u1, v0);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // ---- world labels ----

    private void DrawWorldLabels(GameHost host)
    {
        WorldLabels.Project(host, _labels, _drawList, host.Time.unscaledDeltaTime);
        foreach (var p in _labels)
        {
            var l = p.label;
            var settings = new TextSettings(l.text, l.fontSize, l.bold, true, TextAnchor.MiddleLeft, HorizontalWrapMode.Overflow,
                VerticalWrapMode.Overflow, 1f, false, 1, 1, new Vector2(float.PositiveInfinity, l.fontSize));
            if (!_labelLayouts.TryGetValue(l, out var cached) || cached.settings != settings)
            {
                cached = (settings, cached.layout ?? new TextLayout());
                cached.layout.Build(settings, Font, host.GetSingleton<TextSpriteAsset>());
                _labelLayouts[l] = cached;
            }
            var layout = cached.layout;
            float textW = layout.contentWidth;
            float spriteH = l.sprite != null ? l.fontSize * l.spriteHeight : 0f;
            float spriteW = l.sprite != null && l.sprite.rect.height > 0 ? spriteH * l.sprite.rect.width / l.sprite.rect.height : 0f;
            float gap = l.sprite != null && textW > 0 ? l.fontSize * l.spriteGap : 0f;
            float total = spriteW + gap + textW;
            // Local units are canvas units at the label's scale; the label is centred on its point.
            var m = Matrix3x2.CreateScale(p.pixelScale) * Matrix3x2.CreateTranslation(p.screen);
            float left = -total / 2f;
            if (l.sprite != null)
            {
                _vh.Clear();
                var sp = l.sprite;
                var t = sp.texture;
                float outline = l.outlineWidth;
                var min = new Vector2(left, -spriteH / 2f);
                var max = new Vector2(left + spriteW, spriteH / 2f);
                // A dark rim behind the flag, like the text's outline.
                var tint = Color.white.WithAlpha(p.alpha);
                if (outline > 0)
                {
                    var oc = l.outlineColor;
                    _vh.AddQuad(min - new Vector2(outline * 0.6f), max + new Vector2(outline * 0.6f), Vector2.Zero, Vector2.One, oc);
                    Triangles(Rlgl.GetTextureIdDefault(), _vh, m, tint);
                    _vh.Clear();
                }
                _vh.AddQuad(min, max, new Vector2(sp.rect.x / t.width, (sp.rect.y + sp.rect.height) / t.height),
                    new Vector2((sp.rect.x + sp.rect.width) / t.width, sp.rect.y / t.height), Color.white);
                Triangles(TextureId(t), _vh, m, tint);
            }
            if (textW > 0)
            {
                var rect = new Rect(left + spriteW + gap, -l.fontSize / 2f, textW, l.fontSize);
                var style = new TextStyle(l.outlineWidth, l.outlineColor, Vector2.Zero, Color.clear);
                DrawLayout(layout, rect, 0f, m, l.color, p.alpha, style);
            }
        }
        if (_labelLayouts.Count > _labels.Count * 2 + 16)
        {
            // Forget labels that were destroyed.
            foreach (var k in _labelLayouts.Keys.Where(k => k.IsDestroyed).ToArray()) _labelLayouts.Remove(k);
        }
    }

    public void Dispose()
    {
        _outlines.Dispose();
        if (_ownsTextures) _textures.Dispose();
        _font?.Dispose();
        _font = null;
    }
}
