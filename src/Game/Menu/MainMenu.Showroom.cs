using System.Globalization;
using Vireo.Game.State;

namespace Vireo.Game.Menu;

// The jeep showroom: stepping through the jeeps in a ring, buying one with coins, confirming the
// jeep to drive. "JeepValue1" is the jeep last stepped to; "JeepNumber", the jeep last confirmed
// (always an owned one), is what the gameplay scene places.
public partial class MainMenu
{
    /// <summary>Coins per step of the showroom list: jeep i costs 5000 × i.</summary>
    public const int PricePerIndex = 5000;

    public static int PriceOf(int jeepIndex) => PricePerIndex * jeepIndex;

    protected override void OnCreated()
    {
        if (JeepNumber < 0 || JeepNumber >= JeepsArray.Count)
        {
            Runtime.Log.Error($"MainMenu.JeepNumber is {JeepNumber} but JeepsArray holds {JeepsArray.Count} jeeps; starting on the first jeep");
            JeepNumber = 0;
        }
    }

    /// <summary>Steps to the previous jeep, the last after the first.</summary>
    public void LeftBtnFuntion()
    {
        disable_all();
        if (JeepNumber > 0)
        {
            JeepNumber--;
            JeepsArray[JeepNumber].SetActive(true);
            Log(LogTexts.JeepNo + JeepNumber.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            JeepNumber = JeepsArray.Count - 1;
            JeepsArray[JeepNumber].SetActive(true);
        }
        Prefs.SetInt(Keys.JeepValue1, JeepNumber);
        LockSystem();
    }

    /// <summary>Steps to the next jeep, the first after the last.</summary>
    public void RightBtnFunction()
    {
        disable_all();
        if (JeepNumber < JeepsArray.Count - 1)
        {
            JeepNumber++;
            JeepsArray[JeepNumber].SetActive(true);
            Log(LogTexts.JeepNo + JeepNumber.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            JeepsArray[0].SetActive(true);
            JeepNumber = 0;
        }
        Prefs.SetInt(Keys.JeepValue1, JeepNumber);
        LockSystem();
    }

    public void BuyBtnFunction()
    {
        var price = PriceOf(JeepNumber);
        // The balance as the save holds it now: another copy of the game on the same save may
        // have earned or spent coins, or bought this very jeep, since this menu opened.
        Prefs.Refresh();
        var balance = Prefs.GetInt(Keys.TotalCoins);
        if (Prefs.GetInt(JeepsArray[JeepNumber].Name) != 0)
        {
            CoinsText.Text = balance.ToString(CultureInfo.InvariantCulture);
            LockSystem();
            return;
        }
        if (balance < price)
        {
            NoCashPannel.SetActive(true);
            return;
        }
        using (Prefs.Together())
        {
            // The coins and the jeep together: a kill between them must not take the coins and leave the jeep for sale.
            Prefs.SetInt(Keys.TotalCoins, balance - price);
            Prefs.SetInt(JeepsArray[JeepNumber].Name, 1);
        }
        // The balance on show follows the purchase; written only when the scene starts, it went on
        // showing the coins already spent until the menu was next opened.
        CoinsText.Text = (balance - price).ToString(CultureInfo.InvariantCulture);
        Runtime.Audio.PlayCue(GameClips.Coin);
        SelectBtn.SetActive(true);
        JeepPrice.SetActive(false);
        BuyBtn.SetActive(false);
    }

    /// <summary>
    /// Confirms the jeep on show and goes on to the modes: "JeepNumber" is the jeep the levels
    /// drive. A jeep not owned is never confirmed (its select button is hidden; a press that
    /// reaches here all the same changes nothing).
    /// </summary>
    public void SelectButton()
    {
        if (JeepNumber != 0 && Prefs.GetInt(JeepsArray[JeepNumber].Name) == 0)
        {
            Log($"{JeepsArray[JeepNumber].Name} is not owned; not confirmed");
            return;
        }
        Prefs.SetInt(Keys.JeepNumber, JeepNumber);
        JeepPanel.SetActive(false);
        ModePanel.SetActive(true);
    }

    public void BackJeepSelct()
    {
        JeepPanel.SetActive(false);
        MainPanel.SetActive(true);
        JeepSelectPanel.SetActive(false);
        Cam1.SetActive(true);
        Cam2.SetActive(false);
    }

    public void BackNoCash() => NoCashPannel.SetActive(false);

    public void disable_all()
    {
        foreach (var jeep in JeepsArray)
        {
            jeep.SetActive(false);
        }
    }

    /// <summary>The first jeep is always owned; an owned jeep offers select, any other its price and buy.</summary>
    public void LockSystem()
    {
        Prefs.SetInt(JeepsArray[0].Name, 1);
        if (Prefs.GetInt(JeepsArray[JeepNumber].Name) != 0)
        {
            SelectBtn.SetActive(true);
            BuyBtn.SetActive(false);
            JeepPrice.SetActive(false);
        }
        else
        {
            JeepPrice.SetActive(true);
            PriceText.Text = PriceOf(JeepNumber).ToString(CultureInfo.InvariantCulture);
            BuyBtn.SetActive(true);
            SelectBtn.SetActive(false);
        }
    }
}
