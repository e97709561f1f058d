// Window tests need an X display; without one they are skipped with a message that says how to run them.
using Xunit;

namespace Hollowfield.Tests.Desktop;

public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay) Skip = "no display: DISPLAY is unset. Run the tests through tools/test.sh, which starts Xvfb (xvfb-run).";
    }

    public static bool HasDisplay => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
