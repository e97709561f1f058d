// Keeps the combat feedback off screen while the game is paused or the level is over.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Player.Feedback;

/// <summary>
/// Fades its own UiRect to nothing, rather than switching the object off, so the markers and counters under
/// it keep their state while hidden.
/// </summary>
[Needs(typeof(UiRect))]
public sealed class FeedbackVisibility : Component
{
    /// <summary>Feedback shows only while this object is active (the on-screen controls panel, hidden at the
    /// level's outcome); empty means always.</summary>
    public SceneObject? shownWith;

    private UiRect? _rect;

    /// <summary>Whether the feedback is on screen now.</summary>
    public bool Visible { get; private set; }

    protected override void OnCreated() => _rect = Get<UiRect>();

    protected override void OnFrame()
    {
        Visible = Time.Scale > 0f && (shownWith == null || shownWith.ActiveInHierarchy);
        if (_rect != null) _rect.alpha = Visible ? 1f : 0f;
    }
}
