using System.Numerics;
using Raylib_cs;
using Torvela.Desktop.Text;
using Torvela.Desktop.Window;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;
using Color4 = Torvela.Platform.Ui.Color4;

namespace Torvela.Desktop.Render;

/// <summary>
/// Draws the scene tree: widgets in panel order with panel opacity and clipping, and sprite
/// renderers by sorting layer, order and depth, sharing the sorting-order scale with panels (at
/// equal order the panel's widgets go first). Buttons lend their pressed and disabled looks to the
/// widgets under them. A subtree marked with <see cref="RenderCache"/> is drawn once into a picture
/// of its own and then as that one picture, in the place of its bottom part, until its look changes;
/// one with no renderers but widgets (a name plate) likewise, in the place of its first widget.
/// The steady path allocates nothing.
/// </summary>
public sealed class SceneRenderer(SpriteAtlas atlas, TextureCache textures, TextRenderer text)
{
    private static readonly Color4 PlaceholderFill = new(1f, 0.84f, 0.92f, 0.75f);
    private static readonly Color4 PlaceholderLine = new(1f, 0.49f, 0.71f, 1f);
    private const float PressedDarken = 0.85f;

    private readonly UiDrawOrder.Buffer _order = new();
    private readonly List<Rectangle?> _clipRects = new();
    private readonly Dictionary<string, UiLabel> _placeholderLabels = new(StringComparer.Ordinal);
    private Rectangle _viewport;
    private Rectangle? _scissor;
    private Letterbox _box;

    private readonly PictureCache _pictures = new();
    private readonly PictureCache _widgetPictures = new();
    private bool _premultiplied;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int MaxPicture = 4096;

    /// <summary>
    /// Pictures drawn in one frame at most: a crowd coming into the town all at once is drawn over
    /// a few frames, a re-dressed character shown as it looked and a newcomer left out until its
    /// picture is ready.
    /// </summary>
    public const int MaxPicturesPerFrame = 8;

    private int _picturesLeft, _widgetPicturesLeft;

    /// <summary>Pictures of widgets drawn in one frame at most, and only in a frame that drew no character's.</summary>
    public const int MaxWidgetPicturesPerFrame = 2;

    // Room round a picture of widgets for what a label draws past its rectangle (an outline, a descent).
    private const int WidgetPictureMargin = 4;
    // The frame buffer each picture's texture is lent to while its parts are drawn; 0 until needed.
    private uint _pictureBuffer;

    /// <summary>How many marked subtrees have a picture kept for them.</summary>
    public int PictureCount => _pictures.Count + _widgetPictures.Count;

    /// <summary>How many pictures of marked subtrees have been drawn since the renderer was made.</summary>
    public int PicturesDrawn { get; private set; }

    public SpriteAtlas Atlas => atlas;
    public TextRenderer Text => text;

    /// <summary>
    /// Draws everything under <paramref name="roots"/> into the current target through <paramref name="box"/>.
    /// Pictures of marked subtrees are drawn into targets of their own, so <paramref name="pictures"/> may
    /// be true only when the current target is the window.
    /// </summary>
    public void Draw(IReadOnlyList<GameObject> roots, Letterbox box, bool pictures = true)
    {
        Collect(roots);
        DrawCollected(box, pictures);
    }

    /// <summary>Collects what is shown under <paramref name="roots"/>, bottom first, for <see cref="DrawCollected"/>.</summary>
    public UiDrawOrder.Buffer Collect(IReadOnlyList<GameObject> roots)
    {
        UiDrawOrder.Collect(roots, _order);
        return _order;
    }

