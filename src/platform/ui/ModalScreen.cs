// A screen that hides the interface beneath it while it is shown: a settings screen opened over a level's HUD.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>
/// While its object is shown, nothing laid out before it is drawn or takes a press, anywhere on the screen: neither the
/// earlier parts of its own canvas nor the canvases drawn below it. A screen opened over a busy HUD then shows only
/// itself over the 3D view, not the HUD's lines cut off at its edges, and keys cannot move the focus to a control hidden
/// under it. What is laid out after it (later siblings, canvases above) still shows.
/// </summary>
public sealed class ModalScreen : Component
{
}
