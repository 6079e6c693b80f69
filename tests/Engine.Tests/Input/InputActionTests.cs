// Not ".Input": a namespace of that name would hide the engine's Input class from every other test.
namespace SkyCab.Engine.Tests.Bindings;

public class InputActionTests
{
    [Theory]
    // stored text, first slot, second slot; None, None: refused
    [InlineData("W,Up", Key.W, Key.Up)]
    [InlineData("f", Key.F, Key.None)]                 // names in any case
    [InlineData(",Space", Key.None, Key.Space)]        // an empty first slot
    [InlineData(" Digit7 , Keypad7 ", Key.Digit7, Key.Keypad7)]
    [InlineData("W,Jump", Key.None, Key.None)]         // unknown name
    [InlineData("7", Key.None, Key.None)]              // a number is not a key name
    [InlineData("None", Key.None, Key.None)]
    [InlineData("W,Up,S", Key.None, Key.None)]         // more than two slots
    [InlineData(" , ", Key.None, Key.None)]
    [InlineData("", Key.None, Key.None)]
    public void Stored_key_text_reads_one_or_two_named_keys(string text, Key first, Key second)
    {
        bool read = InputActions.TryParseKeys(text, out Key[] keys);

        Assert.Equal(first != Key.None || second != Key.None, read);
        if (read) Assert.Equal([first, second], keys);
    }

    [Fact]
    public void Key_text_written_for_an_action_reads_back_the_same_keys()
    {
        InputActions.Binding b = InputActions.Define("Test.RoundTrip", "Round trip", [Key.Q, Key.Keypad4]);
        Assert.True(InputActions.TryBind("Test.RoundTrip", 0, Key.None, out _));

        string text = InputActions.FormatKeys(b);

        Assert.True(InputActions.TryParseKeys(text, out Key[] keys), text);
        Assert.Equal([Key.None, Key.Keypad4], keys);
    }

    [Fact]
    public void An_axis_on_two_actions_follows_their_keys_as_they_are_rebound()
    {
        using var host = new HeadlessHost();
        InputActions.Define("Test.Down", "Down", [Key.Z]);
        InputActions.Define("Test.Up", "Up", [Key.X]);
        Input.RegisterAxis("Test.Lift", "Test.Down", "Test.Up");

        host.Input.Press(Key.X);
        host.RunFrame();
        Assert.Equal(1f, Input.GetAxisRaw("Test.Lift"));

        Assert.True(InputActions.TryBind("Test.Up", 0, Key.C, out _));
        host.RunFrame();
        Assert.Equal(0f, Input.GetAxisRaw("Test.Lift"));
        host.Input.Press(Key.C);
        host.Input.Press(Key.Z);
        host.RunFrame();
        Assert.Equal(0f, Input.GetAxisRaw("Test.Lift")); // both ways at once cancel out
        host.Input.Release(Key.C);
        host.RunFrame();
        Assert.Equal(-1f, Input.GetAxisRaw("Test.Lift"));
    }

    [Fact]
    public void The_first_key_down_is_the_one_pressed_this_frame_only()
    {
        using var host = new HeadlessHost();
        host.Input.Press(Key.M);
        host.RunFrame();
        Assert.Equal(Key.M, Input.FirstKeyDown());
        host.RunFrame();
        Assert.Equal(Key.None, Input.FirstKeyDown());
    }
}
