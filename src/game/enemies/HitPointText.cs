// A hit-point label's text, formatted only when the figure changes.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// The text a health label shows for a figure, made once per figure: blows that leave the hit points where they were
/// (at 0 once clamped, or too small to show on a huge pool) write the same string again instead of a new one.
/// </summary>
internal sealed class HitPointText
{
    private readonly string _prefix;
    private float _figure = float.NaN;
    private string _text;

    /// <summary>Texts that start with <paramref name="prefix"/> ("Hp: ").</summary>
    public HitPointText(string prefix) => _text = _prefix = prefix;

    /// <summary>The prefix followed by <paramref name="figure"/>, as the HUD writes hit points.</summary>
    public string Of(float figure)
    {
        if (figure.Equals(_figure)) return _text;
        _figure = figure;
        _text = _prefix + MathUtil.General(figure);
        return _text;
    }
}
