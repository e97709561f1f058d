// The UI service: layout for the renderer, pointer presses, focus navigation, and a headless way to press things.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>
/// Lays out every active canvas for the current window size and routes presses to the part drawn on
/// top. Device pointers arrive through the virtual input, and their presses run button handlers while the
/// input is sampled at the start of a frame (see <see cref="World.RunFrame"/>); tests and bots press directly
/// with <see cref="Press"/> or <see cref="ClickButton"/>, whose handlers run inside the call. Main thread only.
/// </summary>
public interface IUi
{
    /// <summary>Window size in pixels (1280×720 until the window says otherwise).</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Called by the window when it changes size.</summary>
    void SetScreenSize(Vector2 pixels);

    /// <summary>Lays out now and returns every graphic to draw, bottom first, with screen rectangles and final colours.
    /// The list is reused by the next call.</summary>
    IReadOnlyList<UiDrawItem> Layout();

    /// <summary>Screen rectangle of a UI object as laid out now; false when it is inactive or not under a canvas.</summary>
    bool TryGetBounds(SceneObject obj, out ScreenRect bounds);

    /// <summary>The part that would take a press at <paramref name="screenPoint"/>, or null (nothing there, or a blocking graphic).</summary>
    UiPointerTarget? HitTest(Vector2 screenPoint);

    /// <summary>A complete press (down and up) at a screen point, now.</summary>
    UiPressResult Press(Vector2 screenPoint);

    /// <summary>Presses the centre of the object at <paramref name="objectPath"/> as a player would: fails when something else
    /// is on top, a screen cover included (<see cref="AddScreenCover"/>).</summary>
    UiPressResult ClickButton(string objectPath);

    /// <summary>Declares an overlay drawn above every canvas (a full-screen ad): while <paramref name="covers"/> returns
    /// true it takes every press, as a blocking graphic over the whole screen would, so <see cref="HitTest"/> finds
    /// nothing, <see cref="Press"/> is <see cref="UiPressResult.Blocked"/> and <see cref="ClickButton"/> is
    /// <see cref="UiPressResult.Covered"/>. Called once by the overlay's service when it is installed.</summary>
    void AddScreenCover(Func<bool> covers);

    /// <summary>The control holding keyboard or gamepad focus, or null.</summary>
    Selectable? Selected { get; }

    /// <summary>Moves focus to a control (null clears it).</summary>
    void Select(Selectable? selectable);

    /// <summary>Moves focus to the nearest reachable interactable control in a direction; with nothing focused, focuses the first one.
    /// Returns whether focus moved or the focused control used the direction.</summary>
    bool Navigate(UiDirection direction);

    /// <summary>Activates the focused control (presses a button, flips a toggle). Returns whether anything happened.</summary>
    bool Submit();
}

/// <summary>One graphic to draw: its screen rectangle, its scale (screen pixels per reference pixel, for
/// font sizes, radii and outlines) and its colour after tint and fading.</summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, ScreenRect Bounds, float Scale, Color Color);

/// <summary>What a press did.</summary>
public enum UiPressResult
{
    /// <summary>A part took the press (a button raised its press).</summary>
    Handled,
    /// <summary>The part under the point is not interactable; the press was ignored.</summary>
    NotInteractable,
    /// <summary>A graphic that takes no presses lies on top and swallowed it.</summary>
    Blocked,
    /// <summary>No UI under the point.</summary>
    Nothing,
    /// <summary>No such object, or it has no pressable part.</summary>
    NotFound,
    /// <summary>The object is inactive or not under an active canvas.</summary>
    Inactive,
    /// <summary>Another part lies on top of the object's centre.</summary>
    Covered,
}
