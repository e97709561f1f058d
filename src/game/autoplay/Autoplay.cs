// The built-in player: a world system that plays one level, every level in turn, or without end for a soak.
using System.Collections;
using System.Globalization;
using Hollowfield.Platform.Core;
using N = Hollowfield.Game.Autoplay.AutoplayNames;

namespace Hollowfield.Game.Autoplay;

/// <summary>What the bot is asked to play.</summary>
public enum AutoplayMode
{
    /// <summary>One level; the program ends with 0 when it is cleared, 1 when it is failed.</summary>
    SingleLevel,
    /// <summary>From the saved progress, every level of both environments not yet cleared, in order.</summary>
    Campaign,
    /// <summary>Levels without end, with pauses, restarts and trips home: for long runs that look for leaks.</summary>
    Soak,
    /// <summary>A survival night in one environment, played until it falls; the program then ends with 0.</summary>
    Survival,
}

/// <summary>
/// Drives the game through the virtual input only, deciding once per frame after every component has run
/// (its input shows from the next frame). Its own random numbers come from the world's seed, never from the
/// world's random source, so a replay without the bot draws the very same game numbers.
/// </summary>
public sealed class Autoplay : IWorldSystem
{
    /// <summary>One level the bot played to its end.</summary>
    public sealed record LevelResult(int Env, int Level, bool Completed, int Frames);

    private readonly World _world;
    private readonly BotContext _bot;
    private readonly ScriptRunner _runner;
    private readonly AdWatcher _ads;
    private readonly List<LevelResult> _results = new();
    private readonly int _env, _level;
    private readonly List<string> _lines = new();
    private bool _started, _campaignCleared, _nightPlayed;
    private int? _exitCode;

    public Autoplay(World world, AutoplayMode mode, int env = 0, int level = 0)
    {
        _world = world;
        Mode = mode;
        _env = env;
        _level = level;
        var rng = new Random(world.Random.Seed ^ 0x5EED);
        _bot = new BotContext(world, new BotHands(world), rng);
        _runner = new ScriptRunner(_bot);
        _ads = new AdWatcher(_bot.Hands, rng);
    }

    public AutoplayMode Mode { get; }

    public int Order => 10_000;

    /// <summary>Every level played to its end, in order.</summary>
    public IReadOnlyList<LevelResult> Results => _results;

    /// <summary>Why the bot stopped early, or null.</summary>
    public string? GaveUp => _bot.Stuck;

    /// <summary>True once the bot has nothing more to do and has said so; the program is then asked to end.</summary>
    public bool Finished { get; private set; }

    /// <summary>Interstitials closed and rewarded videos watched to their end.</summary>
    public (int Interstitials, int Videos) AdsSeen => (_ads.InterstitialsClosed, _ads.VideosWatched);

    /// <summary>Levels restarted from the pause panel (soak runs only).</summary>
    public int Restarts { get; private set; }

    /// <summary>In a soak, the chance that a level is left early by a restart or a trip home.</summary>
    private const double SoakLeaveChance = 0.4;

    public void LateFrame(World world, float dt)
    {
        // A line is printed the frame after its news, so a level reported cleared is already on disk.
        foreach (var line in _lines) _world.Log.Print(line);
        _lines.Clear();
        if (_exitCode is int code && !Finished)
        {
            Finished = true;
            _world.RequestQuit(code);
        }
        if (Finished || _exitCode != null) return;
        if (_ads.Step()) return;
        if (!_started)
        {
            _started = true;
            _runner.Start(new Session(this).Run());
        }
        if (_runner.Step()) return;
        if (_bot.Stuck is { } why) _lines.Add("autoplay: gave up: " + why);
        bool good = _bot.Stuck == null && Mode switch
        {
            AutoplayMode.Campaign => _campaignCleared,
            AutoplayMode.Survival => _nightPlayed,
            _ => _results.Count > 0 && _results[^1].Completed,
        };
        Finish(good ? GameExit.Ok : GameExit.LevelFailed);
    }

