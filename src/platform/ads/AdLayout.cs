// Where ads sit on screen: banner places by position and size, the close control, and the scale for a window.
using System.Numerics;

namespace Hollowfield.Platform.Ads;

internal static class AdLayout
{
    private const float CloseSize = 44f;
    private const float CloseMargin = 12f;

    // Ads keep the size they have in a 720-pixel-high window, as the UI does.
    public static float ScaleFor(Vector2 screenSize) => MathF.Max(0.25f, screenSize.Y / 720f);

    public static AdRect Place(AdSize size, AdPosition position, Vector2 screen, float scale)
    {
        float w = size.Width * scale, h = size.Height * scale;
        float left = 0f, centreX = (screen.X - w) * 0.5f, right = screen.X - w;
        float top = 0f, middle = (screen.Y - h) * 0.5f, bottom = screen.Y - h;
        var (x, y) = position switch
        {
            AdPosition.Top => (centreX, top),
            AdPosition.Bottom => (centreX, bottom),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            _ => (centreX, middle),
        };
        return new AdRect(x, y, w, h);
    }

    public static AdRect CloseButton(Vector2 screen, float scale) =>
        new(screen.X - (CloseSize + CloseMargin) * scale, CloseMargin * scale, CloseSize * scale, CloseSize * scale);
}
