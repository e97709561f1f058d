// Lays the settings screen's rows out for the window: columns of rows on a page, and a further sheet when they run over.
using System.Globalization;
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress.Settings;

/// <summary>
/// Grows <see cref="box"/> in a window taller than it was drawn for while a page has more rows than it holds (and
/// shrinks it whole into a window too small for it), then stands each page's rows (those
/// <see cref="SettingRows"/> made) top to bottom in table order, in as many columns as the page is wide enough for;
/// rows past what the page holds go onto the next sheet, turned with <see cref="pager"/>'s arrows. Focus moves down
/// and up the rows in table order. Laid out again when the screen opens, a page or sheet changes or the window resizes.
/// </summary>
[Needs(typeof(SettingsScreen))]
public sealed class SettingSheets : Component
{
    /// <summary>The screen's box: its height in content is the least it keeps; it grows, to the window less
    /// <see cref="boxMargin"/>, as far as a page needs to hold all its rows.</summary>
    public UiRect? box;

    /// <summary>Reference pixels kept clear above and below a grown box.</summary>
    public float boxMargin = 40;

    /// <summary>Reference pixels between two columns of rows, on a page without its own <see cref="RowSpacing"/>.</summary>
    public float columnGap = 40;

    /// <summary>Shown while the open page has more than one sheet: its arrows call <see cref="TurnSheet"/>.</summary>
    public SceneObject? pager;

    /// <summary>"1 / 2": the sheet shown of the open page's sheets.</summary>
    public Label? sheetText;

    // Reference pixels a shrunk box keeps from the window's edges.
    private const float FitMargin = 8;

    [NotCopied] private float _boxHeight;
    [NotCopied] private Vector2 _laidOutFor;
    [NotCopied] private int _laidOutPage = -1, _laidOutSheet = -1;
    [NotCopied] private Dictionary<int, int>? _sheetOf;

    /// <summary>The sheet of the open page shown now, from 0.</summary>
    public int Sheet => ShownSheets.GetValueOrDefault(Screen?.Page ?? 0);

    /// <summary>Sheets the open page needs in this window.</summary>
    public int SheetCount { get; private set; } = 1;

    protected override void OnActivated() => LayOut();

    protected override void OnFrame()
    {
        if (World.Service<IUi>() is { } ui && (ui.ScreenSize != _laidOutFor || Screen?.Page != _laidOutPage || Sheet != _laidOutSheet)) LayOut();
    }

    /// <summary>Shows the next (+1) or previous (−1) sheet of the open page, round from the last to the first.</summary>
    [Bindable]
    public void TurnSheet(int by)
    {
        int page = Screen?.Page ?? 0;
        ShownSheets[page] = ((Sheet + by) % SheetCount + SheetCount) % SheetCount;
        LayOut();
    }

    private SettingsScreen? Screen => Owner.Get<SettingsScreen>();

    // Per page, the sheet shown; a copy starts on each page's first.
    private Dictionary<int, int> ShownSheets => _sheetOf ??= new();

    private void LayOut()
    {
        var ui = World.Service<IUi>();
        var canvas = Canvas();
        var screen = Screen;
        if (ui == null || canvas == null || screen == null) return;
        _laidOutFor = ui.ScreenSize;
        var canvasSize = ui.ScreenSize / canvas.ScaleFor(ui.ScreenSize);
        FitBox(canvasSize, RoomWanted(screen, canvasSize));
        // A page of other things (the key list) has one sheet.
        ShowPager(0, 1);
        for (int p = 0; p < screen.pages.Count; p++)
        {
            var page = screen.pages[p];
            var rows = RowsOf(page);
            if (rows.Count == 0) continue;
            var grid = GridOf(page, rows, canvasSize);
            int sheet = Math.Min(ShownSheets.GetValueOrDefault(p), grid.Sheets - 1);
            ShownSheets[p] = sheet;
            Place(rows, grid, sheet);
            if (p == screen.Page) ShowPager(sheet, grid.Sheets);
        }
        _laidOutPage = screen.Page;
        _laidOutSheet = Sheet;
    }

    private SettingGrid GridOf(SceneObject page, List<SceneObject> rows, Vector2 canvasSize) =>
        SettingGrid.For(rows.Count, RowSize(rows[0]), page.Get<RowSpacing>() is { } gaps ? new Vector2(gaps.columnGap, gaps.rowGap) : new Vector2(columnGap, 0),
            SizeOf(page.Get<UiRect>(), canvasSize, page));