    /// <summary>Draws what the last <see cref="Collect"/> found, as <see cref="Draw"/> does.</summary>
    public void DrawCollected(Letterbox box, bool pictures = true)
    {
        _box = box;
        var (vx, vy, vw, vh) = box.Viewport;
        _viewport = new Rectangle(vx, vy, vw, vh);
        _clipRects.Clear();
        for (var i = 0; i < _order.Clips.Count; i++) _clipRects.Add(null);
        _pictures.ForgetRenderers();
        _widgetPictures.ForgetRenderers();
        if (pictures)
        {
            PreparePictures();
            PrepareWidgetPictures();
        }

        _scissor = null;
        SetScissor(_viewport);
        var widgets = _order.Entries;
        var renderers = _order.Renderers;
        int w = 0, r = 0;
        while (w < widgets.Count || r < renderers.Count)
        {
            var takeWidget = r >= renderers.Count
                || (w < widgets.Count && WidgetFirst(widgets[w], renderers[r]));
            if (takeWidget)
            {
                var group = pictures ? _widgetPictures.PictureOf(w) : null;
                if (group is not { Current.Loaded: true })
                {
                    // Not drawn into a picture yet: its widgets as they are, meanwhile.
                    Straight();
                    DrawWidget(widgets[w], Vector2.Zero, clip: true);
                }
                else if (group.Entries[0] == w)
                {
                    DrawPicture(group.Current, group.Owner.transform.WorldMatrix, widgets[w].Clip);
                }
                w++;
                continue;
            }
            var picture = pictures ? _pictures.PictureOf(r) : null;
            if (picture is { Current: null })
            {
                // Not seen before: it appears once its picture is drawn, a few frames on at most.
            }
            else if (picture is null)
            {
                Straight();
                DrawRenderer(renderers[r]);
            }
            else if (_pictures.DrawnAt(r) is { } shown)
            {
                DrawPicture(shown);
            }
            r++;
        }
        Straight();
        Raylib.EndScissorMode();
        if (pictures)
        {
            _pictures.FreeUnseen();
            _widgetPictures.FreeUnseen();
        }
        textures.EndFrame();
    }

    private static bool WidgetFirst(in UiDrawOrder.Entry w, in UiDrawOrder.RendererEntry r)
    {
        if (r.Layer != 0) return r.Layer > 0;
        return w.PanelSortingOrder <= r.Renderer.sortingOrder;
    }

    // ---- clipping ----

