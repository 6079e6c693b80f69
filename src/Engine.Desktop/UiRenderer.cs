/*
 * Turns the canvases and immediate-mode labels into raylib draw calls once per frame. Render first
 * settles the frame's state (screen size, culling, selected element), then walks each canvas with
 * a DrawVisitor: Visit draws an object's graphics, Leave adds the focus ring, and the labels come
 * last. Canvas text and labels meet in DrawLayout, which places glyphs from a cached layout with a
 * UiFont. The scissor fields describe what raylib currently has set, so clipping must go through
 * SetClip and ClearClip. Raylib batches 2D drawing, so the explicit flushes and their order
 * matter.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// Draws every live canvas over the 3D scene, back to front by sorting order, then the frame's
/// immediate-mode labels. Add it to the host after the 3D renderer so its <see cref="Render"/> runs
/// inside the same drawing pass, after the scene. Keeps <see cref="Screen"/> in step with the window.
/// The selected element gets a ring round it, so a keyboard or gamepad player sees where Enter lands.
/// </summary>
public sealed class UiRenderer : IFrameSystem, IDisposable
{
    /// <summary>Thickness of the focus ring, and its distance from the element's edge, in window pixels.</summary>
    public const float FocusRingWidth = 4f;
    public const float FocusRingGap = 4f;

    /// <summary>
    /// Null until the first text or label asks for a font. Owned from then on, even when handed in:
    /// Dispose unloads it.
    /// </summary>
    private UiFonts? _fonts;
    /// <summary>
    /// Both focus fields are recomputed in Render before the walk, so Leave only has to compare
    /// references.
    /// </summary>
    private SceneObject? _focused;
    private Selectable? _focusedSelectable;
    /// <summary>
    /// One cache per label position, not per label text; the list grows to the largest label count
    /// seen and is reused.
    /// </summary>
    private readonly List<TextLayoutCache> _labelLayouts = new();
    /// <summary>
    /// Scratch points for radial fills, reused so that a fill allocates nothing.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[ImageFill.MaxRadialPoints];
    /// <summary>
    /// These two mirror raylib's scissor state, so that repeated requests for the same clip can be
    /// skipped.
    /// </summary>
    private bool _scissorOn;
    private Rect _scissor;

    public UiRenderer(UiFonts? fonts = null) => _fonts = fonts;

    /// <summary>Colour of the ring round the selected element (the app gives it the house yellow).</summary>
    public Color focusRingColor { get; init; } = Color.white;

    /// <summary>Fonts in use; made on the first drawn frame unless handed in.</summary>
    public UiFonts fonts => _fonts ??= new UiFonts();

    public void Render()
    {
        if (!Raylib.IsWindowReady()) return;
        // Done before the canvases are looked up, so the size stays current even when there is no
        // event system.
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        EventSystem? events = EventSystem.current;
        if (events == null) return;
        // Whatever the scene left in the batch must go out under its own culling state, because
        // the state that counts is the one at the flush, not at the draw call.
        Rlgl.DrawRenderBatchActive();
        // Mirrored fills and flipped targets wind the other way; UI never needs culling.
        Rlgl.DisableBackfaceCulling();
        Selectable? selected = events.currentSelected;
        // A selected element that is disabled or hidden keeps its selection but gets no ring.
        _focusedSelectable = selected != null && selected.IsInteractable() && selected.sceneObject.activeInHierarchy ? selected : null;
        _focused = _focusedSelectable?.sceneObject;
        IReadOnlyList<Canvas> canvases = events.GetCanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var visitor = new DrawVisitor(this, canvases[i].space);
            UiWalker.Walk(canvases[i], ref visitor);
            // A clip left by the last object of this canvas would otherwise cut the next canvas or
            // the labels.
            ClearClip();
        }
        DrawLabels();
        // The UI's batch has to be flushed while culling is still off, or mirrored quads would
        // vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private struct DrawVisitor(UiRenderer renderer, CanvasSpace space) : IUiVisitor
    {
        /// <summary>
        /// Runs before the object's children, so they are drawn over it. Several graphics on one
        /// object are drawn in component order.
        /// </summary>
        public void Visit(SceneObject obj, in UiNode node)
        {
            if (node.alpha <= 0f) return;
            var components = obj.ComponentList;
            bool any = false;
            // Looks for something to draw before touching the scissor, since a scissor change
            // flushes the batch.
            for (int i = 0; i < components.Count; i++) if (components[i] is Graphic { isActiveAndEnabled: true }) { any = true; break; }
            if (!any) return;
            if (node.clipped) renderer.SetClip(space.ToScreen(node.clip));
            else renderer.ClearClip();
            Rect px = space.ToScreen(node.frame.CanvasRect);
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.isActiveAndEnabled) continue;
                Color c = g.drawColor;
                // The node's alpha multiplies the graphic's own: 0.5 on a graphic of 0.5 draws at
                // 0.25.
                c = c with { a = c.a * node.alpha };
                if (c.a <= 0.001f) continue;
                switch (g)
                {
                    case Text t: renderer.DrawText(t, px, c, space.scaleFactor); break;
                    case Image img: renderer.DrawImage(img, px, c, space.scaleFactor); break;
                    case RawImage raw: renderer.DrawRawImage(raw, px, c); break;
                }
            }
        }

        // After its children, so the ring lies over the element's own caption and icon.
        public void Leave(SceneObject obj, in UiNode node)
        {
            if (ReferenceEquals(obj, renderer._focused) && node.alpha > 0f) renderer.DrawFocusRing(node, space);
        }
    }

    // ---- Focus ----

    private void DrawFocusRing(in UiNode node, CanvasSpace space)
    {
        // The children may have changed the scissor since Visit, so the element's own clip is set
        // again.
        if (node.clipped) SetClip(space.ToScreen(node.clip));
        else ClearClip();
        Rect px = space.ToScreen(node.frame.CanvasRect);
        var ring = new Rectangle(px.x - FocusRingGap, px.y - FocusRingGap, px.width + 2f * FocusRingGap, px.height + 2f * FocusRingGap);
        // Adding the gap to the radius keeps the ring parallel to the rounded corner: radius 10 at
        // scale 1.5 gives 15 + 4 = 19 pixels. Targets without a rounded image get a square ring.
        float radius = _focusedSelectable?.targetGraphic is Image { cornerRadius: > 0f } image ? image.cornerRadius * space.scaleFactor + FocusRingGap : 0f;
        float shorter = MathF.Min(ring.Width, ring.Height);
        // Raylib takes roundness as a share of half the shorter side. A 200 by 50 element has a
        // ring 208 by 58, so a radius of 19 becomes 38 / 58, about 0.66.
        float roundness = shorter > 0f ? MathF.Min(1f, 2f * radius / shorter) : 0f;
        Color c = focusRingColor;
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 12, FocusRingWidth, ToRl(c with { a = c.a * node.alpha }));
    }

    // ---- Clipping ----

    private void SetClip(Rect px)
    {
        // Beginning a scissor flushes the batch, so neighbours that share a clip are kept in one.
        if (_scissorOn && px == _scissor) return;
        _scissorOn = true;
        _scissor = px;
        // Rounds outward so that partly covered pixels stay visible: 10.4 to 50.2 becomes 10 to
        // 51, a width of 41. An inverted rectangle becomes an empty clip.
        int x0 = (int)MathF.Floor(px.xMin), y0 = (int)MathF.Floor(px.yMin);
        int x1 = (int)MathF.Ceiling(px.xMax), y1 = (int)MathF.Ceiling(px.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void ClearClip()
    {
        if (!_scissorOn) return;
        _scissorOn = false;
        Raylib.EndScissorMode();
    }

    // ---- Images ----

    private void DrawImage(Image img, Rect px, Color c, float scaleFactor)
    {
        RlColor tint = ToRl(c);
        bool textured = false;
        RlTexture tex = default;
        Rectangle src = default;
        // Without a sprite, or when its texture cannot be had, the image is drawn as a plain
        // tinted shape.
        if (img.sprite is { } sprite && DesktopTextures.TryGet(sprite.texture, out tex, out bool flip))
        {
            textured = true;
            Vector4 r = sprite.rect;
            src = flip ? new Rectangle(r.X, sprite.texture.height - r.Y, r.Z, -r.W) : new Rectangle(r.X, r.Y, r.Z, r.W);
            // Shrinks the target before the fill is applied, so a partial fill is measured on the
            // fitted picture.
            if (img.preserveAspect && r.Z > 0 && r.W > 0) px = FitAspect(px, r.Z / r.W);
        }
        // Everything but a radial fill is a single rectangle. Corner rounding applies only to
        // images that are neither textured nor filled.
        if (!img.filled || img.fillMethod != FillMethod.Radial360)
        {
            Rect part = img.filled ? ImageFill.Linear(img.fillMethod, img.fillAmount, img.fillOrigin) : new Rect(0, 0, 1, 1);
            if (part.width <= 0f || part.height <= 0f) return;
            // The part is in fractions of the image: a width of 0.25 on a 200 pixel image draws 50
            // pixels.
            var dst = new Rectangle(px.x + part.x * px.width, px.y + part.y * px.height, part.width * px.width, part.height * px.height);
            if (textured)
            {
                // The source is cut by the same fractions, so a partial fill crops the sprite
                // instead of squeezing it.
                var s = new Rectangle(src.X + part.x * src.Width, src.Y + part.y * src.Height, part.width * src.Width, part.height * src.Height);
                Raylib.DrawTexturePro(tex, s, dst, Vector2.Zero, 0f, tint);
            }
            else if (img.cornerRadius > 0f && !img.filled)
            {
                float shorter = MathF.Min(dst.Width, dst.Height);
                // Radius 12 at scale 2 on a shorter side of 80 gives 48 / 80 = 0.6. The cap at 1
                // turns an oversized radius into fully round ends.
                float roundness = shorter > 0f ? MathF.Min(1f, 2f * img.cornerRadius * scaleFactor / shorter) : 0f;
                Raylib.DrawRectangleRounded(dst, roundness, 12, tint);
            }
            else
            {
                Raylib.DrawRectangleRec(dst, tint);
            }
            return;
        }
        // The points come back as fractions of the image; fewer than three enclose no area.
        int n = ImageFill.Radial(img.fillAmount, img.fillOrigin, img.fillClockwise, _fan);
        if (n < 3) return;
        // Beginning a new primitive kind resets the batch's texture, so the texture is set after Begin.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Triangles share point 0: five points give (0,1,2), (0,2,3) and (0,3,4).
        for (int i = 1; i + 1 < n; i++)
        {
            FanVertex(_fan[0], px, textured, tex, src);
            FanVertex(_fan[i], px, textured, tex, src);
            FanVertex(_fan[i + 1], px, textured, tex, src);
        }
        Rlgl.End();
        // Flush now: the next quad would otherwise join this batch entry and lose its texture.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The same fraction picks both the texel and the screen position, so the picture stays in
    /// place while the fill grows. Untextured fans sample raylib's white default texture, which
    /// leaves just the tint.
    /// </summary>
    private static void FanVertex(Vector2 uv, Rect px, bool textured, RlTexture tex, Rectangle src)
    {
        if (textured) Rlgl.TexCoord2f((src.X + uv.X * src.Width) / tex.Width, (src.Y + uv.Y * src.Height) / tex.Height);
        else Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(px.x + uv.X * px.width, px.y + uv.Y * px.height);
    }

    /// <summary>
    /// Largest rectangle of the given width-to-height ratio that fits, centred. Aspect 1 in 200 by
    /// 100 gives 100 by 100, moved right by 50.
    /// </summary>
    private static Rect FitAspect(Rect px, float aspect)
    {
        if (px.height <= 0f) return px;
        if (px.width / px.height > aspect)
        {
            float w = px.height * aspect;
            return new Rect(px.x + (px.width - w) * 0.5f, px.y, w, px.height);
        }
        float h = px.width / aspect;
        return new Rect(px.x, px.y + (px.height - h) * 0.5f, px.width, h);
    }

    /// <summary>
    /// Draws nothing when there is no texture, unlike DrawImage. The uvRect is in fractions of the
    /// texture, scaled here to texels: 0.5 on a width of 256 starts at 128.
    /// </summary>
    private void DrawRawImage(RawImage raw, Rect px, Color c)
    {
        if (raw.texture == null || !DesktopTextures.TryGet(raw.texture, out RlTexture tex, out bool flip)) return;
        Rect uv = raw.uvRect;
        float w = raw.texture.width, h = raw.texture.height;
        var src = flip
            ? new Rectangle(uv.x * w, (1f - uv.y) * h, uv.width * w, -uv.height * h)
            : new Rectangle(uv.x * w, uv.y * h, uv.width * w, uv.height * h);
        Raylib.DrawTexturePro(tex, src, new Rectangle(px.x, px.y, px.width, px.height), Vector2.Zero, 0f, ToRl(c));
    }

    // ---- Text ----

    private void DrawText(Text t, Rect px, Color c, float scaleFactor)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        // Rasterises at the final pixel size, so size 18 at scale 1.5 asks for a 27 pixel font
        // rather than stretching an 18 pixel one.
        UiFont font = fonts.Get(t.fontStyle, (int)MathF.Round(t.fontSize * scaleFactor));
        // The cache lives on the Text itself, so it follows the component from frame to frame.
        TextLayoutCache layout = t.LayoutCache ??= new TextLayoutCache();
        layout.Update(t.text, t.richText, t.wrap, px.width, font, t.lineSpacing, font);
        DrawLayout(layout, font, px, t.alignment, c);
    }

    private static void DrawLayout(TextLayoutCache layout, UiFont font, Rect px, TextAnchor alignment, Color baseColor)
    {
        // Relies on the anchors being numbered row by row, three to a row: 5 is column 2, row 1,
        // so right and middle.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => px.yMin,
            1 => px.yMin + (px.height - layout.height) * 0.5f,
            _ => px.yMax - layout.height,
        };
        string plain = layout.plain;
        List<ColorSpan> spans = layout.spans;
        // Carried across lines and moved only forward, so the spans are passed over once per
        // layout.
        int span = 0;
        // Glyph boxes start a little above the line: centre the font's size in the line height.
        float lead = (layout.lineHeight - font.pixelSize) * 0.5f;
        for (int li = 0; li < layout.lines.Count; li++)
        {
            TextLine line = layout.lines[li];
            float x = column switch
            {
                0 => px.xMin,
                1 => px.xMin + (px.width - line.width) * 0.5f,
                _ => px.xMax - line.width,
            };
            // Only the line's start and the drawn position are rounded; x itself keeps its
            // fractions, so rounding errors do not pile up along the line.
            x = MathF.Round(x);
            float y = MathF.Round(top + li * layout.lineHeight + lead);
            for (int i = line.start; i < line.end; i++)
            {
                char ch = plain[i];
                float adv = font.Advance(ch);
                // Spaces draw nothing but still advance x.
                if (ch != ' ')
                {
                    while (span < spans.Count && spans[span].end <= i) span++;
                    Color col = baseColor;
                    // A span replaces the colour but keeps the base alpha as a factor, so coloured
                    // words fade with the rest.
                    if (span < spans.Count && spans[span].start <= i && spans[span].color is Color sc) col = sc with { a = sc.a * baseColor.a };
                    Raylib.DrawTextCodepoint(font.raylibFont, ch, new Vector2(MathF.Round(x), y), font.drawSize, ToRl(col));
                }
                x += adv;
            }
            // Spans are in order of the text; a new line only moves forward.
        }
    }

    /// <summary>
    /// Labels use window pixels directly, with no canvas scale on the rectangle or font size, and
    /// their text is laid out as rich text.
    /// </summary>
    private void DrawLabels()
    {
        ImmediateGui? gui = ImmediateGui.current;
        if (gui == null) return;
        IReadOnlyList<LabelCommand> labels = gui.labels;
        while (_labelLayouts.Count < labels.Count) _labelLayouts.Add(new TextLayoutCache());
        for (int i = 0; i < labels.Count; i++)
        {
            LabelCommand l = labels[i];
            if (l.background is Color bg) Raylib.DrawRectangleRec(new Rectangle(l.rect.x, l.rect.y, l.rect.width, l.rect.height), ToRl(bg));
            UiFont font = fonts.Get(FontStyle.Normal, l.fontSize);
            TextLayoutCache layout = _labelLayouts[i];
            layout.Update(l.text, rich: true, l.wrap, l.rect.width, font, 1f, font);
            DrawLayout(layout, font, l.rect, l.alignment, l.color);
        }
    }

    private static RlColor ToRl(Color c) =>
        new(DesktopTextures.ToByte(c.r), DesktopTextures.ToByte(c.g), DesktopTextures.ToByte(c.b), DesktopTextures.ToByte(c.a));

    public void Shutdown() => Dispose();

    /// <summary>
    /// Clearing the field makes a second call harmless. Call it while the window is still open, as
    /// unloading fonts frees their textures.
    /// </summary>
    public void Dispose()
    {
        _fonts?.Dispose();
        _fonts = null;
    }
}
