using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;
using Marrowgate.Game.Scenes.Common;
using Raylib_cs;
using PColor = Marrowgate.Platform.Rendering.Color;
using URect = Marrowgate.Platform.UI.Rect;
using Image = Marrowgate.Platform.UI.Image;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// Draws the screen canvases (images with their fill, panels and controls as rounded cards with a
/// soft shadow, text in the game's typeface, controls tinted by their state) and then the
/// immediate-mode GUI's commands, over the 3D picture.
/// </summary>
internal sealed class UiPainter
{
    private readonly List<UiDrawItem> _items = new();
    private UiTypeface? _type;
    private readonly Dictionary<string, Texture2D> _captured = new(StringComparer.Ordinal);

    /// <summary>Names of the textures captured from the screen so far.</summary>
    public IReadOnlyCollection<string> CapturedTextures => _captured.Keys;

    /// <summary>
    /// Copies the picture drawn so far (the 3D view, before any UI) into the textures the game
    /// asked for; images whose sprite has such a name draw it from then on.
    /// </summary>
    private void TakeScreenTextures(Engine engine)
    {
        var screen = engine.Rendering.Screen;
        // Reading the screen back is slow, so frames without a request stop here.
        if (screen.PendingTextureCaptures.Count == 0) return;
        // Raylib queues its draw calls; without this flush the copy would lack whatever is still
        // waiting in the batch.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var request in screen.TakeTextureCaptures())
            {
                // Dropping the entry without unloading it would leak its GPU memory. All requests
                // of one frame are served from the same screen image.
                if (_captured.TryGetValue(request.TextureName, out var old)) Raylib.UnloadTexture(old);
                _captured[request.TextureName] = Raylib.LoadTextureFromImage(image);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Graphics drawn in the last frame (tests and the bench read it).</summary>
    public int LastItemCount { get; private set; }

    /// <summary>The typeface text is drawn in; baked on the first frame (it needs the window).</summary>
    public UiTypeface Typeface(Engine engine)
    {
        if (_type is null)
        {
            _type = UiTypeface.LoadForWindow(engine.Log);
            var type = _type;
            engine.Ui.MeasureText = (text, size) => type.Measure(text, size);
        }
        return _type;
    }

    public void Draw(Engine engine)
    {
        TakeScreenTextures(engine);
        var type = Typeface(engine);
        var ui = engine.Ui;
        var screen = new Vector2(engine.Rendering.Screen.Width, engine.Rendering.Screen.Height);
        ui.DrawList(_items);
        // Under every canvas: the HUD and any panel cover them.
        int labels = WorldLabelPainter.Draw(engine, type);
        int bars = WorldBarPainter.Draw(engine);
        LastItemCount = _items.Count + ui.GuiCommands.Count + labels + bars;
        foreach (var item in _items)
        {
            switch (item.Element)
            {
                case Image image when image.Sprite is { } sprite && _captured.TryGetValue(sprite, out var texture):
                    DrawTexture(texture, item.ScreenRect, Tint(image, image.Color));
                    break;
                case Image image when image.Sprite is { } icon && VectorIcons.Has(icon):
                    VectorIcons.Draw(icon, item.ScreenRect, RaylibRenderer.ToRaylib(Tint(image, image.Color)));
                    break;
                case Image image when image.Sprite is not null && DrawSprite(engine, image, item.ScreenRect, Tint(image, image.Color)):
                    break;
                case Image image:
                    DrawImage(image, item.ScreenRect, Tint(image, image.Color), Look(image, item.ScreenRect, item.Scale, screen));
                    break;
                case MapLayer map:
                    DrawMap(map, item.ScreenRect, item.Scale);
                    break;
                case TextLabel label:
                    DrawLabel(engine, type, label, item);
                    break;
            }
        }
        foreach (var c in ui.GuiCommands)
        {
            var background = c.Background;
            if (c.Kind == GuiCommandKind.Button && c.Hovered && ui.PointerDown) background = Darker(background);
            if (background.A > 0f)
            {
                var look = PanelLook.For(c.Rect, 1f, screen, background.A, card: true, highlighted: c.Kind == GuiCommandKind.Button && c.Hovered);
                DrawCard(c.Rect, background, look);
            }
            DrawText(type, c.Text, c.Rect, c.FontSize, c.Alignment, c.TextColor, padding: c.Kind == GuiCommandKind.Label ? 0 : 4);
        }
    }

    /// <summary>The enabled control whose look <paramref name="g"/> is, or null.</summary>
    private static Selectable? ControlOf(Graphic g)
    {
        foreach (var b in g.SceneObject.Behaviours)
            if (b is Selectable s && s.IsActiveAndEnabled && (s.TargetGraphic == g || (s.TargetGraphic is null && g is Image))) return s;
        return null;
    }

    /// <summary>The colour a graphic shows: a control's target graphic follows the control's state.</summary>
    public static PColor Tint(Graphic g, PColor color)
    {
        var control = ControlOf(g);
        if (control is null) return color;
        return control.State switch
        {
            SelectableState.Highlighted => PColor.Lerp(color, PColor.White.WithAlpha(color.A), 0.2f),
            SelectableState.Pressed => Darker(color),
            SelectableState.Disabled => new PColor(color.R * 0.6f + 0.2f, color.G * 0.6f + 0.2f, color.B * 0.6f + 0.2f, color.A * 0.5f),
            _ => color,
        };
    }

    // The last fitting of each label, kept while its text, box and size stay the same.
    private readonly Dictionary<TextLabel, (string Text, Vector2 Box, float Size, FittedText Fit)> _fits = new(ReferenceEqualityComparer.Instance);

    /// <summary>A label wrapped, and shrunk if need be, to its rectangle before it is drawn.</summary>
    private void DrawLabel(Engine engine, UiTypeface type, TextLabel label, in UiDrawItem item)
    {
        var text = label.PlainText;
        var box = item.ScreenRect.Size;
        float size = label.FontSize * item.Scale;
        if (!_fits.TryGetValue(label, out var known) || known.Text != text || known.Box != box || known.Size != size)
        {
            if (_fits.Count > 4096) _fits.Clear();
            known = (text, box, size, TextFit.Fit(text, box.X, box.Y, size, engine.Ui.MeasureText));
            _fits[label] = known;
        }
        DrawText(type, known.Fit.Text, item.ScreenRect, known.Fit.Size, label.Alignment, Tint(label, label.Color), padding: 0);
    }

    private static PColor Darker(PColor c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    /// <summary>The part of an image's rectangle a fill covers (screen pixels, y down); the whole of it unless filled.</summary>
    public static URect FilledPart(Image image, URect r)
    {
        // FillOrigin 1 keeps the right or top edge, other values the left or bottom. At a fill of
        // 0.25, a bar at X 100 and 200 wide covers 100 to 150, or 250 to 300 with origin 1. Other
        // fill methods return the whole rectangle.
        if (image.Type != ImageType.Filled) return r;
        float f = image.FillAmount;
        return image.FillMethod switch
        {
            FillMethod.Horizontal => image.FillOrigin == 1
                ? new URect(r.X + r.Width * (1 - f), r.Y, r.Width * f, r.Height)
                : new URect(r.X, r.Y, r.Width * f, r.Height),
            FillMethod.Vertical => image.FillOrigin == 1
                ? new URect(r.X, r.Y, r.Width, r.Height * f)
                : new URect(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f),
            _ => r,
        };
    }

    /// <summary>How a plain image is drawn: panels and controls are cards; a control the pointer or pad is on gets the accent ring.</summary>
    private static PanelLook Look(Image image, URect r, float scale, Vector2 screen)
    {
        var control = ControlOf(image);
        bool card = image is Panel || control is not null;
        bool highlighted = control is { State: SelectableState.Highlighted };
        return PanelLook.For(r, scale, screen, image.Color.A, card && image.Type != ImageType.Filled, highlighted);
    }

    private void DrawImage(Image image, URect r, PColor color, PanelLook look)
    {
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            float f = image.FillAmount;
            if (f <= 0f) return;
            float start = image.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
            float sweep = 360f * f * (image.FillClockwise ? 1f : -1f);
            var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            Raylib.DrawCircleSector(centre, MathF.Min(r.Width, r.Height) / 2f, start, start + sweep, 48, RaylibRenderer.ToRaylib(color));
            return;
        }
        var part = FilledPart(image, r);
        if (part.Width > 0f && part.Height > 0f) DrawCard(part, color, look with { Radius = MathF.Min(look.Radius, MathF.Min(part.Width, part.Height) / 2f) });
    }

    /// <summary>A rectangle drawn as <paramref name="look"/> says: its shadow first, then the face, then any ring.</summary>
    private void DrawCard(URect r, PColor color, PanelLook look)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (look.Shadow > 0f && _type?.Sheet is { } sheet)
        {
            // The shadow's soft border is drawn at its own size, mostly below the card.
            const int border = UiSheet.ShadowBorder, inset = 5;
            var box = new Rectangle(rect.X - border + inset, rect.Y - border + inset + look.Shadow, rect.Width + 2 * (border - inset), rect.Height + 2 * (border - inset));
            var patch = new NPatchInfo { Source = sheet.Shadow, Left = border, Top = border, Right = border, Bottom = border, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(sheet.Texture, patch, box, Vector2.Zero, 0f, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(MathF.Min(1f, color.A) * 110f)));
        }
        var face = RaylibRenderer.ToRaylib(color);
        float small = MathF.Min(rect.Width, rect.Height);
        if (look.Radius >= 1f && small > 0f) Raylib.DrawRectangleRounded(rect, 2f * look.Radius / small, CornerSegments, face);
        else Raylib.DrawRectangleRec(rect, face);
        if (look.Ring > 0f)
        {
            var ring = new Rectangle(rect.X - look.Ring, rect.Y - look.Ring, rect.Width + 2 * look.Ring, rect.Height + 2 * look.Ring);
            float ringSmall = MathF.Min(ring.Width, ring.Height);
            Raylib.DrawRectangleRoundedLinesEx(ring, 2f * (look.Radius + look.Ring) / ringSmall, CornerSegments, look.Ring, RaylibRenderer.ToRaylib(Kit.Accent));
        }
    }

    private const int CornerSegments = 6;

    private static void DrawTexture(Texture2D texture, URect r, PColor color)
    {
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, RaylibRenderer.ToRaylib(color));
    }

