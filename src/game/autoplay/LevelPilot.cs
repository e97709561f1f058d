// In a level: find a zombie, turn to it, aim for the head, shoot, reload, keep a distance; pause once; read the outcome.
using System.Collections;
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Autoplay;

/// <summary>
/// Plays the loaded level until its outcome panel shows, then reports <see cref="Result"/>. Everything it does
/// goes through the bot's hands; it only reads the world to see what a player would see.
/// </summary>
internal sealed partial class LevelPilot(BotContext bot, int env, int level, bool leaveEarly) : BotScript(bot)
{
    private readonly HashSet<WeaponBase> _drawn = new();
    private int _frames;

    public Autoplay.LevelResult? Result { get; private set; }

    /// <summary>True when the level was left by its restart button: the same level is running again.</summary>
    public bool Restarted { get; private set; }

    public IEnumerable Run()
    {
        yield return Until(() => GamePlayUI.ins.Exists() && EnemySpawner.ins.Exists() && World.Find(PlayerNames.PlayerObject) != null,
            "the level's player and display");
        yield return Frames(Rng.Next(5, 20));
        yield return PickBestGun();
        int pauseAt = Rng.Next(120, 900);
        int leaveAt = leaveEarly ? Rng.Next(60, 700) : int.MaxValue;
        for (_frames = 0; ; _frames++)
        {
            if (Shown(GamePlayUI.ins?.levelCompletePanel)) { End(true); yield break; }
            if (Shown(GamePlayUI.ins?.levelFailPanel) || _frames >= AutoplayNames.LevelTimeoutFrames) { End(false); yield break; }
            if (_frames == pauseAt) yield return PauseAndResume();
            if (_frames >= leaveAt) { yield return Leave(); yield break; }
            if (OutOfAmmo(out bool another))
            {
                if (!another) { yield return GiveUpLevel(); yield break; }
                yield return PickBestGun();
            }
            Act();
            yield return null;
        }
    }

    // ---- what a survival night borrows: the same hands and eyes in a fight ----

    /// <summary>One frame of fighting: aim, shoot, reload, keep a distance.</summary>
    internal void FightStep() => Act();

    /// <summary>Draws the best gun that still has rounds.</summary>
    internal IEnumerable DrawBestGun() => PickBestGun();

    /// <summary>The gun in hand is empty; <paramref name="another"/> when an owned gun still has rounds.</summary>
    internal bool HandEmpty(out bool another) => OutOfAmmo(out another);

    /// <summary>One frame's walk toward <paramref name="goal"/>, along a route.</summary>
    internal void WalkToward(Vector3 goal)
    {
        Hands.Fire(false);
        if (World.Find(PlayerNames.PlayerObject) is { } player) Wander(player.Transform.Position, goal);
    }

    /// <summary>From a level's end (or its pause panel) back to the main menu.</summary>
    public IEnumerable GoHome()
    {
        Hands.LetGo();
        if (World.ActiveSceneIndex == AutoplayNames.MenuScene) yield break;
        if (!ButtonShown(nameof(GamePlayUI.Home))) yield return PressBound(nameof(GamePlayUI.Pausegame));
        yield return PressBound(nameof(GamePlayUI.Home));
        yield return Until(() => World.ActiveSceneIndex == AutoplayNames.MenuScene, "the menu after a level");
    }

    private void End(bool completed)
    {
        Hands.LetGo();
        Result = new Autoplay.LevelResult(env, level, completed, _frames);
    }

    // ---- moments ----

    private IEnumerable PauseAndResume()
    {
        Hands.LetGo();
        yield return PressBound(nameof(GamePlayUI.Pausegame));
        yield return Until(() => Shown(GamePlayUI.ins?.pausePanel) && World.Time.Scale == 0f, "the pause panel");
        yield return Frames(Rng.Next(20, 90));
        yield return PressBound(nameof(GamePlayUI.ResumeGame));
        yield return Until(() => !Shown(GamePlayUI.ins?.pausePanel), "the game to resume");
    }

