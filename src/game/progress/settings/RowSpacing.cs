// How far apart a settings page's rows stand, where the page wants other gaps than the settings screen's own.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress.Settings;

/// <summary>On a page of the settings screen: the gaps <see cref="SettingSheets"/> leaves between its rows and its
/// columns instead of its own (the key list's buttons stand apart; the setting rows touch).</summary>
public sealed class RowSpacing : Component
{
    /// <summary>Reference pixels between two columns of rows.</summary>
    [ContentRange(0, 400)] public float columnGap = 40;

    /// <summary>Reference pixels between a row and the one under it.</summary>
    [ContentRange(0, 100)] public float rowGap;
}
