// The menu and level content the bot finds its way by: object paths of buttons and panels, and its pacing.
namespace Hollowfield.Game.Autoplay;

internal static class AutoplayNames
{
    // The menu scene.
    public const string ConsentPrompt = "AdsCanvas/Consent";
    public const string ConsentAccept = "AdsCanvas/Consent/Box/Accept";
    public const string MainMenu = "Canvas/MainMenu";
    public const string MainMenuPlay = "Canvas/MainMenu/Play";
    public const string Carousel = "Canvas/GunSelection";
    public const string CarouselNext = "Canvas/GunSelection/Next";
    public const string CarouselPrev = "Canvas/GunSelection/Prev";
    public const string CarouselContinue = "Canvas/GunSelection/Continue";
    public const string CarouselUnlock = "Canvas/GunSelection/Unlock";
    public const string EnvScreen = "Canvas/EnvSelection";
    public static readonly string[] EnvCards = ["Canvas/EnvSelection/Town", "Canvas/EnvSelection/Farm"];
    public static readonly string[] NightButtons = ["Canvas/EnvSelection/TownNight", "Canvas/EnvSelection/FarmNight"];
    public const string FarmWatch = "Canvas/EnvSelection/Farm/Watch";
    public const string LevelScreen = "Canvas/LevelSelection";
    public const string LevelButtonPrefix = "Canvas/LevelSelection/Level";   // 1-based: Level1 is level index 0
    public const string LevelPlay = "Canvas/LevelSelection/Info/Play";
    public const string LevelWatch = "Canvas/LevelSelection/Info/Watch";
    public const string LevelMessage = "Canvas/LevelSelection/Info/Message";

    public const int MenuScene = 0;

    /// <summary>Frames any one screen may take to answer a press before the bot says it is stuck.</summary>
    public const int ScreenTimeoutFrames = 600;

    /// <summary>Frames a level may last before the bot counts it as failed (10 minutes of play).</summary>
    public const int LevelTimeoutFrames = 60 * 60 * 10;

    /// <summary>Frames a survival night may last before the bot stops it (an hour of play).</summary>
    public const int NightTimeoutFrames = 60 * 60 * 60;

    /// <summary>Attempts at one level before the campaign gives up on it; each retry first opens a gun.</summary>
    public const int CampaignAttempts = 5;
}
