/*
 * Runs the rating dialog by switching scene objects: a star button passes its number to
 * SelectStars, which lights stars and offers one of two buttons. RateStars[s] and WhiteStars[s]
 * are the lit and unlit looks of one star, so both change together. Lit stars stay until
 * ThanksClick or Rate_Us_Now empties the row.
 */
using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Game.Services;
using Vireo.Game.State;

namespace Vireo.Game.Level;

// The rating dialog: its five stars, the thanks and the store's page.
public sealed partial class CanvasControl
{
    public void RateStarSlect1() => SelectStars(1);

    public void RateStarSlect2() => SelectStars(2);

    public void RateStarSlect3() => SelectStars(3);

    public void RateStarSlect4() => SelectStars(4);

    public void RateStarSlect5() => SelectStars(5);

    /// <summary>Fills the first <paramref name="k"/> stars (those after k stay as they are); 1–3 offer thanks, 4–5 the store.</summary>
    private void SelectStars(int k)
    {
        for (var s = 0; s < k; s++)
        {
            RateStars[s].SetActive(true);
        }
        for (var s = 0; s < k; s++)
        {
            WhiteStars[s].SetActive(false);
        }
        // The button follows the latest pick, not the stars lit: 5 then 2 leaves five lit yet
        // offers thanks.
        if (k <= 3)
        {
            ratebtn.SetActive(false);
            thanksbtn.SetActive(true);
        }
        else
        {
            thanksbtn.SetActive(false);
            ratebtn.SetActive(true);
        }
    }

    public void ThanksClick()
    {
        thanksbtn.SetActive(false);
        EmptyStars();
    }

    public void Rate_Us_Now()
    {
        Runtime.Devices.OpenUrl(storeAddress);
        RateUsPannel.SetActive(false);
        ControlsPannel.SetActive(true);
        ratebtn.SetActive(false);
        EmptyStars();
        // ThanksClick and May_Be_Later leave this key as it was.
        Prefs.SetInt(Keys.Rated, 1);
    }

    public void May_Be_Later()
    {
        RateUsPannel.SetActive(false);
        ControlsPannel.SetActive(true);
    }

    private void EmptyStars()
    {
        // Both arrays are declared with MinCount = 5, which covers indexes 0 to 4.
        for (var s = 0; s < 5; s++)
        {
            RateStars[s].SetActive(false);
        }
        for (var s = 0; s < 5; s++)
        {
            WhiteStars[s].SetActive(true);
        }
    }
}
