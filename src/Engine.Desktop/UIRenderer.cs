using System.Numerics;
using Silk.NET.OpenGL;

namespace Gloop.Engine.Desktop;

/// <summary>Draws canvas trees depth first: images (plain rounded rectangles, sprites, nine-slice, fill amount),
/// raw images and texts, batched into as few draw calls as texture changes allow.</summary>
public sealed unsafe class UIRenderer
{
    const int Floats = 16; // pos 2, uv 2, colour 4, local 4, params 4
    readonly GL _gl;
    readonly GLRenderer _owner;
    readonly ShaderProgram _prog;
    readonly uint _vao, _vbo;
    float[] _verts = new float[Floats * 6 * 512];
    int _count; // vertices
    uint _tex;
    /// <summary>One texture for each page of the font atlas, made when the page appears.</summary>
    readonly List<uint> _fontTex = new();
    /// <summary>A blank texture for the first page of glyphs, made before the first frame (0 once taken).</summary>
    uint _spareAlphaPage;
    int _fontVersion, _fontGeneration;
    int _w, _h;
    public FontAtlas? Font { get; }
    readonly Dictionary<(string, float, float, float, float, float, TextAnchor, bool), List<FontAtlas.Quad>> _layouts = new();

    public UIRenderer(GL gl, GLRenderer owner, string? fontPath, Task<FontAtlas>? baking = null)
    {
        _gl = gl; _owner = owner;
        _prog = new ShaderProgram(gl, "UI", Shaders.UIVertex, Shaders.UIFragment);
        _vao = gl.GenVertexArray();
        _vbo = gl.GenBuffer();
        gl.BindVertexArray(_vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        uint stride = Floats * sizeof(float);
        void A(uint i, int n, int off) { gl.EnableVertexAttribArray(i); gl.VertexAttribPointer(i, n, VertexAttribPointerType.Float, false, stride, (void*)(off * sizeof(float))); }
        A(0, 2, 0); A(1, 2, 2); A(2, 4, 4); A(3, 4, 8); A(4, 4, 12);
        gl.BindVertexArray(0);

        if (fontPath != null)
        {
            try
            {
                try { Font = baking != null ? baking.GetAwaiter().GetResult() : FontAtlas.Load(fontPath); }
                catch (AggregateException ae) when (ae.InnerException != null) { throw ae.InnerException; }
                _fontVersion = Font.Version;
                _fontGeneration = Font.Generation;
                // The first page's texture is made now (blank), not in the first frame that draws text.
                _spareAlphaPage = NewPageTexture(InternalFormat.R8, PixelFormat.Red, FontAtlas.PageSize, new byte[FontAtlas.PageSize * FontAtlas.PageSize]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
            {
                Log.Error($"The font '{fontPath}' could not be loaded ({e.Message}); texts are not drawn");
                Font = null;
            }
        }
    }

    internal void Begin(int w, int h)
    {
        // Clearing _clip has to go with disabling the scissor test below, because SetClip skips
        // the GL calls when the clip equals the stored one.
        _w = w; _h = h; _count = 0; _tex = 0; _clip = null;
        _gl.Disable(EnableCap.DepthTest);
        _gl.Disable(EnableCap.CullFace);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.Enable(EnableCap.Blend);
        // Alpha has its own factors so that coverage adds up in the target: 0.5 drawn over 0.5
        // gives 0.5 + 0.5 * 0.5 = 0.75, where SrcAlpha would give 0.5.
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        _gl.UseProgram(_prog.Id);
        _gl.Uniform2(_prog["uScreen"], (float)w, (float)h);
        _gl.Uniform1(_prog["uTex"], 0);
    }

    /// <summary>
    /// The explicit Flush is needed because SetClip returns at once, without flushing, when no clip
    /// is set.
    /// </summary>
    internal void End() { Flush(); SetClip(null); }

    void Flush()
    {
        if (_count == 0) return;
        // Glyphs drawn into the atlas since the last batch reach their textures before this batch samples them.
        if (Font != null && Font.Version != _fontVersion && !_fontVersionHeld) UploadFont();
        _gl.UseProgram(_prog.Id);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, _tex);
        _gl.BindVertexArray(_vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        fixed (float* p = _verts) _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(_count * Floats * sizeof(float)), p, BufferUsageARB.StreamDraw);
        _gl.DrawArrays(PrimitiveType.Triangles, 0, (uint)_count);
        _owner.CountDraw();
        _gl.BindVertexArray(0);
        _count = 0;
    }

    void UseTexture(uint tex)
    {
        if (tex == _tex) return;
        Flush();
        _tex = tex;
    }

    /// <summary>One quad: screen corners, texture corners, colour, the rounded-rectangle frame it belongs to.</summary>
    void Quad(float x0, float y0, float x1, float y1, float s0, float t0, float s1, float t1, Color c,
        Rect frame, float mode, float radius, float radial, float outline = 0)
    {
        if (_count + 6 > _verts.Length / Floats) { var n = new float[_verts.Length * 2]; _verts.AsSpan().CopyTo(n); _verts = n; }
        float cx = frame.x + frame.width / 2, cy = frame.y + frame.height / 2, hw = frame.width / 2, hh = frame.height / 2;
        void V(float x, float y, float s, float t)
        {
            int o = _count * Floats;
            var d = _verts;
            d[o] = x; d[o + 1] = y; d[o + 2] = s; d[o + 3] = t;
            d[o + 4] = c.r; d[o + 5] = c.g; d[o + 6] = c.b; d[o + 7] = c.a;
            d[o + 8] = x - cx; d[o + 9] = y - cy; d[o + 10] = hw; d[o + 11] = hh;
            d[o + 12] = mode; d[o + 13] = radius; d[o + 14] = radial; d[o + 15] = outline;
            _count++;
        }
        V(x0, y0, s0, t0); V(x1, y0, s1, t0); V(x1, y1, s1, t1);
        V(x0, y0, s0, t0); V(x1, y1, s1, t1); V(x0, y1, s0, t1);
    }

    // ---------------- public drawing helpers (overlays) ----------------

    /// <summary>A plain rectangle with rounded corners, in screen pixels.</summary>
    public void RoundedRect(Rect r, Color c, float radius)
    {
        UseTexture(_owner.WhiteTexture);
        // Limits the radius to half the shorter side: a 100 by 40 rectangle asked for 50 gets 20.
        // Width and height must not be negative, as Math.Clamp throws when the maximum is below
        // the minimum.
        radius = Math.Clamp(radius, 0, Math.Min(r.width, r.height) / 2);
        Quad(r.x, r.y, r.xMax, r.yMax, 0, 0, 1, 1, c, r, 0, radius, -1);
    }

    /// <summary>Text in a rectangle, in screen pixels.</summary>
    public void DrawText(string text, Rect r, float pixelSize, TextAnchor align, Color c, bool wrap = true, bool bold = false)
    {
        if (Font == null || c.a <= 0 || string.IsNullOrEmpty(text)) return;
        var quads = LayoutText(text, r, pixelSize, align, wrap);
        foreach (var q in quads)
        {
            UseTexture(_fontTex[q.Page]);
            // A colour glyph is a picture: the text's colour does not tint it, only its opacity applies.
            if (q.Colour) { Quad(q.X0, q.Y0, q.X1, q.Y1, q.S0, q.T0, q.S1, q.T1, new Color(1, 1, 1, c.a), r, 0, 0, -1); continue; }
            Quad(q.X0, q.Y0, q.X1, q.Y1, q.S0, q.T0, q.S1, q.T1, c, r, 1, 0, -1);
            if (bold) { float o = Math.Max(0.6f, pixelSize / 40f); Quad(q.X0 + o, q.Y0, q.X1 + o, q.Y1, q.S0, q.T0, q.S1, q.T1, c, r, 1, 0, -1); }
        }
    }

    /// <summary>The glyph quads of a text in a rectangle. Texts rarely change between frames: their layouts are kept
    /// (the cache is dropped when it grows large).</summary>
    List<FontAtlas.Quad> LayoutText(string text, Rect r, float pixelSize, TextAnchor align, bool wrap)
    {
        var atlas = Font!;
        var key = (text, pixelSize, r.x, r.y, r.width, r.height, align, wrap);
        if (atlas.Generation != _fontGeneration) { _layouts.Clear(); _fontGeneration = atlas.Generation; }
        if (!_layouts.TryGetValue(key, out var quads))
        {
            if (_layouts.Count > 1024) _layouts.Clear();
            quads = new List<FontAtlas.Quad>();
            atlas.Layout(text, pixelSize, r, align, wrap, quads);
            _layouts[key] = quads;
            // Laying out may have drawn new glyphs into the atlas (characters or sizes seen for the first time): they
            // are sent with the next batch, all of a frame's new glyphs at once. A page cleared for them must not change
            // texts already queued: those are drawn first, with the pixels they were laid out on.
            if (atlas.Generation != _fontGeneration)
            {
                if (_count > 0) { _fontVersionHeld = true; Flush(); _fontVersionHeld = false; }
                _layouts.Clear(); _layouts[key] = quads; _fontGeneration = atlas.Generation;
            }
            MakePageTextures();
        }
        return quads;
    }

    /// <summary>Lays out the canvases' texts before anything of the frame is drawn, and sends the glyphs that were new
    /// in one upload: changing a texture the frame has already drawn from makes a software rasteriser finish all
    /// the work queued so far first, once for every text with new glyphs (tens of milliseconds in a new scene).</summary>
    internal void PrepareTexts(IReadOnlyList<Canvas> canvases)
    {
        if (Font == null) return;
        foreach (var cv in canvases)
        {
            try { PrepareWalk(cv.transform, cv.scaleFactor); }
            catch (Exception e) { Log.Error($"Laying out the texts of canvas '{cv.gameObject.name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
        if (Font.Version != _fontVersion) UploadFont();
    }

    void PrepareWalk(Transform t, float scale)
    {
        if (!t.gameObject.activeSelf) return;
        foreach (var comp in t.gameObject.Components)
            if (comp is Text txt && txt.enabled && !txt.IsDestroyed && !string.IsNullOrEmpty(txt.text) && Place(txt, scale, out var r, out float k, out _))
                LayoutText(txt.text, r, txt.fontSize * k, txt.alignment, txt.wrap);
        foreach (var ch in t.Children)
        {
            if (ch.gameObject.GetComponent<Canvas>() is { } nested && nested.enabled) continue;
            PrepareWalk(ch, scale);
        }
    }

    /// <summary>Width in pixels of one line of text at a pixel size.</summary>
    public float MeasureText(string text, float pixelSize)
        => Font == null ? 0 : Font.Measure(text) * pixelSize / FontAtlas.MeasureSize;

    uint NewPageTexture(InternalFormat format, PixelFormat pixels, int size, byte[] data)
    {
        uint tex = _gl.GenTexture();
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, tex);
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* p = data)
            _gl.TexImage2D(TextureTarget.Texture2D, 0, format, (uint)size, (uint)size, 0, pixels, PixelType.UnsignedByte, p);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Linear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Linear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        return tex;
    }

    /// <summary>The clusters of one line of text as drawn at a pixel size (see <see cref="FontAtlas.Clusters"/>).</summary>
    public IReadOnlyList<TextCluster>? LineClusters(string text, float pixelSize) => Font?.Clusters(text, pixelSize);

    /// <summary>Set while a batch laid out on the atlas as it was is drawn before its changes are sent.</summary>
    bool _fontVersionHeld;

    /// <summary>A texture for every page of the atlas (a new page's is made, with all its pixels, as it appears).</summary>
    void MakePageTextures()
    {
        if (Font == null) return;
        for (int i = _fontTex.Count; i < Font.Pages.Count; i++)
        {
            var page = Font.Pages[i];
            if (page.Channels == 1 && _spareAlphaPage != 0) { _fontTex.Add(_spareAlphaPage); _spareAlphaPage = 0; continue; }   // blank, as a new page is: its changed rows follow
            // The whole page the first time, blank texels too (the filter reads the ones around a glyph).
            _fontTex.Add(page.Channels == 4
                ? NewPageTexture(InternalFormat.Rgba8, PixelFormat.Rgba, page.Size, page.Pixels)
                : NewPageTexture(InternalFormat.R8, PixelFormat.Red, page.Size, page.Pixels));
            page.TakeDirty();
        }
    }

    /// <summary>Sends the rows of the atlas pages that changed to their textures.</summary>
    void UploadFont()
    {
        if (Font == null) return;
        MakePageTextures();
        _gl.ActiveTexture(TextureUnit.Texture0);   // Flush binds the batch's texture again before it draws
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        for (int i = 0; i < Font.Pages.Count; i++)
        {
            var page = Font.Pages[i];
            var (from, to) = page.TakeDirty();
            if (to <= from) continue;
            _gl.BindTexture(TextureTarget.Texture2D, _fontTex[i]);
            fixed (byte* p = page.Pixels)
                _gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, from, (uint)page.Size, (uint)(to - from), page.Channels == 4 ? PixelFormat.Rgba : PixelFormat.Red,
                    PixelType.UnsignedByte, p + from * page.Size * page.Channels);
        }
        _fontVersion = Font.Version;
    }

    // ---------------- canvases ----------------

    internal void DrawCanvas(Canvas cv)
    {
        float scale = cv.scaleFactor;
        Walk(cv.transform, scale);
    }

    /// <summary>Draws one element and its children as the window would show them (even while the element itself is
    /// hidden), into the bound framebuffer, for a window of this size in pixels.</summary>
    internal void DrawElement(RectTransform t, int width, int height)
    {
        Begin(width, height);
        float scale = t.Canvas?.scaleFactor ?? 1f;
        foreach (var comp in t.gameObject.Components)
            if (comp is Graphic { enabled: true, IsDestroyed: false } g) Draw(g, scale);
        foreach (var ch in t.Children) Walk(ch, scale);
        End();
    }

    // Scroll views clip their content to the viewport (nested ones to the intersection).
    Rect? _clip;

    void SetClip(Rect? r)
    {
        // An unchanged clip returns early and so does not break the batch.
        if (Nullable.Equals(r, _clip)) return;
        // The scissor applies when a draw call runs, so waiting quads must go out under the old
        // clip.
        Flush();
        _clip = r;
        if (r is { } c)
        {
            _gl.Enable(EnableCap.ScissorTest);
            // Edges round outwards to keep partly covered pixels: 10.4 to 20.2 becomes 10 to 21.
            // The y value is passed unflipped, so it counts upwards from the bottom, as OpenGL
            // does.
            int x0 = (int)MathF.Floor(c.x), y0 = (int)MathF.Floor(c.y), x1 = (int)MathF.Ceiling(c.xMax), y1 = (int)MathF.Ceiling(c.yMax);
            _gl.Scissor(x0, y0, (uint)Math.Max(0, x1 - x0), (uint)Math.Max(0, y1 - y0));
        }
        else _gl.Disable(EnableCap.ScissorTest);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        // Rectangles that don't overlap give a size of zero, not a negative one: 0 to 10 with 20
        // to 30 has x0 = 20, x1 = 10 and width 0, which hides the content.
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y), x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    void Walk(Transform t, float scale)
    {
        if (!t.gameObject.activeSelf) return;
        ScrollRect? scroll = null;
        foreach (var comp in t.gameObject.Components)
        {
            if (comp is ScrollRect sr && sr.enabled) scroll = sr;
            if (comp is not Graphic g || !g.enabled || g.IsDestroyed) continue;
            try { Draw(g, scale); }
            catch (Exception e) { Log.Exception(e, $"Drawing '{g.gameObject.name}' failed"); }
        }
        var outer = _clip;
        if (scroll != null)
        {
            var view = (scroll.viewport ?? (RectTransform)scroll.transform).ScreenRect();
            SetClip(outer is { } o ? Intersect(o, view) : view);
        }
        foreach (var ch in t.Children)
        {
            // A nested canvas is drawn in its own turn (by its sorting order), not as part of this one.
            if (ch.gameObject.GetComponent<Canvas>() is { } nested && nested.enabled) continue;
            Walk(ch, scale);
        }
        if (scroll != null) SetClip(outer);
    }

    /// <summary>Where a graphic is drawn, its scale (the canvas's times the local scales of the element and its
    /// parents: a popup fitted into a small window, a breathing button shrink its text and corners along with its
    /// rectangle) and its colour; false when it shows nothing.</summary>
    static bool Place(Graphic g, float scale, out Rect r, out float k, out Color c)
    {
        r = default; k = scale;
        c = g.drawColor;
        c.a = Math.Clamp(c.a, 0f, 1f);
        if (c.a <= 0) return false;
        r = g.rectTransform.ScreenRect();
        if (r.width <= 0 || r.height <= 0) return false;
        float lh = g.rectTransform.LayoutRect().height * scale;
        if (lh > 0) k = scale * r.height / lh;
        return true;
    }

    void Draw(Graphic g, float canvasScale)
    {
        if (!Place(g, canvasScale, out var r, out float scale, out var c)) return;
        switch (g)
        {
            case Image img: DrawImage(img, r, c, scale); break;
            case RawImage raw:
                UseTexture(raw.texture == null ? _owner.WhiteTexture : _owner.TextureId(raw.texture));
                var uv = raw.uvRect;
                Quad(r.x, r.y, r.xMax, r.yMax, uv.x, uv.y, uv.xMax, uv.yMax, c, r, 0, 0, -1);
                break;
            case Text txt:
                DrawText(txt.text, r, txt.fontSize * scale, txt.alignment, c, txt.wrap, txt.bold);
                break;
        }
    }

    void DrawImage(Image img, Rect r, Color c, float scale)
    {
        var sp = img.sprite;
        float s0 = 0, t0 = 0, s1 = 1, t1 = 1;
        uint tex = _owner.WhiteTexture;
        float radius = sp == null ? Math.Clamp(img.cornerRadius * scale, 0, Math.Min(r.width, r.height) / 2) : 0;
        if (sp != null)
        {
            tex = _owner.TextureId(sp.texture);
            float tw = sp.texture.width, th = sp.texture.height;
            s0 = sp.rect.x / tw; t0 = sp.rect.y / th; s1 = sp.rect.xMax / tw; t1 = sp.rect.yMax / th;
            if (img.preserveAspect && sp.rect.height > 0 && r.height > 0)
            {
                float aspect = sp.rect.width / sp.rect.height;
                if (r.width / r.height > aspect) { float w = r.height * aspect; r = new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
                else { float h = r.width / aspect; r = new Rect(r.x, r.y + (r.height - h) / 2, r.width, h); }
            }
        }
        UseTexture(tex);
        if (img.type == ImageType.Filled)
        {
            float f = Math.Clamp(img.fillAmount, 0f, 1f);
            if (f <= 0) return;
            switch (img.fillMethod)
            {
                case FillMethod.Horizontal:
                    Quad(r.x, r.y, r.x + r.width * f, r.yMax, s0, t0, s0 + (s1 - s0) * f, t1, c, r, 0, radius, -1);
                    return;
                case FillMethod.Vertical:
                    Quad(r.x, r.y, r.xMax, r.y + r.height * f, s0, t0, s1, t0 + (t1 - t0) * f, c, r, 0, radius, -1);
                    return;
                default:
                    Quad(r.x, r.y, r.xMax, r.yMax, s0, t0, s1, t1, c, r, 0, radius, f >= 1 ? -1 : f);
                    return;
            }
        }
        if (img.type == ImageType.Sliced && sp != null && sp.border != Vector4.Zero)
        {
            DrawSliced(sp, r, c, scale);
            return;
        }
        float outline = sp == null && img.outlineWidth > 0 ? MathF.Max(1f, img.outlineWidth * scale) : 0;
        Quad(r.x, r.y, r.xMax, r.yMax, s0, t0, s1, t1, c, r, 0, radius, -1, outline);
    }

    void DrawSliced(Sprite sp, Rect r, Color c, float scale)
    {
        float tw = sp.texture.width, th = sp.texture.height;
        var b = sp.border; // left, bottom, right, top in sprite pixels
        float k = scale;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, to = b.W * k;
        // Borders too large for the rectangle shrink together: 30 + 30 in a width of 40 gives a
        // factor of 2/3, so 20 each and no middle column.
        float fitX = l + ri > r.width ? r.width / (l + ri) : 1, fitY = bo + to > r.height ? r.height / (bo + to) : 1;
        l *= fitX; ri *= fitX; bo *= fitY; to *= fitY;
        Span<float> xs = stackalloc float[] { r.x, r.x + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.y, r.y + bo, r.yMax - to, r.yMax };
        // Texture cuts use the unscaled border, as it is measured in sprite pixels; only the
        // screen cuts above follow the scale and the fit.
        Span<float> ss = stackalloc float[] { sp.rect.x / tw, (sp.rect.x + b.X) / tw, (sp.rect.xMax - b.Z) / tw, sp.rect.xMax / tw };
        Span<float> ts = stackalloc float[] { sp.rect.y / th, (sp.rect.y + b.Y) / th, (sp.rect.yMax - b.W) / th, sp.rect.yMax / th };
        // Draws the nine cells row by row from r.y, leaving out those without width or height,
        // such as an absent border or a squeezed-out middle.
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
                if (xs[xi + 1] > xs[xi] && ys[yi + 1] > ys[yi])
                    Quad(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], ss[xi], ts[yi], ss[xi + 1], ts[yi + 1], c, r, 0, 0, -1);
    }
}
