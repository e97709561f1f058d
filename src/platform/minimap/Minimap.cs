// The minimap overlay: a top-down view round a centre object showing the highlighted markers as blips.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Platform.Minimap;

/// <summary>
/// A UI graphic (its colour is the map's background) that shows the highlighted markers within
/// <see cref="range"/> of <see cref="center"/>. One map per world is the one code reaches through
/// <see cref="Of"/>: the first that is created, until it is destroyed. Markers whose objects are
/// destroyed drop off; inactive ones are kept but not shown.
/// </summary>
public sealed class Minimap : UiGraphic
{
    /// <summary>What the map is centred on (the player); empty centres it on the world origin.</summary>
    public Transform? center;

    /// <summary>World units from the centre to the map's edge.</summary>
    public float range = 40f;

    /// <summary>Turn the map with the centre's heading, so that its forward is up.</summary>
    public bool rotateWithCenter = true;

    /// <summary>Show markers beyond the range on the map's rim instead of hiding them.</summary>
    public bool clampToEdge = true;

    [NotCopied] private List<MinimapMarker>? _items;

    /// <summary>A minimap with its default look.</summary>
    public Minimap()
    {
        color = new Color(0, 0, 0, 0.5f);
        blocksPointer = false;
    }

    /// <summary>The world's map, or null when there is none: callers skip the minimap then. A map whose object
    /// has not been active yet is found too, so markers added before the HUD shows are kept.</summary>
    public static Minimap? Of(World world)
    {
        if (world.Service<Directory>()?.Current is { } m && m.Exists()) return m;
        var found = world.FindComponent<Minimap>(includeInactive: true);
        if (found != null) Claim(world, found);
        return found;
    }

    /// <summary>Highlighted markers that still exist, in the order they were added.</summary>
    public IReadOnlyList<MinimapMarker> Items
    {
        get
        {
            var items = Items_();
            items.RemoveAll(m => !m.Exists());
            return items;
        }
    }

    /// <summary>Adds a marker to the highlighted items. An absent or destroyed marker, or one already shown, changes nothing.</summary>
    public void AddItem(MinimapMarker? marker)
    {
        if (!marker.Exists()) return;
        var items = Items_();
        if (!items.Contains(marker)) items.Add(marker);
    }

    /// <summary>Stops showing <paramref name="marker"/>.</summary>
    public void RemoveItem(MinimapMarker? marker)
    {
        if (marker != null) Items_().Remove(marker);
    }

    /// <summary>Fills <paramref name="into"/> with the blips to draw now (cleared first). Positions are in
    /// map units: −1…1 across the map, x right and y down, the centre at 0,0.</summary>
    public void GetBlips(List<MinimapBlip> into)
    {
        into.Clear();
        var items = Items_();
        Vector3 origin = center.Exists() ? center.Position : Vector3.Zero;
        float yaw = rotateWithCenter && center.Exists() ? MathF.Atan2(center.Forward.X, center.Forward.Z) : 0f;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        float reach = range > 0 ? range : 1f;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var m = items[i];
            if (!m.Exists()) { items.RemoveAt(i); continue; }
            if (!m.Owner.ActiveInHierarchy) continue;
            var d = m.Transform.Position - origin;
            // Undo the centre's heading: its forward (+Z) maps to the top of the map.
            float right = d.X * cos - d.Z * sin, forward = d.X * sin + d.Z * cos;
            var p = new Vector2(right, -forward) / reach;
            bool outside = p.LengthSquared() > 1f;
            if (outside && !clampToEdge) continue;
            if (outside) p = Vector2.Normalize(p);
            into.Add(new MinimapBlip(m, p, m.color, m.icon, m.size, outside));
        }
        into.Reverse();
    }

    /// <summary>Screen point of a map position inside the map's laid-out rectangle.</summary>
    public static Vector2 ToScreen(ScreenRect bounds, Vector2 mapPosition) =>
        bounds.Center + mapPosition * new Vector2(bounds.Width, bounds.Height) * 0.5f;

    /// <inheritdoc/>
    protected internal override void OnCreated() => Claim(World, this);

    private static void Claim(World world, Minimap map)
    {
        var dir = world.Service<Directory>();
        if (dir == null) world.AddService(dir = new Directory());
        if (!dir.Current.Exists()) dir.Current = map;
    }

    /// <inheritdoc/>
    protected internal override void OnDestroyed()
    {
        var dir = World.Service<Directory>();
        if (dir != null && dir.Current == this) dir.Current = null;
    }

    private List<MinimapMarker> Items_() => _items ??= new List<MinimapMarker>();

    // Per-world slot for the map, so that worlds running side by side (tests) never share one.
    internal sealed class Directory { public Minimap? Current; }
}

/// <summary>One marker as the renderer draws it; <see cref="OnRim"/> when it lies beyond the range and sits on the edge.</summary>
public readonly record struct MinimapBlip(MinimapMarker Marker, Vector2 Position, Color Color, MinimapIcon Icon, float Size, bool OnRim);
