// Layout of the canvases into screen rectangles, in draw order, what lies under a point, and focus navigation over the result.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;

namespace Hollowfield.Platform.Ui;

public sealed partial class UiSystem
{
    /// <inheritdoc/>
    public IReadOnlyList<UiDrawItem> Layout()
    {
        // Everything is rebuilt from nothing on each call. The caller gets this same draw list, so
        // its contents are replaced by the next layout.
        _draw.Clear();
        _hits.Clear();
        _placed.Clear();
        OrderCanvases();
        foreach (var canvas in _ordered)
        {
            float s = canvas.ScaleFor(_screen);
            var full = new ScreenRect(0, 0, _screen.X, _screen.Y);
            // A root canvas fills the whole screen: isRoot makes Walk skip its own rectangle and
            // transform, and the tree starts with the canvas's scale and full opacity.
            Walk(canvas.Owner, full, new Vector2(s, s), 1f, null, isRoot: true);
        }
        _stale = false;
        return _draw;
    }

    /// <inheritdoc/>
    public bool TryGetBounds(SceneObject obj, out ScreenRect bounds)
    {
        // Lays out whether or not the last layout is stale. An object that was not placed, such as
        // an inactive one, gives false and an all-zero rectangle.
        Layout();
        bool found = _placed.TryGetValue(obj, out var p);
        bounds = p.Bounds;
        return found;
    }

    private void OrderCanvases()
    {
        _ordered.Clear();
        foreach (var c in _canvases)
        {
            if (!c.Exists() || !c.Owner.ActiveInHierarchy || HasCanvasAbove(c.Owner)) continue;
            // Insertion keeps canvases of equal order in the order they became active.
            int at = _ordered.Count;
            while (at > 0 && _ordered[at - 1].sortOrder > c.sortOrder) at--;
            // Lowest order comes first, so higher canvases draw later and win presses. Orders 5,
            // 0, 5 become 0, 5, 5 with the first 5 still ahead of the second.
            _ordered.Insert(at, c);
        }
    }

