// The minimap tolerates absent markers and shows live ones round its centre.
using System.Numerics;
using Hollowfield.Platform.Minimap;
using Hollowfield.Tests.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Platform.MinimapOverlay;

public class MinimapTests
{
    [Fact]
    public void AbsentOrDestroyedMarkersAreToleratedAndDropOff()
    {
        using var w = new UiTestWorld();
        Assert.Null(Minimap.Of(w.World));                    // no map in the scene: callers skip it
        var hud = w.World.CreateObject("HUD");
        hud.SetActive(false);
        var map = w.World.CreateObject("Map", hud).Add<Minimap>();
        Assert.Same(map, Minimap.Of(w.World));               // found before the HUD was ever shown
        w.World.CreateObject("Map2").Add<Minimap>();
        hud.SetActive(true);
        Assert.Same(map, Minimap.Of(w.World));               // the first map stays the one

        var zombie = w.World.CreateObject("Zombie").Add<MinimapMarker>();
        var gone = w.World.CreateObject("Gone").Add<MinimapMarker>();
        w.World.Destroy(gone.Owner);
        w.Frame();
        map.AddItem(null);
        map.AddItem(gone);
        map.AddItem(zombie);
        map.AddItem(zombie);
        Assert.Equal(new[] { zombie }, map.Items);

        w.World.Destroy(zombie.Owner);
        w.Frame();
        var blips = new List<MinimapBlip>();
        map.GetBlips(blips);
        Assert.Empty(blips);
        Assert.Empty(map.Items);
    }

    [Fact]
    public void BlipsTurnWithTheCentreAndSitOnTheRimBeyondRange()
    {
        using var w = new UiTestWorld();
        var player = w.World.CreateObject("Player");
        player.Transform.Position = new Vector3(10, 0, 10);
        player.Transform.LocalEulerAngles = new Vector3(0, 90, 0);   // facing +X
        var map = w.World.CreateObject("Map").Add<Minimap>();
        map.center = player.Transform;
        map.range = 20;
        var ahead = Marker(w, new Vector3(20, 0, 10));               // 10 ahead of the player
        var far = Marker(w, new Vector3(10, 0, -90));                // 100 to the player's right
        map.AddItem(ahead);
        map.AddItem(far);

        var blips = new List<MinimapBlip>();
        map.GetBlips(blips);
        Assert.Equal(0f, blips[0].Position.X, 4);
        Assert.Equal(-0.5f, blips[0].Position.Y, 4);                 // up the map, half way to the edge
        Assert.True(blips[1].OnRim);
        Assert.Equal(1f, blips[1].Position.X, 4);
    }

    private static MinimapMarker Marker(UiTestWorld w, Vector3 at)
    {
        var o = w.World.CreateObject("Zombie");
        o.Transform.Position = at;
        return o.Add<MinimapMarker>();
    }
}
