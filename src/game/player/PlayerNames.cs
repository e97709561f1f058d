// Every name that player and combat content must match: tags, objects, animator states, log lines (input names: InputNames).
namespace Hollowfield.Game.Player;

public static class PlayerNames
{
    // Tags and objects.
    public const string EnemyTag = "Enemy";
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
