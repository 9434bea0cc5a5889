/*
 * Checks that UiText gives the same content as a string and as characters, whichever way it was
 * set, and that a label rewritten each frame costs no allocation.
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
        var read = t.Text;
        t.SetText("02:59:59".AsSpan());
        Assert.Same(read, t.Text); // unchanged characters keep the string already made
        // Longer than before, so the buffer must grow; the plain set that follows must then hide
        // these characters completely.
        t.SetText("a much longer text than the buffer first held".AsSpan());
        t.Text = "plain";
        Assert.Equal("plain", t.Text);
    }

    [Fact]
    public void CharactersOfALabelChangedEveryFrame_AreReadWithoutAString_AndMatchTheTextAtEveryStage()
    {
        var t = new UiText { Text = "0 km/h" };
        Assert.Equal("0 km/h", t.Chars.ToString());
        Span<char> buffer = stackalloc char[16];
        t.SetText("12 km/h".AsSpan()); // the buffer grows once
        var before = GC.GetAllocatedBytesForCurrentThread();
        var same = true;
        for (var speed = 10; speed < 60; speed++)
        {
            speed.TryFormat(buffer, out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
            " km/h".AsSpan().CopyTo(buffer[n..]);
            // The suffix " km/h" is 5 characters and each speed from 10 to 59 has 2 digits, so all
            // texts are 7 long, like "12 km/h" above, and the buffer need not grow while
            // measuring.
            t.SetText(buffer[..(n + 5)]);
            same &= t.Chars.SequenceEqual(buffer[..(n + 5)]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(same);
        Assert.Equal("59 km/h", t.Text);
        Assert.Equal("59 km/h", t.Chars.ToString()); // read as a string, the same characters
        t.Text = "";
        Assert.True(t.Chars.IsEmpty);
    }
}
