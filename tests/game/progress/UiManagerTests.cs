// Main menu navigation between the menu and the carousel, and the click.
using Hollowfield.Game.Progress;
using Xunit;

namespace Hollowfield.Tests.Game.Progress;

/// <summary>
/// Wires a UiManager to a menu object, a closed three-gun carousel and a gun holder, then checks
/// that OpenGunSelection and OpenMenu switch all three together.
/// </summary>
[Collection(MenuStatics.Name)]
public class UiManagerTests
{
    [Fact]
    public void OpeningTheCarouselAndGoingBack()
    {
        using var m = new MenuWorld();
        var ui = m.Obj("UI").Add<UiManager>();
        ui.mainMenu = m.Obj("MainMenu");
        var carousel = m.Closed<GunSelection>("GunSelection");
        carousel.guns = m.Objs("Gun", 3);
        carousel.gunNameTxt = m.Objs("Name", 3);
        carousel.gunDamagetxt = m.Objs("Damage", 3);
        ui.gunSelection = carousel.Owner;
        ui.gunsHolder = m.Obj("GunsHolder", active: false);

        ui.OpenGunSelection();
        Assert.Equal((false, true, true), (ui.mainMenu.ActiveSelf, ui.gunSelection.ActiveSelf, ui.gunsHolder.ActiveSelf));
        // Activating the carousel ran its opening code, which creates a key for each gun, with
        // Gun0 last.
        Assert.Equal(["Gun1", "Gun2", "Gun0"], m.Prefs.CreationOrder);

        ui.OpenMenu();
        Assert.Equal((true, false, false), (ui.mainMenu.ActiveSelf, ui.gunSelection.ActiveSelf, ui.gunsHolder.ActiveSelf));
    }
}
