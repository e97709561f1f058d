// In a survival night: fight each wave as in a level, walk to the supply drop in the breather, play on until the night ends.
using System.Collections;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Enemies.Survival;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Autoplay;

/// <summary>
/// Plays the loaded night until its <see cref="NightOutcomeKeeper"/> decides it, then reports <see cref="Result"/>. The
/// fighting is the level bot's own; what a night adds is the drop, which it fetches as soon as no zombie is close.
/// </summary>
internal sealed class NightPilot(BotContext bot, int env) : BotScript(bot)
{
    /// <summary>No zombie nearer than this (metres) lets the bot leave the fight for the drop.</summary>
    private const float SafeForDrop = 8f;

    /// <summary>Frames the end panel is looked at before the bot is done (its fade-in and a moment more).</summary>
    private const int EndPanelFrames = 90;

    /// <summary>How the night ended, once it has.</summary>
    public sealed record NightResult(int Env, int Wave, long Score, int Kills, int Frames);

    public NightResult? Result { get; private set; }

    public IEnumerable Run()
    {
        yield return Until(() => GamePlayUI.ins.Exists() && Night() is { Phase: not NightPhase.Idle } && World.Find(PlayerNames.PlayerObject) != null,
            "the night's player and waves");
        var fighter = new LevelPilot(Bot, env, 0, false);
        yield return Frames(Rng.Next(5, 20));
        yield return fighter.DrawBestGun();
        for (int frames = 0; ; frames++)
        {
            var waves = Night()!;
            var keeper = waves.Owner.Get<NightOutcomeKeeper>();
            if (keeper == null || keeper.Outcome != LevelOutcome.Playing || frames >= AutoplayNames.NightTimeoutFrames)
            {
                Hands.LetGo();
                var score = waves.Owner.Get<NightScore>();
                Result = new NightResult(env, waves.Wave, score?.Score ?? 0, score?.Kills ?? 0, frames);
                // A player reads the end panel before anything else happens.
                yield return Frames(EndPanelFrames);
                yield break;
            }
            bool dry = fighter.HandEmpty(out bool another);
            if (dry && another) yield return fighter.DrawBestGun();
            var drop = waves.supplyDrop;
            if (drop.Exists() && drop.Offered && drop.crate.Exists() && (waves.Phase == NightPhase.Breather || !ZombieNear() || (dry && !another)))
                fighter.WalkToward(drop.crate.Transform.Position);
            else fighter.FightStep();
            yield return null;
        }
    }

    private WaveSpawner? Night() => World.FindComponent<WaveSpawner>();

    private bool ZombieNear()
    {
        var player = World.Find(PlayerNames.PlayerObject);
        if (player == null) return false;
        var at = player.Transform.Position;
        foreach (var z in World.FindComponents<NewEnemyAI>())
            if (!z.IsDead && System.Numerics.Vector3.DistanceSquared(z.Transform.Position, at) < SafeForDrop * SafeForDrop) return true;
        return false;
    }
}
