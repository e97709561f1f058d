// Every name and fixed number that level-play content must match: objects, tags, animator names, texts, timings.
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies;

public static class EnemyNames
{
    // Objects and tags the behaviours look up.
    public const string PlayerObject = PlayerNames.PlayerObject;
    [ContentTag] public const string SpawnerTag = "Spawner";
    public const string EnemyTag = PlayerNames.EnemyTag;

    /// <summary>The player's child (by index) that a striking zombie faces.</summary>
    public const int LookPointChild = 1;

    // The zombie's four animator bools.
    public const string Walking = "Walking";
    public const string Running = "Running";
    public const string Attacking = "Attacking";
    public const string Died = "Died";

    // The chaser's animator triggers and death state.
    public const string ShouldAttack = "ShouldAttack";
    public const string TakeDamageTrigger = "TakeDamage";
    public const string ShouldRun = "ShouldRun";
    public const string DeathState = "Death";

    /// <summary>State of the HUD's blood-screen animator.</summary>
    public const string BloodState = "Blood";

    // Texts written to labels.
    public const string RemainingZombiesPrefix = "Remaining Zombie ";
    public const string StrikeHealthPrefix = "Health ";
    public const string HitPointsPrefix = "Hp: ";
    public const string KilledTitle = "YOU DIED";
    public const string OutOfAmmoTitle = "OUT OF AMMUNITION";

    // Log lines.
    public const string PlayerDiedLine = "I Die";
    public const string ProvokedLine = "I am provoked";
    public const string WalkPointReachedLine = "it is less";
    public const string ChaserReadyLine = "Coming here";

    // Timings, in seconds of game time.
    public const float ZombieCorpseSeconds = 5f;
    public const float ChaserCorpseSeconds = 3f;
    public const float ChaserStrikePause = 1.5f;
    public const float ChaserFlinchSeconds = 0.3f;
    public const float ChaserDeathFade = 0.1f;
    public const float BloodOverlaySeconds = 0.2f;
    public const float BloodScreenFade = 1f;

    // A zombie's reach, in metres.
    /// <summary>Reach of a zombie whose template sets none: a man's arm's length from the player's eyes.</summary>
    public const float DefaultReach = 1.2f;
    /// <summary>How far past its reach a swing still lands: the lean of the blow.</summary>
    public const float StrikeLean = 0.2f;
    /// <summary>Most the player's eyes may sit above or below a zombie's chest for a blow to land.</summary>
    public const float StrikeHeight = 1f;
    /// <summary>A pursuing zombie brakes to stand this much inside its reach.</summary>
    public const float ReachBrakeMargin = 0.1f;

    /// <summary>A prop's arrival tolerance is never smaller than this.</summary>
    public const float PropMinTolerance = 0.15f;

    /// <summary>The level's best time in milliseconds, kept by the level's outcome ("Env1Lvl3BestMs" for the fourth level
    /// of the first environment), apart from the progress keys.</summary>
    public static string BestTimeKey(int environment, int level) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Env{environment + 1}Lvl{level}BestMs");

    /// <summary>Build index of the menu scene that "home" returns to.</summary>
    public const int MenuScene = 0;
}
