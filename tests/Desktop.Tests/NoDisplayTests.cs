/*
 * Covers the desktop runner's checks before any window opens: refusing to start without a usable
 * display, and parsing a window size. The display test changes the process environment and
 * Console.Error, which are shared state, so it restores them in a finally block.
 */
using SkyCab.Engine.Desktop;

namespace SkyCab.Desktop.Tests;

[Collection("desktop logic")]
public sealed class NoDisplayTests
{
    [TheoryOnLinux]
    [InlineData(null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    // Nothing listens there: GLFW would warn twice and crash in native code.
    [InlineData(":999", "\":999\" does not answer")]
    public void Without_a_display_that_answers_the_runner_says_why_suggests_xvfb_and_exits_2(string? display, string why)
    {
        string? savedDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = new StringWriter();
        TextWriter savedError = Console.Error;
        try
        {
            // Only .NET's copy of the environment changes: the runner must refuse before raylib looks.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // Cleared in both cases so that a Wayland session on the test machine cannot stand in
            // for the missing X display.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(error);

            // Setup throws, so a runner that got as far as building a scene would not look like a
            // clean refusal.
            int exit = DesktopRunner.Run(new DesktopOptions { Setup = _ => throw new InvalidOperationException("must not start") });

            Assert.Equal(DesktopRunner.ExitNoDisplay, exit);
        }
        finally
        {
            Console.SetError(savedError);
            Environment.SetEnvironmentVariable("DISPLAY", savedDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        string message = error.ToString();
        Assert.Contains(why, message);
        Assert.Contains("xvfb-run -a", message);
        // Dropping the final newline first leaves exactly one piece when the message is a single
        // line.
        Assert.Single(message.TrimEnd('\n').Split('\n'));
    }

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData(" 800X600 ", 800, 600)]
    [InlineData("0x600", 0, 0)]
    [InlineData("800", 0, 0)]
    [InlineData("axb", 0, 0)]
    [InlineData("-5x10", 0, 0)]
    public void Window_sizes_parse_only_as_two_positive_numbers(string text, int w, int h)
    {
        var parsed = DesktopRunner.ParseSize(text);
        // A zero width in the data marks text that must be refused, such as "0x600"; no accepted
        // size can have it.
        if (w == 0) Assert.Null(parsed);
        else Assert.Equal((w, h), parsed);
    }
}
