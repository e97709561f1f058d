// The desktop's second way of switching guns: the number keys and the mouse wheel press the gun buttons.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Player;

/// <summary>
/// Presses the in-game gun button a key or the wheel picks, exactly as a click would: a button that is
/// not interactable (a locked gun) or not shown ignores the press. The wheel skips to the next usable button.
/// </summary>
[Needs(typeof(GunInventory))]
public sealed class GunHotkeys : Component
{
    /// <summary>The keys that press gun 0, 1, …: the gun key actions' keys, in order. Guns past the last have none.</summary>
    public static readonly IReadOnlyList<Key> NumberKeys = PlayerControls.KeyActionList
        .Where(a => a.Name.StartsWith(KeyActions.GunPrefix, StringComparison.Ordinal)).Select(a => a.OutputKey).ToArray();

    private GunInventory? _inventory;
    private IVirtualInput? _input;

    protected override void OnFirstFrame()
    {
        _inventory = Get<GunInventory>();
        _input = World.Service<IVirtualInput>();
    }

    protected override void OnFrame()
    {
        if (_input == null || _inventory == null) return;
        for (int i = 0; i < NumberKeys.Count && i < _inventory.gunBtns.Count; i++)
            if (_input.WasKeyPressed(NumberKeys[i]))
            {
                Press(i);
                return;
            }
        float wheel = _input.Axis(InputNames.ScrollWheel);
        if (wheel != 0f) PressNextUsable(wheel < 0f ? 1 : -1);
    }

    private bool Press(int gunNo)
    {
        var buttons = _inventory!.gunBtns;
        if (gunNo < 0 || gunNo >= buttons.Count || !buttons[gunNo].Exists()) return false;
        var button = buttons[gunNo].Get<Button>();
        return button != null && button.Click();
    }

    private void PressNextUsable(int direction)
    {
        int count = _inventory!.gunBtns.Count;
        var manager = WeaponManager.instance;
        if (count == 0 || !manager.Exists()) return;
        int current = manager.currentWeaponIndex;
        for (int step = 1; step < count; step++)
        {
            int gunNo = ((current + direction * step) % count + count) % count;
            if (Press(gunNo)) return;
        }
    }
}
