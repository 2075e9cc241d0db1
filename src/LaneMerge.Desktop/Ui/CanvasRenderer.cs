/*
 * Paints the user interface as an overlay, once per call to Draw. Draw gathers the root canvases
 * of the persistent and active scenes, sorts them, then walks each object tree depth first, so
 * children paint over their parents and later siblings over earlier ones. Rectangles come from the
 * engine with the origin at the bottom left and pass through a pointer mapping rebuilt at the
 * start of each Draw, so the conversion helpers depend on that step. Masks push onto a clip stack
 * that the walk must leave balanced. Images and texts that get past the visibility checks are also
 * logged as DrawnElement records, which stay readable until the next Draw.
 */
using System.Numerics;
using LaneMerge.Desktop.Input;
using LaneMerge.Desktop.Rendering;
using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Ui;
using Raylib_cs;
using Image = LaneMerge.Engine.Ui.Image;
using RlColor = Raylib_cs.Color;
using Transform = LaneMerge.Engine.Scenes.Transform;

namespace LaneMerge.Desktop.Ui;

/// <summary>
/// Draws the interface model over the scene: every active root canvas (letterboxed by the model itself),
/// its images (plain, rounded for buttons, filled horizontally, vertically or radially), texts, masks
/// and icon glyphs. Colours already carry button tints and canvas-group alpha.
/// </summary>
public sealed class CanvasRenderer
{
    private readonly Application _app;
    private readonly UiFont _font;
    /// <summary>
    /// Scratch list for one Draw: filled by CollectCanvases, sorted in place and emptied at the
    /// end, so its storage is reused and it keeps no canvas referenced between frames.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Exposed live through LastDrawn, so a caller that holds on to the list sees it emptied and
    /// refilled by the next Draw; copy it to compare frames.
    /// </summary>
    private readonly List<DrawnElement> _drawn = new();
    /// <summary>
    /// Each entry is already intersected with the ones below it, so the top alone is the effective
    /// clip.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();
    private readonly SceneRenderer _scene;
    private readonly TextLayoutCache _layouts = new();
    private PointerMapping _mapping;

    /// <summary>
    /// The shapes texture is raylib-wide state, so the redirection also reaches shapes drawn
    /// outside this class, and the font has to stay loaded while shapes are drawn from its atlas.
    /// </summary>
    public CanvasRenderer(Application app, UiFont font, SceneRenderer scene)
    {
        _app = app;
        _font = font;
        _scene = scene;
        ShapesOnFontAtlas(font);
    }

    /// <summary>
    /// Points raylib's shapes at the white corner its atlas builder leaves in the font's texture, so a panel, its
    /// captions and the badges over the battle go out in one batch instead of one per switch between the two
    /// textures. Both are plain white there, so nothing drawn changes. Left alone when the corner is not white.
    /// </summary>
    public static bool ShapesOnFontAtlas(UiFont font)
    {
        if (!font.IsTrueType)
        {
            return false;
        }

        var texture = font.Font.Texture;
        // Copies the pixels back from the graphics card, which needs an open window and is slow,
        // so it belongs in set-up and not in a frame. The copy is raylib's memory and is released
        // by hand below.
        var image = Raylib.LoadImageFromTexture(texture);
        bool white = true;
        for (int y = texture.Height - 3; y < texture.Height; y++)
        {
            for (int x = texture.Width - 3; x < texture.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                white &= c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
            }
        }

        Raylib.UnloadImage(image);
        // In an atlas 512 wide, the tested texels are 509 to 511 and the source rectangle spans
        // 510.25 to 510.75, well inside the middle one.
        if (white)
        {
            // The middle texel of the 3x3 corner: bilinear filtering reads only white around it.
            Raylib.SetShapesTexture(texture, new Rectangle(texture.Width - 1.75f, texture.Height - 1.75f, 0.5f, 0.5f));
        }

        return white;
    }

    /// <summary>What the last frame drew (window rectangles, top-left origin), for the screenshot probes.</summary>
    public IReadOnlyList<DrawnElement> LastDrawn => _drawn;