    // A canvas inside another canvas's tree is laid out as part of that tree.
    private static bool HasCanvasAbove(SceneObject o)
    {
        // Starts at the parent, so a canvas does not count itself.
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.Get<Canvas>() != null) return true;
        return false;
    }

    private void Walk(SceneObject o, ScreenRect parent, Vector2 scale, float alpha, UiPointerTarget? target, bool isRoot)
    {
        // Skips the whole subtree, which therefore gets no entry in _placed and cannot be focused
        // or hit.
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var r = parent;
        if (!isRoot)
        {
            var rect = o.Get<UiRect>();
            if (rect != null)
            {
                r = Anchored(rect, parent, scale);
                alpha *= Math.Clamp(rect.alpha, 0f, 1f);
            }
            var pivot = rect?.pivot ?? new Vector2(0.5f, 0.5f);
            var local = o.Transform.LocalScale;
            var shift = o.Transform.LocalPosition;
            // Scaling keeps the pivot point still. With X 100, width 200, pivot 0.5 and local
            // scale 0.5, px is 200 and w is 100, so the box runs from 150 to 250 before the shift.
            float px = r.X + pivot.X * r.Width, py = r.Y + pivot.Y * r.Height;
            float w = r.Width * local.X, h = r.Height * local.Y;
            float left = px - pivot.X * w + shift.X * scale.X, top = py - pivot.Y * h + shift.Y * scale.Y;
            r = Normalized(left, top, left + w, top + h);
            // Changed only after the shift above, which is measured in the parent's scale. A
            // negative local scale has already had its edges put in order, so children inherit
            // only its size and are not mirrored.
            scale *= new Vector2(MathF.Abs(local.X), MathF.Abs(local.Y));
        }
        _placed[o] = new Placement(r, scale);
        if (o.Get<ModalScreen>() != null)
        {
            // Drops all that was drawn or hittable before this object, ancestors and lower
            // canvases included; what is walked later still lands on top. _placed keeps the hidden
            // objects, so having bounds does not mean a control can be reached.
            _draw.Clear();
            _hits.Clear();
            // Beside its own box too, a press stops at the screen rather than reaching what it hides.
            _hits.Add(new HitEntry(o, new ScreenRect(0, 0, _screen.X, _screen.Y), null));
        }

        var own = o.Get<UiPointerTarget>();
        // Descendants inherit the nearest target, so a press on a button's label goes to the
        // button.
        if (own != null) target = own;
        bool blocks = own != null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || g.IsDestroyed) continue;
            var c = Multiply(g.color, g.TintSource.Exists() && g.TintSource.Owner.ActiveInHierarchy ? g.TintSource.Tint : Color.White);
            _draw.Add(new UiDrawItem(g, r, scale.Y, c with { A = c.A * alpha }));
            blocks |= g.blocksPointer;
        }
        // Added before the children are walked, so a backwards search meets children first. A
        // pointer target counts even with no graphic; a blocking graphic outside any target is
        // stored with null and just stops the press.
        if (blocks) _hits.Add(new HitEntry(o, r, target));
        // A locked control fades its label too, so it reads as locked by more than its tint.
        if (o.Get<Selectable>() is { interactable: false } locked) alpha *= Math.Clamp(locked.disabledContentAlpha, 0f, 1f);
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), r, scale, alpha, target, false);
    }

    /// <summary>
    /// Anchors are fractions of the parent and offsets are scaled units. With a parent at 0 of
    /// width 1000, anchor 0.5, offset -50 and scale 2, the edge falls at 400.
    /// </summary>
    private static ScreenRect Anchored(UiRect rect, ScreenRect p, Vector2 scale) => Normalized(
        p.X + rect.anchorMin.X * p.Width + rect.offsetMin.X * scale.X,
        p.Y + rect.anchorMin.Y * p.Height + rect.offsetMin.Y * scale.Y,
        p.X + rect.anchorMax.X * p.Width + rect.offsetMax.X * scale.X,
        p.Y + rect.anchorMax.Y * p.Height + rect.offsetMax.Y * scale.Y);

    private static ScreenRect Normalized(float x0, float y0, float x1, float y1) =>
        ScreenRect.FromEdges(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    // ---- focus ----

    /// <inheritdoc/>
    public bool Navigate(UiDirection direction)
    {
        Layout();
        var current = Selected;
        // The focused control gets the direction first. A slider already at its limit still
        // returns true, so focus stays on it.
        if (current != null && Reachable(current) && current.HandleDirection(direction)) return true;
        Selectable? next;
        if (current == null || !_placed.ContainsKey(current.Owner)) next = FirstReachable();
        else
        {
            var explicitNext = current.ExplicitNeighbour(direction);
            // An explicit neighbour that cannot be reached is not followed further; the search by
            // position takes over.
            next = explicitNext != null && Reachable(explicitNext) ? explicitNext : Nearest(current, direction);
        }
        if (next == null) return false;
        _selected = next;
        return true;
    }

    /// <inheritdoc/>
    public bool Submit()
    {
        var s = Selected;
        if (s == null) return false;
        Layout();
        return Reachable(s) && s.Submit();
    }

    private static readonly Key[] MenuKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Escape, Key.Tab];

    private void NoteDeviceInUse(InputFrame frame)
    {
        // Keys are checked before contacts, so a new touch in the same frame wins.
        foreach (var k in MenuKeys)
            if (frame.IsKeyHeld(k) || frame.IsKeyTapped(k)) { KeysInUse = true; break; }
        var contacts = frame.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            // Only a new press counts, so a contact held since earlier does not keep turning keys
            // off. This needs _tracks to hold the state from before this frame's contacts.
            if (c.Tapped || (c.IsHeld && !(_tracks.TryGetValue(c.Id, out var t) && t.Held))) { KeysInUse = false; break; }
        }
    }

    // Returns whether the focus was handed to the screen's primary control now.
    private bool FocusPrimaryIfLost()
    {
        if (!_keysInUse) return false;
        // Reachable reads _placed before Resolve gets a chance to refresh it, so the layout must
        // be current first.
        if (_stale) Layout();
        if (Selected is { } s && Reachable(s)) return false;
        var next = FirstReachable(primaryOnly: true) ?? FirstReachable();
        // With nothing reachable this clears the focus.
        _selected = next;
        return next != null;
    }

    // Keys reach only what a pointer could: a control under a modal panel cannot take focus.
    private bool Reachable(Selectable s) =>
        s.Exists() && s.interactable && s.Owner.ActiveInHierarchy && _placed.TryGetValue(s.Owner, out var p)
        && Resolve(p.Bounds.Center, out var top) && top == s;

    private Selectable? FirstReachable(bool primaryOnly = false)
    {
        Selectable? best = null;
        Vector2 bestAt = default;
        foreach (var t in _targets)
        {
            if (t is not Selectable s || (primaryOnly && !s.primary) || !Reachable(s)) continue;
            var at = _placed[s.Owner].Bounds.Center;
            // Topmost centre wins, then leftmost: of (300,100), (100,100) and (50,200) it picks
            // (100,100).
            if (best == null || at.Y < bestAt.Y || (at.Y == bestAt.Y && at.X < bestAt.X)) { best = s; bestAt = at; }
        }
        return best;
    }

    private Selectable? Nearest(Selectable from, UiDirection direction)
    {
        var dir = direction switch
        {
            UiDirection.Up => new Vector2(0, -1),
            UiDirection.Down => new Vector2(0, 1),
            UiDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        // The caller must have checked that the starting control is placed, or this lookup throws.
        var origin = _placed[from.Owner].Bounds.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var t in _targets)
        {
            if (t == from || t is not Selectable s || !Reachable(s)) continue;
            var d = _placed[s.Owner].Bounds.Center - origin;
            float along = Vector2.Dot(d, dir);
            // Leaves out controls behind, or less than about half a pixel ahead, which also keeps
            // the division below away from zero.
            if (along <= 0.5f) continue;
            // Straight ahead beats the same distance off to the side.
            float score = d.LengthSquared() / along;
            // Moving right, an offset of (100,0) scores 100 and (60,60) scores 7200 / 60 = 120, so
            // the first wins though it is farther away. Ties keep the earlier target.
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    // ---- what lies under a point ----

    /// <summary>The topmost laid-out part under <paramref name="p"/> (null: a panel that stops presses, or a
    /// full-screen cover); false when nothing is there.</summary>
    private bool Resolve(Vector2 p, out UiPointerTarget? target)
    {
        if (_stale) Layout();
        target = null;
        // True with a null target means covered, so presses stop and no control passes Reachable.
        if (ScreenCovered()) return true;
        // Last added is topmost, so the search runs backwards.
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            if (!_hits[i].Bounds.Contains(p)) continue;
            target = _hits[i].Target;
            return true;
        }
        return false;
    }

    private bool ScreenCovered()
    {
        for (int i = 0; i < _covers.Count; i++)
            if (_covers[i]()) return true;
        return false;
    }
}
