// Lays the level screen's buttons out on its grid, fitted to the room the window leaves beside the briefing.
using System.Globalization;
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress;

/// <summary>
/// Places the <see cref="LevelSelection"/>'s buttons beside it: two rows of five full-size buttons where they fit,
/// more rows of smaller ones for a longer table, all shrunk together in a window too narrow for them. Laid out again
/// when the screen opens and whenever the window changes size.
/// </summary>
[Needs(typeof(LevelSelection))]
public sealed class LevelGridLayout : Component, IFilledFromContent
{
    /// <summary>The smallest window the desktop allows, in pixels: a table whose buttons would not read there is refused.</summary>
    public static readonly Vector2 SmallestWindow = new(320, 200);

    /// <summary>Where the first level button's top-left corner stands, reference pixels.</summary>
    public Vector2 gridOrigin = new(56, 200);

    /// <summary>Buttons to a row while two rows hold every level.</summary>
    public int gridColumns = 5;

    /// <summary>Reference pixels between two buttons at full size.</summary>
    public float gridGap = 20;

    /// <summary>Reference pixels the grid keeps clear at the screen's right edge: the briefing and the gap before it.</summary>
    public float gridClearRight = 456;

    /// <summary>How far down the grid may reach, reference pixels from the top: the briefing's foot, above the banner.</summary>
    public float gridBottom = 648;

    [NotCopied] private Vector2 _laidOutFor;

    public IReadOnlyList<string> FillFromContent()
    {
        var buttons = Buttons();
        if (buttons.Count == 0) return [];
        var canvas = Canvas();
        if (canvas != null && GridFor(buttons, SmallestWindow / canvas.ScaleFor(SmallestWindow)) is { Scale: < LevelGrid.SmallestScale } smallest)
            return [$"{buttons.Count.ToString(CultureInfo.InvariantCulture)} levels do not fit the level screen: its buttons would be "
                + (ButtonSize(buttons).X * smallest.Scale).ToString("0", CultureInfo.InvariantCulture) + " pixels in the smallest window, under half their size"];
        LayOut(buttons, canvas?.referenceResolution ?? new Vector2(1280, 720));
        return [];
    }

    protected override void OnActivated() => Refit();

    protected override void OnFrame()
    {
        if (World.Service<IUi>() is { } ui && ui.ScreenSize != _laidOutFor) Refit();
    }

    private void Refit()
    {
        var ui = World.Service<IUi>();
        var canvas = Canvas();
        if (ui == null || canvas == null) return;
        _laidOutFor = ui.ScreenSize;
        LayOut(Buttons(), ui.ScreenSize / canvas.ScaleFor(ui.ScreenSize));
    }

    // canvasSize: the whole canvas in reference pixels, which a window of another shape makes wider or narrower.
    private void LayOut(List<SceneObject> buttons, Vector2 canvasSize)
    {
        var grid = GridFor(buttons, canvasSize);
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].Exists()) grid.Place(buttons[i], i, gridOrigin, gridGap);
    }

    private LevelGrid GridFor(List<SceneObject> buttons, Vector2 canvasSize) => LevelGrid.For(buttons.Count, gridColumns, ButtonSize(buttons).X, gridGap,
        new Vector2(canvasSize.X - gridClearRight - gridOrigin.X, gridBottom - gridOrigin.Y));

    private static Vector2 ButtonSize(List<SceneObject> buttons) =>
        buttons.Count > 0 && buttons[0].Get<UiRect>() is { } r ? r.offsetMax - r.offsetMin : Vector2.One;

    private List<SceneObject> Buttons() => Owner.Get<LevelSelection>()?.levelButtons ?? [];

    private Canvas? Canvas()
    {
        for (var o = Owner; o != null; o = o.Parent)
            if (o.Get<Canvas>() is { } c) return c;
        return null;
    }
}
