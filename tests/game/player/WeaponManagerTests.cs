// Drawing the pistol at start, switching guns with the buttons and hotkeys, and which buttons are usable.
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Game.Player;

/// <summary>
/// Sets up a gun holder with a WeaponManager and a HUD whose buttons call GunInventory.SelectGun
/// with their own index, then switches guns by button, direct call, number key or wheel and checks
/// which gun object is active. The saved values Gun0 to Gun2 decide which buttons are usable. Build
/// must run first in a test, as it creates the rig the other steps rely on. WeaponManager.instance
/// is static and shared between tests, so it is cleared before and after each one.
/// </summary>
public sealed class WeaponManagerTests : IDisposable
{
    private static readonly string[] GunNames = { "Pistol", "Revolver", "SMG" };
    private readonly MemoryPreferences _prefs = new();
    private CombatRig? _rig;

    /// <summary>
    /// A manager that finds another instance already registered removes itself, so one left from an
    /// earlier test would cost this test its own.
    /// </summary>
    public WeaponManagerTests() => WeaponManager.instance = null;

    public void Dispose()
    {
        _rig?.Dispose();
        WeaponManager.instance = null;
    }

    /// <summary>A holder with three inactive guns, and a HUD with one button per gun bound to its number.</summary>
    private (WeaponManager Manager, List<WeaponBase> Guns, GunInventory Hud) Build(params int?[] saved)
    {
        // Saved values go in before the rig is made; a null is skipped, which leaves its key
        // unwritten rather than zero.
        for (int i = 0; i < saved.Length; i++)
            if (saved[i] is int v) _prefs.Write("Gun" + i, v);
        _rig = new CombatRig(_prefs);
        var holder = _rig.World.CreateObject("GunHolder");
        // The holder stays inactive while it is filled, so the manager wakes with its list of guns
        // complete. The HUD below is built the same way.
        holder.SetActive(false);
        var manager = holder.Add<WeaponManager>();
        var guns = new List<WeaponBase>();
        foreach (var name in GunNames)
        {
            var gun = _rig.Gun<MagazineGun>(g => { g.fireRate = 1f; g.fireMode = FireMode.SemiAuto; }, name, holder);
            gun.Owner.SetActive(false);
            guns.Add(gun);
            manager.weapons.Add(gun.Owner);
        }

        var hudObject = _rig.World.CreateObject("HUD");
        hudObject.SetActive(false);
        var hud = hudObject.Add<GunInventory>();
        hudObject.Add<GunHotkeys>();
        for (int i = 0; i < GunNames.Length; i++)
        {
            var b = _rig.World.CreateObject("Btn" + i, hudObject);
            b.SetActive(false);
            var button = b.Add<Button>();
            // The button's index travels in the binding as an integer argument, so button, gun
            // list and saved key must share one order.
            button.onClick.AddBinding(Binding.ToComponent(hud, nameof(GunInventory.SelectGun), BindingArgKind.Int, i));
            hud.gunBtns.Add(b);
        }
        // The holder wakes before the HUD, so the manager is in place when the inventory starts.
        holder.SetActive(true);
        hudObject.SetActive(true);
        _rig.Step();
        return (manager, guns, hud);
    }

    private static bool Usable(GunInventory hud, int i) => hud.gunBtns[i].ActiveSelf && hud.gunBtns[i].Get<Button>()!.interactable;

    /// <summary>
    /// More than one active gun shows up as a comma in the result, and none as an empty string, so
    /// one comparison also proves the others are put away.
    /// </summary>
    private static string ActiveGuns(List<WeaponBase> guns) => string.Join(",", guns.Where(g => g.Owner.ActiveSelf).Select(g => g.Owner.Name));

    [Fact]
    public void TheLevelStartsWithThePistolDrawnAndReady()
    {
        var (manager, guns, _) = Build();
        Assert.Same(manager, WeaponManager.instance);
        Assert.Equal("Pistol", ActiveGuns(guns));
        Assert.Equal(12, guns[0].bulletsInClip);
    }

    /// <summary>
    /// Only the value 1 unlocks: 2, 0, -1 and a missing key all leave the button shown but not
    /// interactable.
    /// </summary>
    public static TheoryData<int?, int?, int?, bool, bool, bool> LockStates => new()
    {
        // saved values of Gun0, Gun1, Gun2 (null: never written), and whether each button is usable
        { 1, null, 1, true, false, true },
        { 1, 2, 0, true, false, false },
        { null, 1, -1, false, true, false },
    };

