using Vireo.Engine.Persistence;

namespace Vireo.Game.State;

/// <summary>
/// The player's graphics settings, kept in the save, for weaker machines: the sun's shadows on or
/// off, and the render scale the 3D view is drawn at (the interface always at the window's own
/// size): <see cref="Auto"/> or a fixed share of the window's pixels.
/// </summary>
public static class GraphicsSettings
{
    /// <summary>The render scale chosen while the game runs, to hold 60 frames a second.</summary>
    public const int Auto = 0;

    /// <summary>The render scales a player can choose, in the order the settings' button steps through them.</summary>
    public static readonly IReadOnlyList<int> Scales = new[] { Auto, 100, 75, 50 };

    public static bool ShadowsOn(Preferences prefs) => prefs.GetInt(Keys.GraphicsShadowsOff) == 0;

    public static void SetShadows(Preferences prefs, bool on) => prefs.SetInt(Keys.GraphicsShadowsOff, on ? 0 : 1);

    /// <summary>The stored render scale; anything that is not one of <see cref="Scales"/> reads as <see cref="Auto"/>.</summary>
    public static int RenderScale(Preferences prefs)
    {
        var stored = prefs.GetInt(Keys.GraphicsRenderScale, Auto);
        for (var i = 0; i < Scales.Count; i++)
        {
            if (Scales[i] == stored)
            {
                return stored;
            }
        }
        return Auto;
    }

    public static void SetRenderScale(Preferences prefs, int percent) => prefs.SetInt(Keys.GraphicsRenderScale, percent);

    /// <summary>The scale after <paramref name="percent"/> in <see cref="Scales"/>, the first after the last.</summary>
    public static int Next(int percent)
    {
        for (var i = 0; i < Scales.Count; i++)
        {
            if (Scales[i] == percent)
            {
                return Scales[(i + 1) % Scales.Count];
            }
        }
        return Auto;
    }

    /// <summary>What the settings' button says for a render scale.</summary>
    public static string ScaleLabel(int percent) =>
        percent == Auto ? "Scale auto" : "Scale " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
}
