// A ring round the control that has keyboard or gamepad focus, so a player without a mouse sees where they are.
using Hollowfield.Platform.Ui;
using Raylib_cs;

namespace Hollowfield.Desktop.Ui;

/// <summary>Drawn over the interface, under the ads. Only keys and the pad give focus, so mouse play never shows it.</summary>
internal static class FocusRing
{
    private static readonly Color Outer = new(10, 11, 13, 200);
    private static readonly Color Inner = new(255, 196, 92, 255);

    public static void Draw(IUi ui)
    {
        var focused = ui.Selected;
        if (focused == null || !ui.TryGetBounds(focused.Owner, out var b)) return;
        float pad = 4f;
        var r = new Rectangle(b.X - pad, b.Y - pad, b.Width + 2 * pad, b.Height + 2 * pad);
        float roundness = MathF.Min(0.5f, 24f / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
        Curves.RoundedOutline(r, roundness, 8, 5f, Outer);
        Curves.RoundedOutline(r, roundness, 8, 3f, Inner);
    }
}