    [Theory]
    [MemberData(nameof(LockStates))]
    public void EveryButtonIsShownButOnlyExactlyOneUnlocks(int? g0, int? g1, int? g2, bool u0, bool u1, bool u2)
    {
        var (_, _, hud) = Build(g0, g1, g2);
        Assert.Equal(new[] { u0, u1, u2 }, new[] { Usable(hud, 0), Usable(hud, 1), Usable(hud, 2) });
        Assert.All(hud.gunBtns, b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void PressingAButtonDrawsItsGunClearedAndLogsItsName()
    {
        var (manager, guns, hud) = Build(1, 1, 1);
        // The flags are set by hand on a gun not yet drawn, to show that drawing it clears them.
        guns[2].fireLock = true;
        guns[2].isReloading = true;

        Assert.True(hud.gunBtns[2].Get<Button>()!.Click());

        Assert.Equal("SMG", ActiveGuns(guns));
        Assert.Equal(2, manager.currentWeaponIndex);
        Assert.False(guns[2].fireLock);
        Assert.False(guns[2].isReloading);
        Assert.Equal(1, _rig!.Log.Count("SMG"));
    }

    [Fact]
    public void AnEntryThatIsNoGunIsShownButNotLoggedAsDrawn()
    {
        var (manager, guns, hud) = Build(1, 1, 1);
        var prop = _rig!.World.CreateObject("Prop", manager.Owner);
        prop.SetActive(false);
        // The prop takes the revolver's place in the list, so selecting entry 1 activates an
        // object with no gun on it; the pistol is still put away.
        manager.weapons[1] = prop;

        hud.SelectGun(1);

        Assert.True(prop.ActiveSelf);
        Assert.Equal("", ActiveGuns(guns));
        Assert.Equal(0, _rig.Log.Count("Prop"));
    }

    [Fact]
    public void AGunPutAwayDuringItsFireLockFiresAtOnceWhenItComesBack()
    {
        var (_, guns, hud) = Build(1, 1, 1);
        _rig!.Arm();
        _rig.Input.Tap("Fire1");
        _rig.Step();
        Assert.True(guns[0].fireLock);

        hud.SelectGun(1);
        hud.SelectGun(0);
        _rig.Input.Tap("Fire1");
        _rig.Step();

        // The fire rate is 1 s and hardly a frame has passed, so going from 11 to 10 is possible
        // only because the switch ended the lock.
        Assert.Equal(10, guns[0].bulletsInClip);
        // The gun drawn for the first time keeps its own first second.
        Assert.False(guns[1].canShoot);
    }

    /// <summary>
    /// From the pistol at index 0 both wheel directions end at index 2: one passes over locked
    /// index 1, the other wraps round the end. Alpha7 has no button to press.
    /// </summary>
    public static TheoryData<Key, float, string> Hotkeys => new()
    {
        // with Gun1 locked and the pistol drawn: key or wheel, and the gun held after it
        { Key.Alpha3, 0f, "SMG" },
        { Key.Alpha2, 0f, "Pistol" },
        { Key.Alpha7, 0f, "Pistol" },
        { Key.None, -1f, "SMG" },
        { Key.None, 1f, "SMG" },
    };

    [Theory]
    [MemberData(nameof(Hotkeys))]
    public void NumberKeysAndTheWheelPressOnlyUsableGunButtons(Key key, float wheel, string held)
    {
        var (_, guns, _) = Build(1, 0, 1);
        if (key != Key.None) _rig!.Input.TapKey(key);
        _rig!.Input.SetAxis("Mouse ScrollWheel", wheel);
        _rig.Step();
        // The wheel goes back to zero after one step, or the second step would read it as another
        // turn.
        _rig.Input.SetAxis("Mouse ScrollWheel", 0f);
        _rig.Step();

        Assert.Equal(held, ActiveGuns(guns));
    }

    [Fact]
    public void ASecondManagerRemovesItself()
    {
        var (manager, _, _) = Build();
        var second = _rig!.World.CreateObject("Second Holder");
        second.Add<WeaponManager>();
        // The step gives the second manager its chance to start and be removed before the check.
        _rig.Step();

        Assert.Same(manager, WeaponManager.instance);
        Assert.True(second.IsDestroyed);
    }
}
