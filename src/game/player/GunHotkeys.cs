// The desktop's second way of switching guns: number keys 1 to 6 and the mouse wheel press the gun buttons.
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
    private static readonly Key[] NumberKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6 };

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
        for (int i = 0; i < NumberKeys.Length; i++)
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