    private Rectangle ClipFor(int clip)
    {
        if (clip < 0) return _viewport;
        if (_clipRects[clip] is { } known) return known;
        var entry = _order.Clips[clip];
        var outer = ClipFor(entry.Parent);
        var (x0, y0, x1, y1) = entry.Panel.ClipRect;
        var m = entry.Panel.transform.WorldMatrix;
        var a = _box.ToWindow(Vector2.Transform(new Vector2(x0, y1), m));
        var b = _box.ToWindow(Vector2.Transform(new Vector2(x1, y0), m));
        var rect = Intersect(outer, new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        _clipRects[clip] = rect;
        return rect;
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void SetScissor(Rectangle rect)
    {
        if (_scissor is { } current && current.X == rect.X && current.Y == rect.Y && current.Width == rect.Width && current.Height == rect.Height) return;
        if (_scissor is not null) Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        _scissor = rect;
    }

    // ---- widgets ----

    // The widget drawn moved by shift window pixels; clipped, unless it is drawn into a picture.
    private void DrawWidget(in UiDrawOrder.Entry e, Vector2 shift, bool clip)
    {
        if (e.Alpha <= 0.001f) return;
        if (clip)
        {
            var rect = ClipFor(e.Clip);
            if (rect.Width <= 0 || rect.Height <= 0) return;
            SetScissor(rect);
        }

        var tint = e.Widget.color with { a = e.Alpha };
        var lift = 0f;
        if (e.Button is { } button)
        {
            if (!button.isEnabled) tint = Disabled(tint);
            else if (button.isPressed)
            {
                tint = new Color4(tint.r * PressedDarken, tint.g * PressedDarken, tint.b * PressedDarken, tint.a);
                lift = 2 * _box.Scale;
            }
        }
        var place = Place(e.Widget, lift);
        place = place with { TopLeft = place.TopLeft + shift };
        switch (e.Widget)
        {
            case UiSprite sprite: DrawSprite(sprite, place, tint); break;
            case UiTexture texture: DrawTexture(texture, place, tint); break;
            case UiLabel label:
                text.Draw(label, place.TopLeft, place.PxPerUnit, tint.a);
                break;
        }
    }

    private static Color4 Disabled(Color4 c)
    {
        var grey = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        return new Color4((c.r + grey) / 2, (c.g + grey) / 2, (c.b + grey) / 2, c.a * 0.6f);
    }

    /// <summary>Where a widget's rectangle lands in the window.</summary>
    private readonly record struct Placement(Vector2 TopLeft, Vector2 Size, float Rotation, float PxPerUnit)
    {
        public Rectangle Dest => new(TopLeft.X, TopLeft.Y, Size.X, Size.Y);
    }

    private Placement Place(Widget w, float lift)
    {
        var (x0, _, _, y1) = w.LocalRect;
        var m = w.transform.WorldMatrix;
        var scale = w.transform.lossyScale;
        var topLeft = _box.ToWindow(Vector2.Transform(new Vector2(x0, y1), m)) + new Vector2(0, lift);
        var rotation = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        return new Placement(topLeft, new Vector2(w.width * scale.X, w.height * scale.Y) * _box.Scale, rotation, scale.X * _box.Scale);
    }

    private void DrawSprite(UiSprite sprite, in Placement p, Color4 tint)
    {
        if (!atlas.TryGet(sprite.spriteName, out var frame))
        {
            DrawPlaceholder(sprite.spriteName, p, tint.a);
            return;
        }
        var colour = ToColor(tint);
        var src = frame.Source;
        var dest = p.Dest;
        switch (sprite.type)
        {
            case SpriteType.Filled:
                var f = Math.Clamp(sprite.fillAmount, 0, 1);
                if (f <= 0) return;
                if (sprite.fillVertical)
                {
                    src = new Rectangle(src.X, src.Y + src.Height * (1 - f), src.Width, src.Height * f);
                    dest = new Rectangle(dest.X, dest.Y + dest.Height * (1 - f), dest.Width, dest.Height * f);
                }
                else
                {
                    src = src with { Width = src.Width * f };
                    dest = dest with { Width = dest.Width * f };
                }
                break;
            case SpriteType.Sliced when frame.HasBorder || sprite.border > 0:
                DrawSliced(frame, sprite.border, p, colour);
                return;
        }
        if (sprite.flipX) src = src with { Width = -src.Width };
        Mipmaps(frame, src, dest, p.Rotation);
        DrawQuad(frame.Texture, src, dest, p.Rotation, colour);
    }

    // An atlas drawn smaller than its pixels, or turned, samples its mipmaps: make them before the quad.
    private void Mipmaps(in SpriteFrame frame, Rectangle src, Rectangle dest, float rotation)
    {
        if (frame.Texture.Mipmaps > 1) return;
        if (rotation != 0 || MathF.Abs(dest.Width) < MathF.Abs(src.Width) || MathF.Abs(dest.Height) < MathF.Abs(src.Height))
            atlas.Mipmap(frame.Texture);
    }

    private static void DrawQuad(Texture2D texture, Rectangle src, Rectangle dest, float rotation, Color colour)
    {
        if (rotation == 0)
        {
            Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0, colour);
            return;
        }
        // Rotate about the top-left corner, where the rectangle is anchored.
        Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, rotation, colour);
    }

