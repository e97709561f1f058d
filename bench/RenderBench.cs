// The rendered frame: the real window and host, menu to level by the bot's hands, every zombie of the level
// running at the player while the view turns (or, with --survival, a night's crowd of N coming at the player from in
// front), 600 frames timed, and the renderer set against its own floor.
using System.Globalization;
using Hollowfield.Desktop;
using Hollowfield.Game.Ads;
using Hollowfield.Game.Autoplay;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Bench;

public static class RenderBench
{
    public static int Run(string[] args)
    {
        // The horde needs a few seconds to reach the player from the spawn points.
        var o = new RenderOptions();
        o.Detail = args.Contains("--detail");
        o.Survival = args.Contains("--survival");
        args = args.Where(a => a is not ("--detail" or "--survival")).ToArray();
        // The last frame as a PNG, through the game's own --screenshot.
        int shot = Array.IndexOf(args, "--screenshot");
        string[] screenshot = shot >= 0 && shot + 1 < args.Length ? ["--screenshot", args[shot + 1]] : [];
        if (shot >= 0) args = [.. args[..shot], .. args[Math.Min(args.Length, shot + 2)..]];
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < 0)
            {
                Console.Error.WriteLine($"render: {args[i]} takes a whole number, not '{args[i + 1]}' (environments: 0 town, 1 farm)");
                return 2;
            }
            switch (args[i])
            {
                case "--env": o.Env = v; break;
                case "--level": o.Level = v; break;
                case "--frames": o.Frames = v; break;
                case "--warmup": o.Warmup = v; break;
                case "--samples": o.Samples = v; break;
                case "--zombies": o.Zombies = v; break;
                default:
                    Console.Error.WriteLine($"render: unknown option {args[i]} (use --env E --level L --frames F --warmup W --samples S, or --survival --env E --zombies N)");
                    return 2;
            }
        }
        if (args.Length % 2 != 0) { Console.Error.WriteLine("render: every option takes a value"); return 2; }
        if (o.Env >= ProgressKeys.EnvironmentCount)
        {
            Console.Error.WriteLine($"render: no environment {o.Env} (0 town, 1 farm)");
            return 2;
        }

        string dataDir = Path.Combine(Path.GetTempPath(), "hollowfield-render-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        RenderProbe? probe = null;
        using var sampler = o.Detail ? new AllocationSampler() : null;
        var setup = new HostSetup
        {
            CreateFrontEnd = options => probe = new RenderProbe(new DesktopFrontEnd(options), o) { Sampler = sampler },
            ConfigureWorld = (world, _) => Prepare(world, o),
            // The game's log stays in its file: a terminal scrolling beside the window is not part of a frame.
            Out = TextWriter.Null,
        };
        setup.ComponentAssemblies.Add(Game.GameAssembly.Assembly);
        int code;
        try
        {
            code = GameHost.Run(["--seed", "1", "--data-dir", dataDir, "--width", "1280", "--height", "720", .. screenshot], setup);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
        if (probe == null || !probe.Done)
        {
            Console.Error.WriteLine($"render: the level never finished its frames ({probe?.Why ?? "no window"})");
            return 1;
        }
        if (o.Detail) Console.Error.WriteLine(probe.Detail() + "\nallocated in the timed frames: " + sampler?.Top());
        Console.WriteLine(probe.Line());
        return code;
    }

    // Every level and gun open and ads removed: the bot goes straight from the menu to the level.
    private static void Prepare(World world, RenderOptions o)
    {
        var prefs = world.Prefs;
        prefs.Write(ProgressKeys.UnlockedEnv, 1);
        prefs.Write(ProgressKeys.Env1UnlockedLvls, 10);
        prefs.Write(ProgressKeys.Env2UnlockedLvls, 10);
        for (int g = 0; g < 6; g++) prefs.Write(ProgressKeys.GunKey(g), 1);
        prefs.Write(AdKeys.UserConsent, 1);
        prefs.Write(AdKeys.CcpaConsent, 1);
        prefs.Write(AdKeys.RemoveAds, 1);
        world.AddService(new Director(world, o));
    }

    /// <summary>Takes the player from the menu to the level with the bot's menu route, then holds the siege:
    /// the player cannot die, every zombie is provoked, and the view turns at a steady rate (one full turn about
    /// every 600 frames) so each run sees the same frames.</summary>
    private sealed class Director : IWorldSystem
    {
        private const float TurnPerFrame = 0.6f;
        private readonly BotContext _bot;
        private readonly ScriptRunner _menu;
        private readonly int _scene;
        private bool _inLevel;
        private Health? _health;
        private List<NewEnemyAI> _horde = new();

        public Director(World world, RenderOptions o)
        {
            _bot = new BotContext(world, new BotHands(world), new Random(1));
            _menu = new ScriptRunner(_bot);
            _menu.Start(new MenuPilot(_bot, o.Env, o.Level, night: o.Survival).Run());
            _scene = ProgressKeys.SceneOf(o.Env);
            _options = o;
        }

        private readonly RenderOptions _options;

        public int Order => 10_000;

        public void LateFrame(World world, float dt)
        {
            if (!_inLevel)
            {
                if (_menu.Step()) return;
                if (_bot.Stuck != null || world.ActiveSceneIndex != _scene)
                {
                    Console.Error.WriteLine("render: the menu route failed: " + (_bot.Stuck ?? "no level"));
                    world.RequestQuit(1);
                    return;
                }
                _inLevel = true;
                _bot.Hands.LetGo();
                _health = world.Find("Player")?.Get<Health>();
                _horde = _options.Survival ? new List<NewEnemyAI>() : world.FindComponents<NewEnemyAI>();
            }
            if (_options.Survival) NightCrowd.Grow(world, _horde, _options.Zombies);
            if (_health != null) _health.totalHealth = 1e9f;
            // Provoked once: a zombie that stays provoked says so in the log every frame.
            foreach (var z in _horde)
                if (z.PlayerSpotted) z.ResetProvoking(); else z.Provoke();
            // A night's crowd is gathered in front of the player and kept there; a level's horde comes from all round.
            if (!_options.Survival) _bot.Hands.Look(TurnPerFrame, 0f);
        }
    }
}

internal sealed class RenderOptions
{
    public int Env, Level = 9, Frames = 600, Warmup = 300, Samples = 15, Zombies = 150;
    public bool Detail, Survival;
}
