// A named look for buttons, toggles and sliders (content/ui/*.jsonc): the colours of each state, written once.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>A button style as written in content.</summary>
[ContentRecord]
public sealed class ButtonStyleRecord
{
    /// <summary>Tint at rest.</summary>
    public Color normalColor = Color.White;
    /// <summary>Tint under the pointer or with focus.</summary>
    public Color hoveredColor = new(0.96f, 0.96f, 0.96f);
    /// <summary>Tint while pressed.</summary>
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    /// <summary>Tint while not interactable.</summary>
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Opacity of the control's children while it is not interactable; 1 leaves them as they are.</summary>
    public float disabledContentAlpha = 1f;
}

/// <summary>
/// A named style a <see cref="Selectable"/> takes with <c>"style": "name"</c>: when content loads it sets the
/// control's four state colours and its disabled content opacity, so a screen's buttons change look in one place.
/// </summary>
[AssetFamily(Folder, typeof(ButtonStyleRecord))]
public sealed class ButtonStyle : IAsset
{
    /// <summary>Folder under content/ that holds styles.</summary>
    public const string Folder = "ui";

    private ButtonStyle(string name, ButtonStyleRecord record)
    {
        Name = name;
        Record = record;
    }

    /// <inheritdoc/>
    public string Name { get; }

    /// <summary>The colours and opacity the style sets.</summary>
    public ButtonStyleRecord Record { get; }

    /// <summary>The asset family's build step.</summary>
    public static ButtonStyle Build(string name, ButtonStyleRecord record) =>
        record.disabledContentAlpha is >= 0f and <= 1f ? new ButtonStyle(name, record)
            : throw new ArgumentException($"style \"{name}\": disabledContentAlpha is 0 to 1");

    /// <summary>Gives <paramref name="control"/> this style's colours.</summary>
    public void ApplyTo(Selectable control)
    {
        control.normalColor = Record.normalColor;
        control.hoveredColor = Record.hoveredColor;
        control.pressedColor = Record.pressedColor;
        control.disabledColor = Record.disabledColor;
        control.disabledContentAlpha = Record.disabledContentAlpha;
    }
}
