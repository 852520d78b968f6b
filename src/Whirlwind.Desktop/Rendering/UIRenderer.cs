/*
 * Draws a scene's interface for one frame from a flat list of laid-out rectangles. Draw has the
 * scene's drawables fill _entries, then walks the list from front to back, so later entries cover
 * earlier ones, and passes enabled images, sliders and texts to their own helpers. These draw at
 * once through Raylib, so Draw belongs inside an open drawing frame. The font set is owned here
 * but lent out through Fonts, so borrowers must stop using it once this renderer is disposed.
 */
using System.Numerics;
using Whirlwind.Engine;
using Raylib = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Whirlwind.Desktop.Rendering;

/// <summary>The 2D pass over the 3D view: every laid-out rectangle's image, slider and text, in drawing order.</summary>
internal sealed class UIRenderer : IDisposable
{
    private readonly FontSet _fonts = new();
    /// <summary>
    /// Kept between frames to reuse its storage. Draw does not clear it and relies on CollectUI to
    /// replace the previous frame's entries.
    /// </summary>
    private readonly List<UIDrawEntry> _entries = new();

    public string FontSource => _fonts.Source;

    /// <summary>The text faces, shared with whatever the host draws over the interface.</summary>
    public FontSet Fonts => _fonts;

    public void Draw(Scene scene, Vector2 screenSize)
    {
        var view = scene.Drawables;
        view.CollectUI(screenSize, _entries);
        var hovered = view.Hovered;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var comps = e.Rect.SceneObject.Components;
            Button? button = null;
            // The button is found before anything is drawn, because its tint applies to the
            // object's images even when they come earlier in the component list. The first enabled
            // one wins.
            for (int k = 0; k < comps.Count; k++) if (comps[k] is Button b && b.Enabled) { button = b; break; }
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (!c.Enabled || c.IsDestroyed) continue;
                switch (c)
                {
                    case Whirlwind.Engine.Image image:
                        // IsChildOf lets the pointer count as over the button when it rests on
                        // something nested inside it, such as its label.
                        var tint = button is null ? Whirlwind.Engine.Color.White
                            : button.CurrentTint(hovered.IsPresent() && hovered!.Transform.IsChildOf(button.Transform));
                        DrawImage(e.ScreenRect, image, Multiply(image.color, tint));
                        break;
                    case Slider slider:
                        DrawSlider(e.ScreenRect, slider, e.Scale);
                        break;
                    case Text text:
                        DrawText(e.ScreenRect, text, e.Scale);
                        break;
                }
            }
        }
    }

    private static void DrawImage(Whirlwind.Engine.Rect r, Whirlwind.Engine.Image image, Whirlwind.Engine.Color color)
    {
        if (color.A <= 0f || r.Width <= 0 || r.Height <= 0) return;
        var c = SceneRenderer.ToRl(color);
        var rect = new RL.Rectangle(r.X, r.Y, r.Width, r.Height);
        var centre = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        bool filled = image.imageType == ImageType.Filled;
        float f = filled ? image.FillAmount : 1f;
        if (f <= 0f) return;

        // Origins other than Right fill from the left, and vertical ones other than Top from the
        // bottom. With X 10, width 200 and a fill of 0.25 from the right, the bar starts at 160
        // and is 50 wide.
        if (filled && image.fillMethod != FillMethod.Radial360)
        {
            // A bar fill: the part of the rectangle from the origin side.
            rect = image.fillMethod == FillMethod.Horizontal
                ? (image.fillOrigin == FillOrigin.Right ? new RL.Rectangle(r.X + r.Width * (1 - f), r.Y, r.Width * f, r.Height) : new RL.Rectangle(r.X, r.Y, r.Width * f, r.Height))
                : (image.fillOrigin == FillOrigin.Top ? new RL.Rectangle(r.X, r.Y, r.Width, r.Height * f) : new RL.Rectangle(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f));
            // Skips the radial branch, so the shortened rectangle reaches the whole-shape switch
            // below.
            f = 1f;
        }

        if (f < 1f)
        {
            // Radial: degrees, 0 = right, clockwise on screen.
            float start = image.fillOrigin switch { FillOrigin.Right => 0f, FillOrigin.Bottom => 90f, FillOrigin.Left => 180f, _ => -90f };
            float sweep = 360f * f;
            // The smaller angle stays first in both directions. A quarter fill from the top runs
            // from -90 to 0 clockwise, or from -180 to -90 the other way.
            float a0 = image.fillClockwise ? start : start - sweep;
            float a1 = image.fillClockwise ? start + sweep : start;
            switch (image.shape)
            {
                case ImageShape.Circle:
                    Raylib.DrawCircleSector(centre, radius, a0, a1, 48, c);
                    break;
                case ImageShape.Ring:
                    Raylib.DrawRing(centre, radius * (1f - image.ringThickness), radius, a0, a1, 48, c);
                    break;
                default:
                    // The sector reaches just past the corners (a 60 by 80 rectangle gives radius
                    // 51) and the scissor trims it to the rectangle. Scissoring must end here or
                    // later drawing would be clipped too.
                    Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    Raylib.DrawCircleSector(centre, r.Size.Length() * 0.5f + 1f, a0, a1, 64, c);
                    Raylib.EndScissorMode();
                    break;
            }
            return;
        }

        switch (image.shape)
        {
            case ImageShape.Circle:
                Raylib.DrawCircleV(centre, radius, c);
                break;
            case ImageShape.Ring:
                Raylib.DrawRing(centre, radius * (1f - image.ringThickness), radius, 0f, 360f, 64, c);
                break;
            case ImageShape.RoundedRectangle:
                // Raylib measures roundness against half the shorter side, hence the doubling:
                // 0.25 gives corners a quarter of that side in radius.
                Raylib.DrawRectangleRounded(rect, Math.Clamp(image.cornerRadius * 2f, 0f, 1f), 12, c);
                break;
            default:
                Raylib.DrawRectangleRec(rect, c);
                break;
        }
    }

    private static void DrawSlider(Whirlwind.Engine.Rect r, Slider slider, float scale)
    {
        var track = new RL.Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRounded(track, 1f, 12, SceneRenderer.ToRl(slider.backgroundColor));
        float f = slider.NormalizedValue;
        if (f > 0f)
        {
            // Never narrower than the track is high, so a small value still shows a round blob: 5%
            // of a 200 by 20 track draws 20 wide, not 10.
            float w = MathF.Max(r.Height, r.Width * f);
            Raylib.DrawRectangleRounded(new RL.Rectangle(r.X, r.Y, MathF.Min(w, r.Width), r.Height), 1f, 12, SceneRenderer.ToRl(slider.fillColor));
        }
        if (slider.showHandle)
            Raylib.DrawCircleV(new Vector2(r.X + r.Width * f, r.Y + r.Height * 0.5f), r.Height * 0.8f, SceneRenderer.ToRl(slider.handleColor));
    }

    private void DrawText(Whirlwind.Engine.Rect r, Text text, float scale)
    {
        if (string.IsNullOrEmpty(text.text) || text.color.A <= 0f) return;
        var font = text.bold ? _fonts.Bold : _fonts.Regular;
        float size = MathF.Max(1f, text.fontSize * scale);
        var m = _fonts.Measure(font, text.text, size);
        int a = (int)text.alignment;
        // Relies on the alignment values running row by row, three to a row: 5 gives column 2, row
        // 1, which is right and middle.
        int col = a % 3, row = a / 3;
        float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - m.X) * 0.5f : r.X + r.Width - m.X;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - m.Y) * 0.5f : r.Y + r.Height - m.Y;
        // Whole pixels keep the glyphs from blurring.
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        if (text.shadow)
        {
            float o = MathF.Max(1f, size * 0.05f);
            // Scaled by the text's alpha so that both fade together.
            _fonts.Draw(font, text.text, at + new Vector2(o, o), size, new RL.Color(0, 0, 0, (int)(110 * text.color.A)));
        }
        _fonts.Draw(font, text.text, at, size, SceneRenderer.ToRl(text.color));
    }

    private static Whirlwind.Engine.Color Multiply(Whirlwind.Engine.Color a, Whirlwind.Engine.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public void Dispose() => _fonts.Dispose();
}