    private void Finish(int exitCode)
    {
        _exitCode ??= exitCode;
        _bot.Hands.LetGo();
    }

    private void Report(LevelResult r)
    {
        _results.Add(r);
        _lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"env={r.Env} level={r.Level} outcome={(r.Completed ? "complete" : "failed")} frames={r.Frames}"));
    }

    /// <summary>The bot's whole session, level after level, as one routine.</summary>
    private sealed class Session(Autoplay owner) : BotScript(owner._bot)
    {
        public IEnumerable Run() => owner.Mode switch
        {
            AutoplayMode.SingleLevel => PlayFromMenu(owner._env, owner._level),
            AutoplayMode.Campaign => Campaign(),
            AutoplayMode.Survival => Night(),
            _ => Soak(),
        };

        private IEnumerable Night()
        {
            yield return new MenuPilot(Bot, owner._env, 0, night: true).Run();
            var pilot = new NightPilot(Bot, owner._env);
            yield return pilot.Run();
            if (pilot.Result is not { } r) yield break;
            owner._nightPlayed = true;
            owner._lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"survival env={r.Env} wave={r.Wave} score={r.Score} kills={r.Kills} frames={r.Frames}"));
        }

        private IEnumerable Campaign()
        {
            (int Env, int Level)? last = null;
            int attempts = 0;
            while (CampaignPlan.Next(World.Prefs, LevelCounts()) is { } next)
            {
                attempts = next == last ? attempts + 1 : 1;
                if (attempts > N.CampaignAttempts)
                {
                    owner._lines.Add($"autoplay: level {next.Level} of environment {next.Env} failed {N.CampaignAttempts} times");
                    break;
                }
                last = next;
                // Each loss sends the player to the carousel for a better gun first.
                yield return PlayFromMenu(next.Env, next.Level, unlockAGun: attempts > 1);
                yield return new LevelPilot(Bot, next.Env, next.Level, false).GoHome();
            }
            int completed = owner._results.Count(r => r.Completed);
            owner._lines.Add(string.Create(CultureInfo.InvariantCulture, $"campaign levels={owner._results.Count} completed={completed}"));
            // A retried level leaves failures behind; the campaign is good when nothing is left to clear.
            owner._campaignCleared = CampaignPlan.Next(World.Prefs, LevelCounts()) == null;
        }

        private IEnumerable Soak()
        {
            while (true)
            {
                var open = CampaignPlan.OpenLevels(World.Prefs, LevelCounts());
                var (env, level) = open[Rng.Next(open.Count)];
                yield return PlayFromMenu(env, level, leaveEarly: true);
                yield return new LevelPilot(Bot, env, level, false).GoHome();
            }
        }

        private IEnumerable PlayFromMenu(int env, int level, bool leaveEarly = false, bool unlockAGun = false)
        {
            yield return new MenuPilot(Bot, env, level, unlockAGun).Run();
            while (true)
            {
                var fight = new LevelPilot(Bot, env, level, leaveEarly && Rng.NextDouble() < SoakLeaveChance);
                yield return fight.Run();
                if (fight.Result is { } r) owner.Report(r);
                if (!fight.Restarted) break;
                owner.Restarts++;
            }
        }

        // The level screen's tables say how many levels each environment has; a screen without them, its buttons.
        private int[] LevelCounts()
        {
            var screen = World.FindComponents<Progress.LevelSelection>(includeInactive: true).FirstOrDefault();
            if (screen is { environmentLevels.Count: > 0 }) return screen.environmentLevels.Select(l => l.Count).ToArray();
            int n = 0;
            while (World.FindPath(MenuPilot.LevelButton(n)) != null) n++;
            return [n > 0 ? n : CampaignPlan.KnownLevelCount];
        }
    }
}

/// <summary>The program's exit codes that the bot asks for.</summary>
internal static class GameExit
{
    public const int Ok = 0;
    public const int LevelFailed = 1;
}
