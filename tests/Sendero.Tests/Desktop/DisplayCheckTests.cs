using Sendero.Desktop.Window;

namespace Sendero.Tests.Desktop;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, "no display: set DISPLAY, or use --headless")]
    [InlineData("", "no display: set DISPLAY, or use --headless")]
    [InlineData(":987", "no display: cannot open display \":987\"; set DISPLAY, or use --headless")]
    public void WithoutAReachableDisplayTheReasonIsGivenBeforeAnyWindowIsTried(string? display, string expected)
    {
        // Elsewhere than Linux the cases pass without checking anything. The ":987" case needs a
        // machine where that display cannot be opened.
        if (!OperatingSystem.IsLinux()) return;
        string? Environment(string name) => name == "DISPLAY" ? display : null;
        Assert.Equal(expected, X11Display.WhyNoDisplay(Environment));
    }
}