    // Nine slices: the corners keep their size (in design units), edges stretch one way, the middle both.
    private void DrawSliced(in SpriteFrame frame, float border, in Placement p, Color colour)
    {
        var s = frame.Source;
        float l = frame.BorderLeft, r = frame.BorderRight, t = frame.BorderTop, b = frame.BorderBottom;
        if (border > 0) l = r = t = b = border;
        var d = p.Dest;
        // A widget smaller than its picture shrinks the corners with it, evenly, so that no edge
        // or middle slice is squeezed harder than the corners: a slice squeezed to a sliver
        // samples small copies of the atlas that smear the outline out past the widget's ends.
        var unit = p.PxPerUnit * MathF.Min(1, MathF.Min(d.Width / MathF.Max(1e-3f, s.Width * p.PxPerUnit), d.Height / MathF.Max(1e-3f, s.Height * p.PxPerUnit)));
        float dl = l * unit, dr = r * unit, dt = t * unit, db = b * unit;
        Span<float> sx = [s.X, s.X + l, s.X + s.Width - r, s.X + s.Width];
        Span<float> sy = [s.Y, s.Y + t, s.Y + s.Height - b, s.Y + s.Height];
        Span<float> dx = [d.X, d.X + dl, d.X + d.Width - dr, d.X + d.Width];
        Span<float> dy = [d.Y, d.Y + dt, d.Y + d.Height - db, d.Y + d.Height];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var dst = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (src.Width <= 0 || src.Height <= 0 || dst.Width <= 0 || dst.Height <= 0) continue;
                Mipmaps(frame, src, dst, 0);
                Raylib.DrawTexturePro(frame.Texture, src, dst, Vector2.Zero, 0, colour);
            }
    }

    private void DrawTexture(UiTexture widget, in Placement p, Color4 tint)
    {
        Texture2D texture;
        if (widget.mainTexture is { } picture) texture = textures.For(picture);
        else if (widget.textureName.Length > 0 && textures.Named(widget.textureName) is { } named) texture = named;
        else
        {
            if (widget.textureName.Length > 0) DrawPlaceholder(widget.textureName, p, tint.a);
            return;
        }
        DrawQuad(texture, new Rectangle(0, 0, texture.Width, texture.Height), p.Dest, p.Rotation, ToColor(tint));
    }

    // A missing picture shows where it should be and what it is called, instead of failing.
    private void DrawPlaceholder(string name, in Placement p, float alpha)
    {
        if (name.Length == 0) return;
        var d = p.Dest;
        Raylib.DrawRectangleRec(d, ToColor(PlaceholderFill with { a = PlaceholderFill.a * alpha }));
        Raylib.DrawRectangleLinesEx(d, MathF.Max(1, p.PxPerUnit * 1.5f), ToColor(PlaceholderLine with { a = alpha }));
        if (d.Width < 24 || d.Height < 10) return;
        if (!_placeholderLabels.TryGetValue(name, out var label))
        {
            label = new UiLabel { text = name, fontSize = 14, color = new Color4(0.23f, 0.18f, 0.29f, 1), supportMarkup = false };
            _placeholderLabels[name] = label;
        }
        label.width = d.Width / MathF.Max(1e-3f, p.PxPerUnit);
        label.height = d.Height / MathF.Max(1e-3f, p.PxPerUnit);
        text.Draw(label, p.TopLeft, p.PxPerUnit, alpha);
    }

    // ---- sprite renderers ----

    private void DrawRenderer(in UiDrawOrder.RendererEntry e)
    {
        if (e.Alpha <= 0.001f) return;
        var clip = ClipFor(e.Clip);
        if (clip.Width <= 0 || clip.Height <= 0) return;
        SetScissor(clip);
        DrawPart(e, Vector2.Zero);
    }

    /// <summary>Where a renderer's sprite lands in the window: centre, size, turn in degrees; false for a missing sprite.</summary>
    private bool PartPlace(in UiDrawOrder.RendererEntry e, out Vector2 centre, out Vector2 size, out float rotation)
    {
        var rend = e.Renderer;
        var m = rend.transform.WorldMatrix;
        var scale = rend.transform.lossyScale;
        centre = _box.ToWindow(new Vector2(m.M31, m.M32));
        rotation = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        if (!atlas.TryGet(rend.sprite, out var frame))
        {
            size = new Vector2(64, 64) * scale * _box.Scale;
            return false;
        }
        size = new Vector2(frame.Source.Width * scale.X * _box.Scale, frame.Source.Height * scale.Y * _box.Scale);
        return true;
    }

    // The part drawn moved by shift window pixels (into a picture whose top-left is not the window's).
    private void DrawPart(in UiDrawOrder.RendererEntry e, Vector2 shift)
    {
        if (e.Alpha <= 0.001f) return;
        var rend = e.Renderer;
        var m = rend.transform.WorldMatrix;
        var scale = rend.transform.lossyScale;
        var centre = _box.ToWindow(new Vector2(m.M31, m.M32)) + shift;
        var rotation = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        if (!atlas.TryGet(rend.sprite, out var frame))
        {
            var size = new Vector2(64, 64) * scale * _box.Scale;
            DrawPlaceholder(rend.sprite, new Placement(centre - size / 2, size, 0, scale.X * _box.Scale), e.Alpha);
            return;
        }
        var src = frame.Source;
        var dest = new Rectangle(centre.X, centre.Y, src.Width * scale.X * _box.Scale, src.Height * scale.Y * _box.Scale);
        if (rend.flipX) src = src with { Width = -src.Width };
        Mipmaps(frame, src, dest, rotation);
        Raylib.DrawTexturePro(frame.Texture, src, dest, new Vector2(dest.Width / 2, dest.Height / 2), rotation, ToColor(rend.color with { a = e.Alpha }));
    }

    // ---- pictures of marked subtrees ----

    private void PreparePictures()
    {
        var renderers = _order.Renderers;
        _pictures.Gather(renderers);
        var current = _pictures.Current;
        _picturesLeft = MaxPicturesPerFrame;
        atlas.NextFrame();
        // Pages asked for here serve pictures alone, and may go once every picture is drawn.
        atlas.DrawingPicture = true;
        try
        {
            for (var i = 0; i < current.Count; i++) Refresh(current[i]);
        }
        finally
        {
            atlas.DrawingPicture = false;
        }
        _pictures.Place(renderers);
    }

    // Redraws the picture when the look it shows is no longer the subtree's.
    private void Refresh(CachedPicture picture)
    {
        var root = picture.Owner.transform.WorldMatrix;
        var renderers = _order.Renderers;
        var alpha = renderers[picture.Entries[0]].Alpha;
        var rootAt = _box.ToWindow(new Vector2(root.M31, root.M32));
        if (picture.Fresh(_box.Scale, root, alpha)) return;
        // Drawn in a later frame: meanwhile the character as it looked; one not seen before waits.
        if (_picturesLeft == 0 || !PartsReady(picture)) return;
        _picturesLeft--;
        var shown = picture.Take(_box.Scale, root, alpha);
        PicturesDrawn++;

        // The whole extent of the parts, a pixel spare round it.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var i in picture.Entries)
        {
            PartPlace(renderers[i], out var centre, out var size, out var rotation);
            var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
            var ex = (MathF.Abs(cos) * size.X + MathF.Abs(sin) * size.Y) / 2;
            var ey = (MathF.Abs(sin) * size.X + MathF.Abs(cos) * size.Y) / 2;
            x0 = MathF.Min(x0, centre.X - ex);
            y0 = MathF.Min(y0, centre.Y - ey);
            x1 = MathF.Max(x1, centre.X + ex);
            y1 = MathF.Max(y1, centre.Y + ey);
        }
        var origin = new Vector2(MathF.Floor(x0) - 1, MathF.Floor(y0) - 1);
        var width = Math.Clamp((int)MathF.Ceiling(x1 - origin.X) + 1, 1, MaxPicture);
        var height = Math.Clamp((int)MathF.Ceiling(y1 - origin.Y) + 1, 1, MaxPicture);
        shown.Offset = origin - rootAt;
        shown.Size(width, height);
        BeginPicture(shown);
        foreach (var i in picture.Entries) DrawPart(renderers[i], -origin);
        EndPicture();
    }

    // Lends the picture's texture to the frame buffer and clears it, for its parts to be drawn into.
    private void BeginPicture(KeptPicture shown)
    {
        if (_pictureBuffer == 0) _pictureBuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_pictureBuffer, shown.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Raylib.BeginTextureMode(new RenderTexture2D { Id = _pictureBuffer, Texture = shown.Texture });
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour goes in multiplied by its alpha and coverage adds up, so that laying the picture
        // on with premultiplied blending gives what drawing the parts one by one would.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void EndPicture()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Given back, so that the picture is a plain texture when it is shown.
        Rlgl.FramebufferAttach(_pictureBuffer, 0, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
    }

    private void PrepareWidgetPictures()
    {
        _widgetPictures.Gather(_order.Entries);
        var current = _widgetPictures.Current;
        // They are drawn as they are meanwhile, so they wait for a frame that drew no character.
        _widgetPicturesLeft = _picturesLeft == MaxPicturesPerFrame ? MaxWidgetPicturesPerFrame : 0;
        for (var i = 0; i < current.Count; i++) RefreshWidgets(current[i]);
    }

    // Redraws a picture of widgets when the look it shows is no longer theirs; until one is drawn
    // they are drawn as they are.
    private void RefreshWidgets(CachedPicture picture)
    {
        var root = picture.Owner.transform.WorldMatrix;
        var widgets = _order.Entries;
        var alpha = widgets[picture.Entries[0]].Alpha;
        if (picture.Fresh(_box.Scale, root, alpha) || _widgetPicturesLeft == 0) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var i in picture.Entries)
        {
            var place = Place(widgets[i].Widget, 0);
            // A turned widget, or one drawn as a placeholder, is left to be drawn as it is.
            if (place.Rotation != 0 || widgets[i].Widget is UiSprite s && !atlas.TryGet(s.spriteName, out _)) return;
            x0 = MathF.Min(x0, place.TopLeft.X);
            y0 = MathF.Min(y0, place.TopLeft.Y);
            x1 = MathF.Max(x1, place.TopLeft.X + place.Size.X);
            y1 = MathF.Max(y1, place.TopLeft.Y + place.Size.Y);
        }
        _widgetPicturesLeft--;
        var shown = picture.Take(_box.Scale, root, alpha);
        PicturesDrawn++;
        var origin = new Vector2(MathF.Floor(x0) - WidgetPictureMargin, MathF.Floor(y0) - WidgetPictureMargin);
        var width = Math.Clamp((int)MathF.Ceiling(x1 - origin.X) + WidgetPictureMargin, 1, MaxPicture);
        var height = Math.Clamp((int)MathF.Ceiling(y1 - origin.Y) + WidgetPictureMargin, 1, MaxPicture);
        shown.Offset = origin - _box.ToWindow(new Vector2(root.M31, root.M32));
        shown.Size(width, height);
        BeginPicture(shown);
        foreach (var i in picture.Entries) DrawWidget(widgets[i], -origin, clip: false);
        EndPicture();
    }

    // Whether every part's atlas is in memory; those that are not start on their way.
    private bool PartsReady(CachedPicture picture)
    {
        var ready = true;
        foreach (var i in picture.Entries) ready &= atlas.Ready(_order.Renderers[i].Renderer.sprite);
        return ready;
    }

    private void DrawPicture(CachedPicture picture)
    {
        if (picture.Current is not { Loaded: true } shown) return;
        DrawPicture(shown, picture.Owner.transform.WorldMatrix, _order.Renderers[picture.Entries[0]].Clip);
    }

    private void DrawPicture(KeptPicture shown, in Matrix3x2 m, int clipIndex)
    {
        var clip = ClipFor(clipIndex);
        if (clip.Width <= 0 || clip.Height <= 0) return;
        SetScissor(clip);
        if (!_premultiplied)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _premultiplied = true;
        }
        var at = _box.ToWindow(new Vector2(m.M31, m.M32)) + shown.Offset;
        // Whole pixels: the picture's texels then land on the window's, never halfway between.
        at = new Vector2(MathF.Floor(at.X + 0.5f), MathF.Floor(at.Y + 0.5f));
        // Drawn through a frame buffer, its rows run bottom up: a source of negative height shows it right side up.
        Raylib.DrawTexturePro(shown.Texture, new Rectangle(0, 0, shown.Width, -shown.Height),
            new Rectangle(at.X, at.Y, shown.Width, shown.Height), Vector2.Zero, 0, Color.White);
    }

    private void Straight()
    {
        if (!_premultiplied) return;
        Raylib.EndBlendMode();
        _premultiplied = false;
    }

    public static Color ToColor(Color4 c) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.g, 0, 1) * 255),
        (byte)MathF.Round(Math.Clamp(c.b, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.a, 0, 1) * 255));
}
