using System.Globalization;
using Vireo.Engine.Ui;

namespace Vireo.Game.Level;

/// <summary>
/// A level's countdown: how it runs down and how it reads. It runs on scaled game time while the
/// level's flag is set (so it stands still while the game is stopped) and runs out once, at or
/// below zero; it goes on below zero afterwards.
/// </summary>
public static class Countdown
{
    /// <summary>Seconds a level gives, unless its scene sets another value.</summary>
    public const float StartSeconds = 180f;

    /// <summary>Room for the longest countdown text ("2147483647:59:59" and more).</summary>
    public const int MaxTextLength = 32;

    /// <summary>
    /// One frame of the countdown: <paramref name="remaining"/> falls by <paramref name="deltaTime"/>
    /// while <paramref name="running"/>. True on the first frame it stands at or below zero
    /// (<paramref name="notRunOutYet"/> is cleared then, so it is true once).
    /// </summary>
    public static bool Advance(ref float remaining, ref bool notRunOutYet, bool running, float deltaTime)
    {
        if (running)
        {
            remaining -= deltaTime;
        }
        if (remaining <= 0f && notRunOutYet)
        {
            notRunOutYet = false;
            return true;
        }
        return false;
    }

    /// <summary>Writes the countdown's text into its label without allocating.</summary>
    public static void Show(UiText label, float remaining)
    {
        ArgumentNullException.ThrowIfNull(label);
        Span<char> text = stackalloc char[MaxTextLength];
        label.SetText(text[..Write(remaining, text)]);
    }

    /// <summary>
    /// "MM:SS:FF": whole minutes, whole seconds of the minute and sixtieths of the second, each
    /// rounded down and written with at least two digits. Once the time is up it reads "00:00:00"
    /// while the countdown itself goes on below zero: a clock with a minus on every field
    /// ("-01:-01:-30" half a second after) tells the player nothing.
    /// </summary>
    public static string Text(float t)
    {
        Span<char> text = stackalloc char[MaxTextLength];
        return new string(text[..Write(t, text)]);
    }

    /// <summary>Writes <see cref="Text"/> into <paramref name="into"/> (at least <see cref="MaxTextLength"/> long) without allocating; returns its length.</summary>
    public static int Write(float t, Span<char> into)
    {
        t = t > 0f ? t : 0f; // also NaN
        var minutes = (int)MathF.Floor(t / 60f);
        var seconds = (int)MathF.Floor(t % 60f);
        var sixtieths = (int)MathF.Floor(t * 60f) % 60;
        minutes.TryFormat(into, out var n, "00", CultureInfo.InvariantCulture);
        into[n++] = ':';
        seconds.TryFormat(into[n..], out var m, "00", CultureInfo.InvariantCulture);
        n += m;
        into[n++] = ':';
        sixtieths.TryFormat(into[n..], out m, "00", CultureInfo.InvariantCulture);
        return n + m;
    }
}
