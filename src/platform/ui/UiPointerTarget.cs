// Base of UI parts that take pointer presses: buttons, toggles, sliders and the on-screen controls.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;

namespace Hollowfield.Platform.Ui;

/// <summary>
/// A UI part that receives presses on its own rectangle and on its children's. The UI routes each
/// pointer to the top-most part under it when it goes down and keeps it there until it comes up.
/// Parts may also feed the virtual input each frame (<see cref="Contribute"/>).
/// </summary>
public abstract class UiPointerTarget : Component
{
    /// <summary>The graphic that shows this part's state; empty means the first graphic on the same object.</summary>
    public UiGraphic? targetGraphic;

    private int _held;

    /// <summary>Whether presses reach this part; when false they are swallowed, not passed below.</summary>
    public virtual bool AcceptsPointer => true;

    /// <summary>Colour multiplied into <see cref="targetGraphic"/>.</summary>
    public virtual Color Tint => Color.White;

    /// <summary>Pointers currently pressing this part.</summary>
    public int PointersHeld => _held;

    /// <summary>True while a held pointer is over this part's rectangle.</summary>
    public bool PointerOver { get; private set; }

    /// <summary>True while the primary pointer hovers over this part.</summary>
    public bool Hovered { get; internal set; }

    /// <inheritdoc/>
    protected internal sealed override void OnActivated()
    {
        var g = targetGraphic.Exists() ? targetGraphic : Get<UiGraphic>();
        if (g != null) g.TintSource = this;
        UiSystem.Of(World)?.AddTarget(this);
        Activated();
    }

    /// <inheritdoc/>
    protected internal sealed override void OnDeactivated()
    {
        UiSystem.Of(World)?.RemoveTarget(this);
        if (_held > 0) { _held = 0; PointerOver = false; Cancelled(); }
        Hovered = false;
        Deactivated();
    }

    /// <summary>Called when the part becomes active.</summary>
    protected virtual void Activated() { }

    /// <summary>Called when the part becomes inactive.</summary>
    protected virtual void Deactivated() { }

    /// <summary>A pointer went down on this part.</summary>
    protected virtual void PointerDown(in UiPointerEvent e) { }

    /// <summary>A pointer held on this part moved (it may have left the rectangle).</summary>
    protected virtual void PointerMoved(in UiPointerEvent e) { }

    /// <summary>The pointer came up; <paramref name="over"/> when it was still over this part.</summary>
    protected virtual void PointerUp(in UiPointerEvent e, bool over) { }

    /// <summary>The part went inactive while pressed: forget the press.</summary>
    protected virtual void Cancelled() { }

    /// <summary>Adds this part's share of the frame's input (after every pointer has been routed).</summary>
    protected internal virtual void Contribute(InputFrame frame) { }

    /// <summary>Adds <paramref name="value"/> to the axis <paramref name="name"/>; nothing when there is no name.</summary>
    protected static void AddAxis(InputFrame frame, string? name, float value)
    {
        if (!string.IsNullOrEmpty(name)) frame.AddAxis(name, value);
    }

    internal void DispatchDown(in UiPointerEvent e)
    {
        _held++;
        PointerOver = true;
        PointerDown(e);
    }

    internal void DispatchMove(in UiPointerEvent e, bool over)
    {
        PointerOver = over;
        PointerMoved(e);
    }

    internal void DispatchUp(in UiPointerEvent e, bool over)
    {
        if (_held > 0) _held--;
        PointerOver = _held > 0 && PointerOver;
        PointerUp(e, over);
    }
}

/// <summary>A pointer as a UI part sees it: screen position, movement since the last event, the part's
/// rectangle and the canvas scale (screen pixels per reference pixel).</summary>
public readonly record struct UiPointerEvent(int PointerId, Vector2 Position, Vector2 Delta, ScreenRect Bounds, float Scale);