    public static RlColor ToRaylib(UiColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public void Draw()
    {
        _drawn.Clear();
        // Read anew each frame so a resized window takes effect at once; it must precede the tree
        // walk, whose rectangles and font sizes use it.
        _mapping = new PointerMapping(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // Collected before the active scene, so at equal sort order the active scene's canvases
        // paint over the persistent ones.
        CollectCanvases(_app.Scenes.Persistent);
        if (_app.Scenes.Active is { } a)
        {
            CollectCanvases(a);
        }

        // Lower sort order first, so higher ones land on top; ties keep registration order (a stable insertion sort, in place).
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            // The strict comparison keeps ties in order: sort orders 5, 0, 5 become 0, first 5,
            // second 5.
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }

        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            // Keep this ahead of DrawTree, whose scale argument is read from the canvas after the
            // refresh.
            canvas.Refresh(_app.Screen);
            DrawTree(canvas.Transform, canvas.ScaleFactor);
        }

        _canvases.Clear();
    }

    /// <summary>Draws the model render the sprite names, fitted into the icon's rectangle, keeping its aspect.</summary>
    private bool TryDrawModelIcon(Image img, Rectangle r, RlColor c)
    {
        if (_scene.ModelIcons?.For(img.Sprite) is not { } texture)
        {
            return false;
        }

        // The smaller ratio fits both sides: a 256 by 256 render in a 200 by 100 rectangle scales
        // by 0.39 to 100 by 100, centred with 50 free on each side.
        float scale = MathF.Min(r.Width / texture.Width, r.Height / texture.Height);
        float w = texture.Width * scale, h = texture.Height * scale;
        var dest = new Rectangle(r.X + ((r.Width - w) / 2f), r.Y + ((r.Height - h) / 2f), w, h);

        // Render textures are stored bottom-up: a negative source height shows them upright.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), dest, Vector2.Zero, 0f, new RlColor((byte)255, (byte)255, (byte)255, c.A));
        return true;
    }

