// Every name that player and combat content must match: input, tags, layers, objects, animator states, log lines.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player;

public static class PlayerNames
{
    // Virtual input.
    public const string Fire = "Fire1";
    public const string Reload = "Reload";
    public const string Jump = "Jump";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    /// <summary>Mouse wheel, positive when turned away from the player.</summary>
    public const string ScrollWheel = "Mouse ScrollWheel";

    // Tags, layers and objects.
    [ContentTag] public const string EnemyTag = "Enemy";

    /// <summary>The player's own layer (its body and the armoury's gun stand): what zombies look for.</summary>
    [ContentLayer("Player")] public const int PlayerLayer = 8;

    /// <summary>The layer of every zombie and its hit shapes.</summary>
    [ContentLayer("Enemy")] public const int EnemyLayer = 9;
    public const string PlayerObject = "Player";

    // Gun animator states.
    public const string FireState = "Fire";
    public const string FireLastState = "FireLast";
    public const string ReloadState = "Reload";
    public const string ReloadStartEmptyState = "ReloadStartEmpty";
    public const string ReloadStartState = "ReloadStart";
    public const string ReloadInsertState = "ReloadInsert";
    public const string ReloadEndState = "ReloadEnd";

    /// <summary>Cross-fade time of every gun animation change, seconds.</summary>
    public const float GunCrossFade = 0.1f;

    // Log lines.
    public const string FiringLine = "FIRING";
    public const string HitHeadLine = "hit head";
}
