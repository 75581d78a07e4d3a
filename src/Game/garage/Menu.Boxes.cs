using System.Globalization;
using Game.core;
using Game.progression;
using Platform.Core;

namespace Game.garage;

// Mystery boxes in the garage: the box panel with its three sizes, buying one for coins and opening it.
public sealed partial class Menu
{
    public MisteryBoxController? boxController;
    /// <summary>The box panel with the three sizes.</summary>
    public GameObject? misteryBoxPanel;
    /// <summary>The offer popup shown every few garage starts.</summary>
    public BoxOfferPopup? boxOfferPopup;
    /// <summary>The offer popup is showing.</summary>
    public bool box_offer_mode;
    /// <summary>A box is being opened.</summary>
    public bool box_open_mode;

    public void BuyMisteryBoxPanelToggle(bool open) => misteryBoxPanel?.SetActive(open);

    /// <summary>The box panel's buy button for a size: the price leaves the bank and the box opens at once.</summary>
    public void BuyMisteryBox(int size)
    {
        if (size is < 0 or > 2 || car is null || box_open_mode) return;
        int price = MysteryBoxes.Price((BoxType)size);
        if (bank < price)
        {
            ShowHint(NotEnoughCoinsHint(price, bank));
            return;
        }
        bank -= price;
        ResetBank();
        BuyMisteryBoxPanelToggle(false);
        OpenMisteryBox((BoxType)size);
    }

    /// <summary>
    /// Opens a box of <paramref name="size"/> for the displayed car: three draws, each prize granted as it is
    /// confirmed. The way every source of boxes (the box panel, the calendar, the campaign) hands one over. False
    /// when there is no car to win for, no box controller in the scene, or a box is already open.
    /// </summary>
    public bool OpenMisteryBox(BoxType size)
    {
        if (car is null || boxController is null || box_open_mode) return false;
        var prizes = GetPrizes((int)size);
        if (prizes.Count == 0) return false;
        box_open_mode = true;
        boxController.grantPrize = Win_Prize;
        boxController.SetBox(new Box(size, prizes, MysteryBoxes.Attempts));
        boxController.OnAllAttemptsEndedAddListner(OnBoxAttemptsEnded);
        boxController.StartNewAttempt();
        return true;
    }

    void OnBoxAttemptsEnded()
    {
        boxController?.OnAllAttemptsEndedRemoveListner(OnBoxAttemptsEnded);
        box_open_mode = false;
    }

    /// <summary>The price label of a size in the box panel: "6,000 金币".</summary>
    public static string BoxPriceText(BoxType size) => MysteryBoxes.Price(size).ToString("#,##0", CultureInfo.InvariantCulture) + " 金币";

    partial void StartRewardsAndBoxes()
    {
        OfferFreeCash();
        boxController?.gameObject.SetActive(false);
        misteryBoxPanel?.SetActive(false);
        boxOfferPopup?.CountGarageStart();
    }
}