    /// <summary>Text this large or larger is a title and gets a drop shadow.</summary>
    private const float TitleSize = 28f;

    private static void DrawText(UiTypeface type, string text, URect r, float size, TextAlignment alignment, PColor color, float padding)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f) return;
        float fontSize = MathF.Max(1f, MathF.Round(size));
        int lineCount = 0;
        foreach (var _ in text.AsSpan().EnumerateLines()) lineCount++;
        float lineHeight = fontSize * UiSystem.LineSpacing;
        float total = lineCount * lineHeight - (lineHeight - fontSize);
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => r.Y + padding,
            1 => r.Y + (r.Height - total) / 2f,
            _ => r.YMax - padding - total,
        };
        var c = RaylibRenderer.ToRaylib(color);
        // Titles often stand straight on the world (a bright sky behind an orange name): a soft drop keeps them legible.
        bool drop = fontSize >= TitleSize;
        var dropColor = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(110 * Math.Clamp(color.A, 0f, 1f)));
        var dropBy = new Vector2(MathF.Max(1f, MathF.Round(fontSize / 18f)));
        int i = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            float width = type.Measure(line, fontSize);
            float x = column switch
            {
                0 => r.X + padding,
                1 => r.X + (r.Width - width) / 2f,
                _ => r.XMax - padding - width,
            };
            var at = new Vector2(x, top + i++ * lineHeight);
            if (drop) type.DrawLine(line, at + dropBy, fontSize, dropColor);
            type.DrawLine(line, at, fontSize, c);
        }
    }

    /// <summary>One line centred on a point, optionally over a dark copy one pixel down and right.</summary>
    private void DrawCentred(string? text, Vector2 centre, float size, Raylib_cs.Color color, bool shade)
    {
        if (string.IsNullOrEmpty(text) || _type is not { } type) return;
        float w = type.Measure(text, size);
        var at = new Vector2(centre.X - w / 2f, centre.Y - size / 2f);
        if (shade) type.DrawLine(text, at + Vector2.One, size, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)160));
        type.DrawLine(text, at, size, color);
    }

    // ---- Maps -----------------------------------------------------------------------------------

    private readonly List<URect> _icons = new();

    /// <summary>Paints a map layer: it projects and clips itself; this only draws what it gives.</summary>
    private void DrawMap(MapLayer map, URect r, float scale)
    {
        map.Project(r, scale);
        // Names keep clear of the icons (the hero's own arrow, always moving, aside).
        _icons.Clear();
        foreach (var d in map.Output)
            if (d.Kind == MapDrawKind.Mark && d.Shape != MapMarkShape.Arrow)
            {
                float half = d.Size * 0.5f + 3f;
                _icons.Add(new URect(d.A.X - half, d.A.Y - half, 2f * half, 2f * half));
            }
        foreach (var d in map.Output)
        {
            var c = RaylibRenderer.ToRaylib(d.Color);
            switch (d.Kind)
            {
                case MapDrawKind.Box:
                    Raylib.DrawRectangleRec(new Rectangle(d.A.X, d.A.Y, d.B.X - d.A.X, d.B.Y - d.A.Y), c);
                    break;
                case MapDrawKind.Disc:
                    Raylib.DrawCircleV(d.A, d.Size, c);
                    break;
                case MapDrawKind.Ring:
                    Raylib.DrawRing(d.A, d.Size - d.B.X, d.Size, 0f, 360f, 64, c);
                    break;
                case MapDrawKind.Triangle:
                    Triangle(d.A, d.B, d.C, c);
                    break;
                case MapDrawKind.Segment:
                    Raylib.DrawLineEx(d.A, d.B, d.Size, c);
                    if (d.Size >= 3f) Raylib.DrawCircleV(d.B, d.Size * 0.5f, c);
                    break;
                case MapDrawKind.Text when _type is { } type && !string.IsNullOrEmpty(d.Text):
                    float size = MathF.Max(8f, MathF.Round(d.Size));
                    var at = MapNamePlacer.Place(d.A, new Vector2(type.Measure(d.Text, size), size), _icons);
                    DrawCentred(d.Text, at, size, c, shade: true);
                    break;
                case MapDrawKind.Mark:
                    DrawMark(d, c);
                    break;
            }
        }
    }

    private void DrawMark(MapDraw d, Raylib_cs.Color c)
    {
        float s = d.Size * 0.5f;
        var p = d.A;
        var outline = new Raylib_cs.Color(0, 0, 0, 200);
        Vector2 Turn(float x, float y)
        {
            float a = d.Angle * MathF.PI / 180f;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            return new Vector2(p.X + x * cs - y * sn, p.Y + x * sn + y * cs);
        }
        switch (d.Shape)
        {
            case MapMarkShape.Dot:
                Raylib.DrawCircleV(p, s + 1.5f, outline);
                Raylib.DrawCircleV(p, s, c);
                break;
            case MapMarkShape.Ring:
                Raylib.DrawRing(p, s * 0.55f, s, 0f, 360f, 24, c);
                break;
            case MapMarkShape.Square:
                Raylib.DrawRectangleRec(new Rectangle(p.X - s - 1.5f, p.Y - s - 1.5f, 2 * s + 3f, 2 * s + 3f), outline);
                Raylib.DrawRectangleRec(new Rectangle(p.X - s, p.Y - s, 2 * s, 2 * s), c);
                break;
            case MapMarkShape.Diamond:
                Triangle(new(p.X, p.Y - s - 2f), new(p.X - s - 2f, p.Y), new(p.X + s + 2f, p.Y), outline);
                Triangle(new(p.X, p.Y + s + 2f), new(p.X - s - 2f, p.Y), new(p.X + s + 2f, p.Y), outline);
                Triangle(new(p.X, p.Y - s), new(p.X - s, p.Y), new(p.X + s, p.Y), c);
                Triangle(new(p.X, p.Y + s), new(p.X - s, p.Y), new(p.X + s, p.Y), c);
                break;
            case MapMarkShape.Triangle:
                Triangle(new(p.X, p.Y - s - 2f), new(p.X - s - 2f, p.Y + s + 1f), new(p.X + s + 2f, p.Y + s + 1f), outline);
                Triangle(new(p.X, p.Y - s), new(p.X - s, p.Y + s * 0.8f), new(p.X + s, p.Y + s * 0.8f), c);
                break;
            case MapMarkShape.Arrow:
                Triangle(Turn(0f, -s * 1.3f), Turn(-s * 1.05f, s * 1.05f), Turn(s * 1.05f, s * 1.05f), outline);
                Triangle(Turn(0f, -s), Turn(-s * 0.8f, s * 0.8f), Turn(0f, s * 0.4f), c);
                Triangle(Turn(0f, -s), Turn(0f, s * 0.4f), Turn(s * 0.8f, s * 0.8f), c);
                break;
            case MapMarkShape.Star:
                for (int i = 0; i < 5; i++)
                {
                    float a0 = i * MathF.Tau / 5f;
                    Triangle(Turn(MathF.Sin(a0) * s * 1.2f, -MathF.Cos(a0) * s * 1.2f),
                        Turn(MathF.Sin(a0 + 2.2f) * s * 0.45f, -MathF.Cos(a0 + 2.2f) * s * 0.45f),
                        Turn(MathF.Sin(a0 - 2.2f) * s * 0.45f, -MathF.Cos(a0 - 2.2f) * s * 0.45f), c);
                }
                Raylib.DrawCircleV(p, s * 0.45f, c);
                break;
        }
        DrawCentred(d.Text, p, MathF.Max(8f, MathF.Round(d.Size * 0.8f)), Raylib_cs.Color.Black, shade: false);
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color) => VectorIcons.Triangle(a, b, c, color);

    // ---- Sprites ------------------------------------------------------------------------------

    // Textures by sprite name; a missing one is remembered as null so it is reported once.
    private readonly Dictionary<string, Texture2D?> _sprites = new(StringComparer.Ordinal);

    /// <summary>Draws an image's sprite from its PNG under the game's resources, tinted; false leaves it to the plain colour.</summary>
    private bool DrawSprite(Engine engine, Image image, URect r, PColor color)
    {
        if (!_sprites.TryGetValue(image.Sprite!, out var texture))
        {
            texture = null;
            var file = engine.Resources.SpriteFile(image.Sprite);
            if (file is not null)
            {
                var loaded = Raylib.LoadTexture(file);
                // Raylib reports a failed load as texture id 0, which is treated like a missing
                // file.
                if (loaded.Id != 0) texture = loaded;
            }
            if (texture is null) engine.Log.Warning($"sprite '{image.Sprite}' has no PNG under {engine.Resources.Folder}/sprites: drawn as its colour");
            _sprites[image.Sprite!] = texture;
        }
        if (texture is not { } t) return false;
        // An invisible image counts as drawn, so the caller does not go on to the plain colour.
        // The size check also protects the divisions below.
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f) return true;
        var part = FilledPart(image, r);
        // The source rectangle follows the fill, so a half-filled bar shows half the picture.
        float u0 = (part.X - r.X) / r.Width, v0 = (part.Y - r.Y) / r.Height;
        // For a 64-pixel-wide texture half filled from the right, u0 is 0.5 and the source starts
        // at 32 and is 32 wide.
        var source = new Rectangle(u0 * t.Width, v0 * t.Height, part.Width / r.Width * t.Width, part.Height / r.Height * t.Height);
        var dest = new Rectangle(part.X, part.Y, part.Width, part.Height);
        if (image.PreserveAspect && t.Height > 0)
        {
            float aspect = t.Width / (float)t.Height;
            // Fits the largest rectangle of the texture's proportions and centres it: a square
            // texture in an unfilled 200 by 50 area is drawn 50 by 50, 75 pixels in.
            float w = MathF.Min(dest.Width, dest.Height * aspect), h = w / aspect;
            dest = new Rectangle(dest.X + (dest.Width - w) / 2f, dest.Y + (dest.Height - h) / 2f, w, h);
        }
        Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, RaylibRenderer.ToRaylib(color));
        return true;
    }

    /// <summary>
    /// Call it while the window is still open. Clearing the table also forgets the missing names,
    /// so a later draw looks for every sprite again.
    /// </summary>
    public void UnloadSprites()
    {
        foreach (var t in _sprites.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _sprites.Clear();
    }
}

