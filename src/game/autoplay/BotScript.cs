// A bot's plan as a routine: each yield is one frame, so waiting on the game reads like a list of steps.
using System.Collections;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Autoplay;

/// <summary>What every part of one bot shares: the world it reads, its hands, its random numbers, and whether it is stuck.</summary>
internal sealed class BotContext(World world, BotHands hands, Random rng)
{
    public World World { get; } = world;
    public BotHands Hands { get; } = hands;
    public Random Rng { get; } = rng;

    /// <summary>Why the bot gave up, or null while it has not; the first reason is kept.</summary>
    public string? Stuck { get; set; }
}

/// <summary>Shared steps for the bot's routines. A routine yields null to wait one frame, or another routine
/// (an <see cref="IEnumerable"/>) to run it to its end first.</summary>
internal abstract class BotScript(BotContext bot)
{
    protected BotContext Bot { get; } = bot;
    protected World World => Bot.World;
    protected BotHands Hands => Bot.Hands;
    protected Random Rng => Bot.Rng;

    protected void GiveUp(string why) => Bot.Stuck ??= why;

    protected static IEnumerable Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>Waits until <paramref name="condition"/> holds; gives up after <paramref name="maxFrames"/>.</summary>
    protected IEnumerable Until(Func<bool> condition, string what, int maxFrames = AutoplayNames.ScreenTimeoutFrames)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxFrames) { GiveUp("waited too long for " + what); yield break; }
            yield return null;
        }
    }

    /// <summary>Clicks <paramref name="path"/> as soon as it can be pressed, then waits a short, varied moment,
    /// as a player's hand would.</summary>
    protected IEnumerable Press(string path)
    {
        yield return Until(() => Hands.FullScreenAd() == null && Hands.Click(path), "a pressable " + path);
        yield return Frames(Rng.Next(2, 8));
    }
}

/// <summary>Runs a bot's routine one frame at a time, nested routines first, until it ends or the bot is stuck.</summary>
internal sealed class ScriptRunner(BotContext bot)
{
    private readonly Stack<IEnumerator> _stack = new();

    public bool Running => _stack.Count > 0;

    public void Start(IEnumerable routine)
    {
        _stack.Clear();
        _stack.Push(routine.GetEnumerator());
    }

    /// <summary>Advances to the routine's next frame wait; false once it has ended or the bot is stuck.</summary>
    public bool Step()
    {
        while (_stack.Count > 0 && bot.Stuck == null)
        {
            var top = _stack.Peek();
            if (!top.MoveNext()) { _stack.Pop(); continue; }
            if (top.Current is IEnumerable nested) { _stack.Push(nested.GetEnumerator()); continue; }
            if (bot.Stuck == null) return true;
        }
        _stack.Clear();
        return false;
    }
}
