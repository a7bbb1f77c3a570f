/*
 * Types characters into the runtime's text queue and checks what the open ScreenKeyboard makes of
 * them on the next Step. Typed keys have no effect before that step, so the tests queue text
 * first, step, then read text and status. Enter finishes a single-line keyboard, escape cancels
 * it, and closing it or opening another ends it as LostFocus.
 */
namespace CouchMonsters.Engine.Tests;

public class ScreenKeyboardTests : TestScene
{
    private TextInputQueue Input => TextInputQueue.Of(Runtime);

    /// <summary>
    /// A limit of 0 leaves the length open, while 5 cuts eight letters to five. The third backspace
    /// on "hi" meets an empty text and does nothing, and cancelling keeps the typed text.
    /// </summary>
    [Theory]
    [InlineData("", "abc\n", 0, ScreenKeyboardStatus.Done, "abc")]
    [InlineData("hi", " you\n", 0, ScreenKeyboardStatus.Done, "hi you")]
    [InlineData("hi", "\b\b\bok\n", 0, ScreenKeyboardStatus.Done, "ok")]
    [InlineData("x", "yz\u001b", 0, ScreenKeyboardStatus.Canceled, "xyz")]
    [InlineData("", "abcdefgh\n", 5, ScreenKeyboardStatus.Done, "abcde")]
    public void TypedKeysEditFinishOrCancel(string start, string typed, int limit, ScreenKeyboardStatus status, string text)
    {
        var keyboard = ScreenKeyboard.Open(start, characterLimit: limit);
        Input.Type(typed);
        Assert.True(keyboard.Active);

        Step();

        Assert.False(keyboard.Active);
        Assert.Equal(status, keyboard.Status);
        Assert.Equal(text, keyboard.Text);
    }

    [Fact]
    public void KeysAfterEnterAreNotTypedIntoTheNextKeyboard()
    {
        var first = ScreenKeyboard.Open("");
        Input.Type("a\nb");
        Step();
        var second = ScreenKeyboard.Open("");
        Step();

        Assert.Equal("a", first.Text);
        Assert.Equal("", second.Text);
        Assert.True(second.Active);
    }

    [Fact]
    public void OpeningAnotherOrClosingLosesFocus()
    {
        var first = ScreenKeyboard.Open("one");
        var second = ScreenKeyboard.Open("two");
        Input.Type("!");
        Step();

        Assert.Equal((false, ScreenKeyboardStatus.LostFocus, "one"), (first.Active, first.Status, first.Text));
        Assert.Equal("two!", second.Text);

        second.Close();
        Input.Type("\n");
        Step();
        Assert.Equal(ScreenKeyboardStatus.LostFocus, second.Status);
        // With no keyboard open the step still empties the queue, and the enter doesn't turn
        // LostFocus into Done.
        Assert.Equal(0, Input.Count);
    }

    [Fact]
    public void MultilineKeepsEnterAsText()
    {
        var keyboard = ScreenKeyboard.Open("", multiline: true);
        Input.Type("a\nb\u001b");
        Step();

        Assert.Equal("a\nb", keyboard.Text);
        Assert.Equal(ScreenKeyboardStatus.Canceled, keyboard.Status);
    }
}