/// <summary>
/// How a rectangle of the UI is drawn: corner radius, shadow drop and accent ring, in pixels (0 = none).
/// Cards (panels and controls) are rounded and cast a soft shadow when mostly opaque; anything
/// spanning the whole screen across (backdrops, bars along an edge) stays square and flat, as do
/// see-through washes. Other plain rectangles are rounded only.
/// </summary>
internal readonly record struct PanelLook(float Radius, float Shadow, float Ring)
{
    /// <summary>Corner radius of a card, in canvas units.</summary>
    public const float CornerRadius = 10f;

    public static PanelLook For(URect r, float scale, Vector2 screen, float alpha, bool card, bool highlighted)
    {
        bool spans = r.Width >= screen.X * 0.98f || r.Height >= screen.Y * 0.98f;
        if (spans || r.Width <= 0f || r.Height <= 0f) return default;
        // Set against the window's edge, a card is square: a rounded corner there would show a notch of the world.
        bool onEdge = r.X <= 0.5f || r.Y <= 0.5f || r.XMax >= screen.X - 0.5f || r.YMax >= screen.Y - 0.5f;
        float radius = onEdge ? 0f : MathF.Min(CornerRadius * scale, MathF.Min(r.Width, r.Height) / 2f);
        float shadow = card && alpha >= 0.5f ? MathF.Max(1f, 3f * scale) : 0f;
        float ring = highlighted ? MathF.Max(1f, 2f * scale) : 0f;
        return new PanelLook(radius, shadow, ring);
    }

    /// <summary>Opacity of the shadow texture at a pixel: full inside the inner square, easing to 0 across the border.</summary>
    public static float ShadowAlpha(float x, float y, int size, int border)
    {
        float dx = MathF.Max(0f, MathF.Max(border - x, x - (size - border)));
        float dy = MathF.Max(0f, MathF.Max(border - y, y - (size - border)));
        float t = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / border, 0f, 1f);
        float fade = 1f - t;
        return fade * fade * (3f - 2f * fade);
    }
}
