// The breather's supply drop: set down where the player can see and walk to it; walking into it refills the guns and heals.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Minimap;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Game.Enemies.Survival;

/// <summary>
/// On an object of the gameplay scene whose <see cref="crate"/> child is the drop a player sees. Offered once per
/// breather by <see cref="WaveSpawner"/>; it stays until it is taken (a new breather moves it, never adds a second), and
/// it is the only thing in a night that refills a gun.
/// </summary>
public sealed class SupplyDrop : Component
{
    /// <summary>What the player sees and walks to; shown while the drop is offered.</summary>
    public SceneObject? crate;

    /// <summary>Metres along the ground within which the player takes it.</summary>
    [ContentRange(0.2, 10)] public float pickupRadius = 1.6f;

    /// <summary>Each owned gun's reserve gains this share of the reserve it starts with, up to that reserve.</summary>
    [ContentRange(0, 1)] public float ammoShare = 0.6f;

    /// <summary>Hit points given back, up to those the player started with.</summary>
    [ContentRange(0, 10_000)] public float health = 40f;

    /// <summary>Metres from the player the drop is set down, in the direction the player looks when a way is clear.</summary>
    [ContentRange(1, 50)] public float distance = 7f;

    // Yaw offsets from the view, degrees, and distance factors tried in turn: ahead first, then to either side.
    private static readonly float[] Turns = [0f, 25f, -25f, 50f, -50f, 80f, -80f, 120f, -120f, 180f];
    private static readonly float[] Reaches = [1f, 0.7f, 1.3f, 0.45f];
    private const int SceneryMask = ~((1 << 8) | (1 << 9));

    private readonly List<Vector3> _route = new();
    private float _startHealth;

    /// <summary>The drop waits to be taken.</summary>
    public bool Offered { get; private set; }

    /// <summary>Drops taken this night.</summary>
    public int Taken { get; private set; }

    protected override void OnFirstFrame()
    {
        if (crate.Exists()) crate.SetActive(false);
        _startHealth = World.Find(PlayerNames.PlayerObject)?.Get<Health>()?.totalHealth ?? 100f;
    }

    protected override void OnFrame()
    {
        if (!Offered || !crate.Exists()) return;
        var player = World.Find(PlayerNames.PlayerObject);
        if (player == null) return;
        var d = player.Transform.Position - crate.Transform.Position;
        if (d.X * d.X + d.Z * d.Z > pickupRadius * pickupRadius) return;
        Give(player);
        Offered = false;
        Taken++;
        crate.SetActive(false);
    }

    /// <summary>Sets the drop down near the player, where the view takes it in and a walk reaches it.</summary>
    public void OfferNearPlayer()
    {
        var player = World.Find(PlayerNames.PlayerObject);
        var eye = Camera.Main(World)?.Transform;
        if (player == null || !eye.Exists() || !crate.Exists()) return;
        var from = player.Transform.Position;
        crate.Transform.Position = ClearSpot(from, eye) ?? from + Flat(eye.Forward) * 2f;
        crate.SetActive(true);
        Offered = true;
        Minimap.Of(World)?.AddItem(crate.Get<MinimapMarker>());
    }

    private Vector3? ClearSpot(Vector3 from, Transform eye)
    {
        var nav = World.Service<INavigation>();
        var physics = World.Service<IPhysics>();
        var ahead = Flat(eye.Forward);
        if (ahead.LengthSquared() < 1e-6f) ahead = Vector3.UnitZ;
        foreach (float reach in Reaches)
            foreach (float turn in Turns)
            {
                var dir = Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
                var wanted = from + dir * distance * reach;
                if (nav != null && !nav.SamplePosition(wanted, 1.5f, out wanted)) continue;
                if (nav != null && (!nav.FindPath(from, wanted, _route) || RouteLength(from) > distance * reach * 1.6f)) continue;
                if (physics != null && Hidden(eye.Position, wanted + new Vector3(0f, 0.4f, 0f), physics)) continue;
                return wanted;
            }
        return null;
    }

    private static bool Hidden(Vector3 eye, Vector3 point, IPhysics physics)
    {
        var to = point - eye;
        float length = to.Length();
        return length > 0.01f && physics.Raycast(eye, to / length, out _, length - 0.2f, SceneryMask, hitTriggers: false);
    }

    private float RouteLength(Vector3 from)
    {
        float sum = 0f;
        var at = from;
        foreach (var corner in _route) { sum += Vector3.Distance(at, corner); at = corner; }
        return sum;
    }

    private void Give(SceneObject player)
    {
        foreach (var gun in player.Get<Player>()?.OwnedGuns ?? [])
        {
            if (!gun.Exists()) continue;
            int more = (int)MathF.Ceiling(gun.maxAmmo * ammoShare);
            gun.bulletsLeft = Math.Min(Math.Max(gun.bulletsLeft, gun.maxAmmo), gun.bulletsLeft + more);
        }
        if (player.Get<Health>() is { } hp) hp.totalHealth = MathF.Min(MathF.Max(hp.totalHealth, _startHealth), hp.totalHealth + health);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
