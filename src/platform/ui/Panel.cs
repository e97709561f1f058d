// A background rectangle for a group of controls; a dark translucent image by default.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>An <see cref="Image"/> meant as a screen or group background. Switching its object off hides the group.</summary>
public sealed class Panel : Image
{
    /// <summary>A dark, mostly opaque panel.</summary>
    public Panel() => color = new Color(0.08f, 0.08f, 0.1f, 0.85f);
}
