/*
 * Draws one frame of UI into the window through Raylib. Draw is the entry point: it first hands
 * the text of the active labels to the FontSet and flushes it, then walks the elements in list
 * order, so later ones cover earlier ones. Each component goes to DrawImage, DrawLabel or
 * DrawCaret, which convert render coordinates to window pixels through the Letterbox. The scissor
 * rectangle is global Raylib state that Draw alone switches, and the code expects a Raylib drawing
 * frame to be open already.
 */
using System.Numerics;
using Orvo.Platform.UI;
using Raylib_cs;
using Image = Orvo.Platform.UI.Image;

namespace Orvo.Platform.Desktop;

/// <summary>
/// Draws the laid-out UI over the picture, back to front: images as (rounded) panels, labels glyph by glyph with
/// the real fonts, and a blinking caret in the focused input field. UI rectangles are render pixels from the
/// bottom-left; they are drawn straight into the window through the letterbox, so text stays sharp.
/// </summary>
internal sealed class UiRenderer(FontSet fonts)
{
    public void Draw(Engine engine, Letterbox box)
    {
        var elements = engine.Ui.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i].Owner.GetComponent<Label>() is { IsActiveAndEnabled: true } label && label.Text.Length > 0)
            {
                fonts.Want(label.PlainText);
            }
        }

        // The flush comes after all labels are announced and before the drawing loop, where
        // DrawLabel asks for fonts character by character.
        fonts.Flush();

        // The caret shows for the first 0.55 of each unit of unscaled time and hides for the
        // remaining 0.45.
        var blinkOn = engine.Clock.UnscaledTime % 1.0 < 0.55;
        var screen = new UiRect(0, 0, engine.Screen.Width, engine.Screen.Height);
        var clip = screen;
        for (var i = 0; i < elements.Count; i++)
        {
            var rt = elements[i];
            if (rt.EffectiveAlpha <= 0f || rt.IsDestroyed)
            {
                continue;
            }

            // Elements inside a scroll view draw only within its viewport.
            var wanted = rt.ClipRect.Width >= screen.Width && rt.ClipRect.Height >= screen.Height ? screen : rt.ClipRect;
            // The scissor changes only when the clip differs from the previous element's, so
            // neighbours in one scroll view share it. A clip at least as large as the screen
            // counts as the screen itself and needs no scissor.
            if (wanted != clip)
            {
                Raylib.EndScissorMode();
                clip = wanted;
                if (clip != screen)
                {
                    var r = ToWindow(clip, box);
                    Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
            }

            foreach (var component in rt.Owner.Components)
            {
                if (!component.IsActiveAndEnabled)
                {
                    continue;
                }

                switch (component)
                {
                    case Image image:
                        DrawImage(image, rt, box);
                        break;
                    case Label label:
                        DrawLabel(label, rt, box);
                        break;
                    case InputField { IsFocused: true } field when blinkOn:
                        DrawCaret(field, rt, box);
                        break;
                }
            }
        }

        if (clip != screen)
        {
            Raylib.EndScissorMode();
        }
    }

    private static Rectangle ToWindow(UiRect rect, Letterbox box)
    {
        // UI y grows upwards and window y downwards, so the window rectangle starts at YMax: with
        // Y 10 and height 20, the top edge is at 30.
        var topLeft = box.RenderToWindow(new Vector2(rect.X, rect.YMax));
        return new Rectangle(topLeft.X, topLeft.Y, rect.Width * box.Scale, rect.Height * box.Scale);
    }

    private static void DrawImage(Image image, RectTransform rt, Letterbox box)
    {
        var color = image.Color.WithAlpha(image.Color.A * rt.EffectiveAlpha).ToRl();
        if (color.A == 0)
        {
            return;
        }

        var rect = ToWindow(rt.Rect, box);
        var radius = image.CornerRadius * rt.ScreenScale.Y * box.Scale;
        var shortSide = MathF.Min(rect.Width, rect.Height);
        var ring = image.RingWidth * rt.ScreenScale.Y * box.Scale;
        // Only a square whose radius reaches half its side, within half a pixel, is a circle: 40
        // by 40 with radius 20 and ring 4 spans radii 16 to 20.
        if (ring > 0f && radius * 2f >= shortSide - 0.5f && MathF.Abs(rect.Width - rect.Height) < 0.5f)
        {
            // A full ring: enough segments that its edge stays round at any size.
            var outer = shortSide * 0.5f;
            var center = new Vector2(rect.X + outer, rect.Y + outer);
            Raylib.DrawRing(center, MathF.Max(outer - ring, 0f), outer, 0f, 360f, Segments(outer), color);
            return;
        }

        // Leaving here on an empty short side also keeps the roundness division below from
        // dividing by zero.
        if (radius <= 0.5f || shortSide <= 0f)
        {
            if (ring > 0f)
            {
                Raylib.DrawRectangleLinesEx(rect, ring, color);
                return;
            }

            Raylib.DrawRectangleRec(rect, color);
            return;
        }

        // The native call takes roundness as a share of the short side.
        var roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
        if (ring > 0f)
        {
            // Raylib wants segments per corner, hence a quarter of the full circle's count: radius
            // 20 gives 31, so 7 per corner.
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, Segments(radius) / 4, ring, color);
            return;
        }

        Raylib.DrawRectangleRounded(rect, roundness, Segments(radius) / 4, color);
    }

    // Segments for a full circle of this radius in window pixels: about one per 4 px of edge, at least 24.
    private static int Segments(float radius) => Math.Clamp((int)(radius * MathF.PI * 2f / 4f), 24, 128);

    private void DrawLabel(Label label, RectTransform rt, Letterbox box)
    {
        if (label.Text.Length == 0)
        {
            return;
        }

        var layout = label.GetLayout();
        foreach (var glyph in layout.Glyphs)
        {
            // A character stored as a surrogate pair arrives as two halves, neither a codepoint by
            // itself, so both are skipped.
            if (char.IsWhiteSpace(glyph.Char) || char.IsSurrogate(glyph.Char))
            {
                continue;
            }

            var color = glyph.Color.WithAlpha(glyph.Color.A * rt.EffectiveAlpha).ToRl();
            var topLeft = box.RenderToWindow(new Vector2(glyph.Cell.X, glyph.Cell.YMax));
            var size = glyph.FontSize * box.Scale;
            var (font, codepoint) = fonts.ForChar(glyph.Char);
            Raylib.DrawTextCodepoint(font, codepoint, topLeft, size, color);
            if (glyph.Bold)
            {
                // Bold is a second copy shifted right by 3% of the size, at least one pixel: 1.2
                // at size 40, 1 at size 20.
                Raylib.DrawTextCodepoint(font, codepoint, topLeft + new Vector2(MathF.Max(1f, size * 0.03f), 0f), size, color);
            }
        }
    }

    private static void DrawCaret(InputField field, RectTransform rt, Letterbox box)
    {
        var label = field.TextComponent;
        var rect = label is null ? rt.Rect : label.RectTransform.Rect;
        var x = rect.X + 4f;
        var height = rect.Height * 0.7f;
        if (label is not null && label.GetLayout().Glyphs is { Count: > 0 } glyphs)
        {
            var last = glyphs[^1].Cell;
            // With text, the caret follows the last glyph and takes its height; otherwise it keeps
            // the inset and 70% height set above.
            x = last.XMax;
            height = last.Height;
        }

        // Adding half the height to the centre gives the caret's top, since render y points up.
        var top = box.RenderToWindow(new Vector2(x, rect.Center.Y + height * 0.5f));
        Raylib.DrawRectangleRec(new Rectangle(top.X, top.Y, MathF.Max(1.5f, 2f * box.Scale), height * box.Scale), new Raylib_cs.Color(40, 50, 70, 255));
    }
}
