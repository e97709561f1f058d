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

    // A zombie's rig: "Rig" under the root holds "Model", the whole body, whose limbs turn at their own joints.
    public const string RigObject = "Rig";
    public const string ModelObject = "Model";
    public const string NeckObject = "Neck";
    public const string HipsObject = "Hips";
    public const string TorsoPrefix = "Torso";
    private static readonly HashSet<string> LimbNames = ["Neck", "ArmL", "ArmR", "LegL", "LegR"];
    public const string LegsPrefix = "Legs";

    /// <summary>A part of the rig that turns at its own joint: the neck (with the head), an arm, or a leg (a leg variant's
    /// "L" and "R").</summary>
    public static bool IsLimb(SceneObject part) => LimbNames.Contains(part.Name)
        || (part.Name is "L" or "R" && part.Transform.Parent?.Owner.Name.StartsWith(LegsPrefix, StringComparison.Ordinal) == true);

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
    /// <summary>Highest the player's feet may stand above a zombie's, as a share of its standing height, for a blow to
    /// land: a crate it cannot step onto puts the player out of its reach, however big it is.</summary>
    public const float StrikeRise = 0.25f;
    /// <summary>Lowest the player's feet may stand below a zombie's, as a share of its standing height.</summary>
    public const float StrikeDrop = 0.5f;
    /// <summary>A pursuing zombie brakes to stand this much inside its reach.</summary>
    public const float ReachBrakeMargin = 0.1f;

    /// <summary>What a ray looking for the ground or a wall stops at: the scenery, not a zombie nor the player.</summary>
    public const int SceneryMask = Platform.Physics.PhysicsLayers.DefaultRaycastLayers
        & ~(1 << PlayerNames.EnemyLayer) & ~(1 << PlayerNames.PlayerLayer);

    /// <summary>A prop's arrival tolerance is never smaller than this.</summary>
    public const float PropMinTolerance = 0.15f;

    /// <summary>The level's best time in milliseconds, kept by the level's outcome ("Env1Lvl3BestMs" for the fourth level
    /// of the first environment), apart from the progress keys.</summary>
    public static string BestTimeKey(int environment, int level) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Env{environment + 1}Lvl{level}BestMs");

    /// <summary>Build index of the menu scene that "home" returns to.</summary>
    public const int MenuScene = 0;
}