    /// <summary>
    /// Clamping first keeps out-of-range values from wrapping in the cast: 1.2 gives 255, and 0.5
    /// gives 127.5, rounded to 128.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private void CollectCanvases(Scene scene)
    {
        if (!scene.TryGetService<UiEventSystem>(out var ui))
        {
            return;
        }

        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Non-root canvases are left out because DrawTree reaches those nested under a root
            // through its children; adding them here would paint them twice.
            if (c.IsAttached && c.SceneObject.ActiveInHierarchy && c.IsRoot)
            {
                _canvases.Add(c);
            }
        }
    }

    /// <summary>Engine screen rectangle (pixels, bottom-left) to window units (top-left).</summary>
    private Rectangle ToWindow(UiRect r)
    {
        // The vertical axis flips, so the window's top edge comes from YMax. At one-to-one scale
        // in a window 1000 high, YMin 100 and YMax 300 become top 700 and height 200.
        var topLeft = _mapping.ToWindow(new Vector2(r.XMin, r.YMax));
        var bottomRight = _mapping.ToWindow(new Vector2(r.XMax, r.YMin));
        return new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private void DrawTree(Transform t, float canvasScale)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        bool clipped = false;
        var parts = obj.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            // Parts paint in list order, so a mask clips the parts listed after it on its own
            // object, and the children, but not those listed before it.
            switch (parts[i])
            {
                case Image { IsVisible: true } img:
                    DrawImage(img);
                    break;
                case Text { IsVisible: true } text:
                    DrawText(text, canvasScale);
                    break;
                case RectMask { Enabled: true } mask:
                    PushClip(ToWindow(mask.SceneObject.GetPart<RectTransform>()!.GetScreenRect(_app.Screen)));
                    clipped = true;
                    break;
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawTree(children[i], canvasScale);
        }

        // A locked button greys out as a whole, its icon and texts too, not only its tinted background.
        if (obj.GetPart<Button>() is { IsInteractable: false, TargetImage: { IsVisible: true } target })
        {
            // Painted after the children so it dims them too, and before the clip is popped so it
            // stays within this object's mask.
            var r = ToWindow(target.RectTransform.GetScreenRect(_app.Screen));
            Raylib.DrawRectangleRounded(r, Roundness(r), 8, new RlColor((byte)40, (byte)44, (byte)56, (byte)110));
        }

        if (clipped)
        {
            PopClip();
        }
    }

    /// <summary>
    /// Raylib takes roundness as corner radius over half the shorter side. This aims at a radius of
    /// 24: a short side of 200 gives 0.24. Below 96 the cap of 0.5 wins, so a short side of 60 gets
    /// radius 15. The inner maximum prevents division by zero.
    /// </summary>
    private static float Roundness(Rectangle r) => MathF.Min(0.5f, 24f / MathF.Max(1f, MathF.Min(r.Width, r.Height)) * 2f);

    private void PushClip(Rectangle r)
    {
        // Raylib's scissor replaces the previous one instead of nesting, so the overlap is worked
        // out here: 0 to 100 with 80 to 160 leaves 80 to 100. Disjoint masks give size zero, not a
        // negative one.
        if (_clips.Count > 0)
        {
            var p = _clips.Peek();
            float x0 = MathF.Max(p.X, r.X), y0 = MathF.Max(p.Y, r.Y);
            float x1 = MathF.Min(p.X + p.Width, r.X + r.Width), y1 = MathF.Min(p.Y + p.Height, r.Y + r.Height);
            r = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        _clips.Push(r);
        ApplyClip();
    }

    private void PopClip()
    {
        _clips.Pop();
        if (_clips.Count == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            // Ending scissor mode here would lift the outer mask as well, so its rectangle is set
            // again for the siblings still to be drawn.
            ApplyClip();
        }
    }

    private void ApplyClip()
    {
        var r = _clips.Peek();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private void DrawImage(Image img)
    {
        var color = img.DisplayColor;
        // Up to this limit the alpha byte would be at most 1 of 255. Such images are not logged
        // either.
        if (color.A <= 0.003f)
        {
            return;
        }

        var r = ToWindow(img.RectTransform.GetScreenRect(_app.Screen));
        var c = ToRaylib(color);
        var button = img.SceneObject.GetPart<Button>();
        bool isButton = button is not null;
        // Logged before the branches below, with the whole rectangle: a bar filled to zero is
        // still listed at full size, and clipping is not reflected.
        _drawn.Add(new DrawnElement(button is null ? "Image" : "Button", img.SceneObject.Name, r, img.Sprite ?? string.Empty, button is { IsInteractable: false }));

        // Filled images leave here, so their sprite, highlight and button shape play no part.
        if (img.Type == ImageType.Filled)
        {
            DrawFilled(img, r, c);
            return;
        }

        var state = isButton ? img.SceneObject.GetPart<Button>()!.TintState : ButtonTintState.Normal;
        if (state == ButtonTintState.Highlighted)
        {
            // The target shares c's alpha, so only the colour moves: a channel of 100 rises to
            // about 128.
            c = Raylib.ColorLerp(c, new RlColor((byte)255, (byte)255, (byte)255, c.A), 0.18f);
        }

        if (ToggleGlyph.TryDraw(img.Sprite, r, c, _font))
        {
            return;
        }

        // The first drawer to accept the sprite ends the method, so an icon on a button's own
        // image gets no lip or outline. A model render takes just the alpha of c and keeps its own
        // colours.
        if (TryDrawModelIcon(img, r, c) || IconGlyphs.TryDraw(img.Sprite, r, c))
        {
            return;
        }

        if (isButton)
        {
            // A darker lip under the button makes it read as something to press; pressed, it sinks onto it.
            float lip = MathF.Max(2f, r.Height * 0.05f);
            // Pressed, the face moves down by the lip and a thin shadow darkens its top edge.
            // Otherwise the shadow must go first, so the face covers all but the strip below. Both
            // reach past the logged rectangle by one lip.
            if (state == ButtonTintState.Pressed)
            {
                Raylib.DrawRectangleRounded(r with { Y = r.Y + lip }, Roundness(r), 8, c);
                Raylib.DrawRectangleRounded(r with { Y = r.Y + lip, Height = lip * 1.5f }, Roundness(r), 8, new RlColor((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.25f)));
            }
            else
            {
                Raylib.DrawRectangleRounded(r with { Y = r.Y + lip }, Roundness(r), 8, new RlColor((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.3f)));
                Raylib.DrawRectangleRounded(r, Roundness(r), 8, c);
            }

            if (state == ButtonTintState.Highlighted)
            {
                Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r), 8, MathF.Max(2f, r.Height * 0.03f), new RlColor((byte)255, (byte)255, (byte)255, (byte)(c.A * 0.7f)));
            }
        }
        else if (IconGlyphs.IsRounded(img.Sprite))
        {
            Raylib.DrawRectangleRounded(r, Roundness(r), 8, c);
        }
        else
        {
            Raylib.DrawRectangleRec(r, c);
        }
    }

    private static void DrawFilled(Image img, Rectangle r, RlColor c)
    {
        float f = img.FillAmount;
        if (f <= 0f)
        {
            return;
        }

        switch (img.FillMethod)
        {
            case ImageFillMethod.Horizontal:
                Raylib.DrawRectangleRec(r with { Width = r.Width * f }, c);
                break;
            case ImageFillMethod.Vertical:
                // Grows upward from the bottom edge: 0.3 of a height of 100 starts 70 down and is
                // 30 high.
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + (r.Height * (1f - f)), r.Width, r.Height * f), c);
                break;
            default:
                {
                    // Clockwise from the top; raylib's angles run clockwise on screen with 0 at the right.
                    var centre = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
                    // The shorter side sets the radius, so the disc stays inside the rectangle. A
                    // fill of 0.25 sweeps from -90 to 0 degrees, the upper right quarter.
                    float radius = MathF.Min(r.Width, r.Height) / 2f;
                    Raylib.DrawCircleSector(centre, radius, -90f, -90f + (360f * f), 48, c);
                    break;
                }
        }
    }

    private void DrawText(Text text, float canvasScale)
    {
        if (text.Value.Length == 0)
        {
            return;
        }

        var color = text.DisplayColor;
        if (color.A <= 0.003f)
        {
            return;
        }

        var r = ToWindow(text.RectTransform.GetScreenRect(_app.Screen));
        // The canvas scale gives render pixels and the width ratio turns them into window units:
        // font size 20 at scale 2, with a window of 1000 over a render width of 2000, stays 20.
        float size = MathF.Max(6f, text.FontSize * canvasScale * _mapping.WindowWidth / _mapping.RenderWidth);
        // The wrap width is at least one font size, so a collapsed box still gets a usable limit.
        var layout = _layouts.Get(text, MathF.Max(r.Width, size), size, _font);
        float lineHeight = size * 1.1f;
        float blockHeight = lineHeight * layout.LineCount;
        var (h, v) = Split(text.Alignment);
        // A block taller than its box is not shrunk: it spills downward, both ways or upward,
        // depending on the anchor.
        float y = v switch
        {
            0 => r.Y,
            1 => r.Y + ((r.Height - blockHeight) / 2f),
            _ => r.Y + r.Height - blockHeight,
        };
        // These extremes are replaced in the first pass of the loop, since the layout of a
        // non-empty text has at least one line.
        float minX = float.MaxValue, maxX = float.MinValue;
        var c = ToRaylib(color);
        for (int i = 0; i < layout.LineCount; i++)
        {
            var line = layout.Line(i);
            float w = layout.Width(i);
            float x = h switch
            {
                0 => r.X,
                1 => r.X + ((r.Width - w) / 2f),
                _ => r.X + r.Width - w,
            };
            _font.Draw(line, new Vector2(x, y), size, c);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + w);
            y += lineHeight;
        }

        // By now y is one block below the first line, hence the subtraction. The logged rectangle
        // hugs the lines drawn, not the text's box.
        _drawn.Add(new DrawnElement("Text", text.SceneObject.Name, new Rectangle(minX, y - blockHeight, maxX - minX, blockHeight), text.Value));
    }

    /// <summary>
    /// H counts left, centre, right and V counts top, middle, bottom, each from 0; a value not
    /// listed falls to the lower right.
    /// </summary>
    private static (int H, int V) Split(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0),
        TextAnchor.UpperCenter => (1, 0),
        TextAnchor.UpperRight => (2, 0),
        TextAnchor.MiddleLeft => (0, 1),
        TextAnchor.MiddleCenter => (1, 1),
        TextAnchor.MiddleRight => (2, 1),
        TextAnchor.LowerLeft => (0, 2),
        TextAnchor.LowerCenter => (1, 2),
        _ => (2, 2),
    };
}