    // Soak runs leave some levels half-played: a restart from the pause panel, or straight home.
    private IEnumerable Leave()
    {
        Hands.LetGo();
        yield return PressBound(nameof(GamePlayUI.Pausegame));
        if (Rng.Next(3) > 0)
        {
            var spawner = EnemySpawner.ins;
            yield return PressBound(nameof(GamePlayUI.PauseRestart));
            yield return Until(() => EnemySpawner.ins.Exists() && EnemySpawner.ins != spawner, "the level to restart");
            Restarted = true;
            yield break;
        }
        yield return GoHome();
    }

    // Every gun dry: nothing left but to walk away, which counts as a lost level.
    private IEnumerable GiveUpLevel()
    {
        int frames = _frames;
        yield return GoHome();
        Result = new Autoplay.LevelResult(env, level, false, frames);
    }

    /// <summary>True when the gun in hand is empty, magazine and reserve; <paramref name="another"/> when an open gun still has rounds.</summary>
    private bool OutOfAmmo(out bool another)
    {
        another = false;
        var gun = WeaponManager.instance.Exists() ? CurrentGun() : null;
        if (gun == null || gun.bulletsInClip > 0 || gun.bulletsLeft > 0 || gun.isReloading) return false;
        var inventory = World.FindComponent<GunInventory>();
        var manager = WeaponManager.instance!;
        for (int i = 0; inventory != null && i < inventory.gunBtns.Count && i < manager.weapons.Count; i++)
            if (Usable(inventory, manager, i) is { } g && HasRounds(g)) another = true;
        return true;
    }

    private WeaponBase? Usable(GunInventory inventory, WeaponManager manager, int i)
    {
        var button = inventory.gunBtns[i].Exists() ? inventory.gunBtns[i].Get<Button>() : null;
        var gun = manager.weapons[i].Exists() ? manager.weapons[i].Get<WeaponBase>() : null;
        return button != null && gun != null && button.interactable && Hands.IsPressable(inventory.gunBtns[i]) ? gun : null;
    }

    // A gun not yet drawn this level has not filled its magazine; only one seen in hand can be known dry.
    private bool HasRounds(WeaponBase gun) => !_drawn.Contains(gun) || gun.bulletsInClip > 0 || gun.bulletsLeft > 0;

    private IEnumerable PickBestGun()
    {
        var inventory = World.FindComponent<GunInventory>();
        var manager = WeaponManager.instance;
        if (inventory == null || !manager.Exists()) yield break;
        int best = -1;
        float bestScore = 0f;
        for (int i = 0; i < inventory.gunBtns.Count && i < manager.weapons.Count; i++)
        {
            if (Usable(inventory, manager, i) is not { } gun) continue;
            if (!HasRounds(gun)) continue;
            float score = gun.damage * Math.Max(1, gun.pallets) / Math.Max(0.05f, gun.fireRate);
            if (best < 0 || score > bestScore) { best = i; bestScore = score; }
        }
        if (best < 0 || best == manager.currentWeaponIndex) yield break;
        Hands.Click(inventory.gunBtns[best]);
        yield return Frames(Rng.Next(60, 90));   // the new gun is drawn before it can fire
    }

    // ---- HUD buttons, found by what they do ----

    private bool ButtonShown(string operation) => BoundButton(operation) is { } b && Hands.IsPressable(b.Owner);

    private IEnumerable PressBound(string operation)
    {
        yield return Until(() => Hands.FullScreenAd() == null && BoundButton(operation) is { } b && Hands.Click(b.Owner),
            "a button that does " + operation);
        yield return Frames(Rng.Next(2, 8));
    }

    private Button? BoundButton(string operation)
    {
        foreach (var b in World.FindComponents<Button>())
            if (b.Owner.ActiveInHierarchy && b.interactable)
                foreach (var binding in b.onClick.Bindings)
                    if (binding.TargetComponent is GamePlayUI && binding.Operation == operation) return b;
        return null;
    }
}