    // Reference pixels the longest page lacks, in the box as drawn, to hold all its rows on one sheet.
    private float RoomWanted(SettingsScreen screen, Vector2 canvasSize)
    {
        if (!box.Exists()) return 0;
        if (_boxHeight <= 0) _boxHeight = box.offsetMax.Y - box.offsetMin.Y;
        SetBoxHeight(_boxHeight);
        float wanted = 0;
        foreach (var page in screen.pages)
            if (RowsOf(page) is { Count: > 0 } rows && GridOf(page, rows, canvasSize) is var grid)
                wanted = MathF.Max(wanted, grid.HeightOf(rows.Count) - SizeOf(page.Get<UiRect>(), canvasSize, page).Y);
        return wanted;
    }

    // Taller, up to what the longest page wants, in a window with room for it; in one too short or narrow for the box
    // as drawn, the whole box shrinks to fit instead, since its frame (title, tabs, the buttons under the page) and
    // the key list cannot give up their room.
    private void FitBox(Vector2 canvasSize, float wanted)
    {
        if (!box.Exists()) return;
        float h = Math.Clamp(canvasSize.Y - 2 * boxMargin, _boxHeight, _boxHeight + wanted);
        SetBoxHeight(h);
        float w = box.offsetMax.X - box.offsetMin.X;
        float fit = MathF.Min(1f, MathF.Min((canvasSize.Y - 2 * FitMargin) / h, (canvasSize.X - 2 * FitMargin) / w));
        box.Transform.LocalScale = new Vector3(fit, fit, 1f);
    }

    private void SetBoxHeight(float h)
    {
        float middle = (box!.offsetMin.Y + box.offsetMax.Y) / 2;
        box.offsetMin = box.offsetMin with { Y = middle - h / 2 };
        box.offsetMax = box.offsetMax with { Y = middle + h / 2 };
    }

    // Rows on the sheet shown stand in their cells; the rest are put away. Focus goes down a column and on to the next.
    private static void Place(List<SceneObject> rows, SettingGrid grid, int sheet)
    {
        Selectable? above = null;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool shown = i / grid.PerSheet == sheet;
            row.SetActive(shown);
            var control = SettingRows.ControlOf(row);
            if (control != null) control.selectOnUp = control.selectOnDown = null;
            if (!shown) continue;
            var rect = row.Get<UiRect>()!;
            var size = rect.offsetMax - rect.offsetMin;
            rect.offsetMin = grid.Cell(i % grid.PerSheet);
            rect.offsetMax = rect.offsetMin + size;
            if (control == null) continue;
            if (above != null) (above.selectOnDown, control.selectOnUp) = (control, above);
            above = control;
        }
    }

    private void ShowPager(int sheet, int sheets)
    {
        SheetCount = sheets;
        if (pager.Exists()) pager.SetActive(sheets > 1);
        if (sheetText.Exists()) sheetText.text = (sheet + 1).ToString(CultureInfo.InvariantCulture) + " / " + sheets.ToString(CultureInfo.InvariantCulture);
    }

    private static List<SceneObject> RowsOf(SceneObject page)
    {
        var rows = new List<SceneObject>();
        for (int i = 0; i < page.ChildCount; i++)
            if (page.GetChild(i) is var row && row.Get<UiRect>() != null && SettingRows.ControlOf(row) != null) rows.Add(row);
        return rows;
    }

    private static Vector2 RowSize(SceneObject row) => row.Get<UiRect>() is { } r ? r.offsetMax - r.offsetMin : Vector2.One;

    // An object's size in reference pixels, from the canvas down through its parents' anchors and offsets.
    private static Vector2 SizeOf(UiRect? rect, Vector2 canvasSize, SceneObject owner)
    {
        var parent = owner.Parent;
        var outer = parent == null || parent.Get<Canvas>() != null ? canvasSize : SizeOf(parent.Get<UiRect>(), canvasSize, parent);
        return rect == null ? outer : outer * (rect.anchorMax - rect.anchorMin) + rect.offsetMax - rect.offsetMin;
    }

    private Canvas? Canvas()
    {
        for (var o = Owner; o != null; o = o.Parent)
            if (o.Get<Canvas>() is { } c) return c;
        return null;
    }
}
