/*
 * Checks that UiText gives back the latest text, whether set as a string or from characters, and
 * makes no new string when the characters are unchanged.
 */
using Vireo.Engine.Ui;

namespace Vireo.Engine.Tests.Ui;

public class TextTests
{
    [Fact]
    public void TextSetFromCharacters_ReadsBackAsSet_AndAPlainSetAfterItWins()
    {
        var t = new UiText { Text = "03:00:00" };
        t.SetText("02:59:59".AsSpan());
        Assert.Equal("02:59:59", t.Text);
        // Kept to compare references, not just equal text.
        var read = t.Text;
        t.SetText("02:59:59".AsSpan());
        Assert.Same(read, t.Text); // unchanged characters keep the string already made
        t.SetText("a much longer text than the buffer first held".AsSpan());
        t.Text = "plain";
        Assert.Equal("plain", t.Text);
    }
}
