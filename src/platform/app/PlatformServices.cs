// The one place where the engine services are put into a world and their content families registered.
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.App;

/// <summary>
/// Installs the headless implementation of every platform service into a new world. The desktop
/// front end replaces the presentation backends (sound, input devices, drawing) after this runs.
/// </summary>
public static class PlatformServices
{
    /// <summary>Asset families (sound recipes, animation clips, …) that content files may name by string.</summary>
    public static void RegisterAssetFamilies(ContentLibrary library)
    {
        // Each service adds its family here, e.g. library.AddFamily(...).
        Audio.AudioAssets.Register(library);
        Animation.AnimationAssets.Register(library);
        library.AddFamily<Rendering.ModelRecord, Rendering.ModelAsset>(Rendering.ModelAsset.Folder, Rendering.ModelAsset.FromRecord);
        Settings.SettingsTable.Register(library, [.. Settings.Setting.All, .. library.Registry.GameSetup?.Settings ?? []]);
    }

    /// <summary>Adds every service to <paramref name="world"/>, before its first scene loads, with the lists and the
    /// play rule of <paramref name="game"/> (none: no key actions, no game settings, no input names, never in play).</summary>
    public static void Install(World world, IGameSetup? game = null)
    {
        // Each service adds itself here, e.g. world.AddService<IPhysics>(new PhysicsWorld()).
        Audio.AudioSystem.Install(world);
        var input = new Input.VirtualInput();
        world.AddService<Input.IVirtualInput>(input);
        world.AddService(new RunTape(world, input));
        if (game != null)
        {
            world.AddService(game.Input);
            input.BoundAxis(game.Input.MoveX);
            input.BoundAxis(game.Input.MoveY);
        }
        world.AddService<Input.ICursor>(new Input.HeadlessCursor());
        world.AddService<Ui.IUi>(new Ui.UiSystem(world)); // after the input: joins it as a source
        world.AddService<Physics.IPhysics>(new Physics.PhysicsWorld());
        Animation.AnimationSystem.Install(world);
        world.AddService<Navigation.INavigation>(new Navigation.NavigationSystem(world)); // bakes from the physics' fixed colliders
        Ads.SimulatedAdNetwork.Install(world);
        Effects.EffectsSystem.Install(world);
        Settings.SettingsService.Install(world, game?.Settings, game?.KeyActions); // after sound and input: sets their volumes and look speeds
        world.AddService(new Input.PlayState(world, game == null ? null : game.InPlay, game == null ? null : game.FocusLost));
    }
}
