// Every name that player and combat content must match: tags, layers, objects, animator states, log lines (input names: InputNames).
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player;

public static class PlayerNames
{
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
