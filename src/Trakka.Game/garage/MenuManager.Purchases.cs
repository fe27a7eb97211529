namespace Trakka.Game.Garage;

// Buying the item of the state (a vehicle, a kit track, the customisation in the cart) with coins, after a confirmation.
public sealed partial class MenuManager
{
    // ---- purchases -----------------------------------------------------------------------------

    /// <summary>Asks for confirmation of the purchase of the state's item, or says that the coins do not reach.</summary>
    public void Buy()
    {
        ButtonSound();
        var balance = PlayerData_Trakka.currency;
        switch (state)
        {
            case State.VehicleSelect when CurrentVehicle is { unlocked: false } shown:
                Prompt(balance >= shown.price, "purchase this vehicle", "buy this vehicle");
                break;
            case State.TrackSelect when levelIndex >= 0 && levelIndex < menuTracks.Length && !menuTracks[levelIndex].unlocked:
                Prompt(balance >= menuTracks[levelIndex].price, "purchase this track", "buy this track");
                break;
            case State.Customize when incartCr > 0:
                Prompt(balance >= incartCr, "make this purchase", "make this purchase");
                break;
        }
    }

    void Prompt(bool affordable, string confirmWhat, string refuseWhat)
    {
        if (promptPanel == null)
            return;
        if (affordable)
        {
            SetText(promptTitle, "CONFIRM ACTION");
            SetText(promptText, "Do you really want to " + confirmWhat + "?");
            acceptButton?.OnClick.SetListener(AcceptPrompt);
            if (cancelButton != null)
            {
                cancelButton.GameObject.SetActive(true);
                cancelButton.OnClick.SetListener(ClosePromptPanel);
            }
        }
        else
        {
            SetText(promptTitle, "NOT ENOUGH CURRENCY");
            SetText(promptText, "You do not have enough currency to " + refuseWhat);
            acceptButton?.OnClick.SetListener(ClosePromptPanel);
            cancelButton?.GameObject.SetActive(false);
        }
        promptPanel.SetActive(true);
    }

    /// <summary>Accepts the purchase on the prompt.</summary>
    public void AcceptPrompt()
    {
        ButtonSound();
        var record = Record;
        switch (state)
        {
            case State.VehicleSelect when CurrentVehicle is { unlocked: false } shown && PlayerData_Trakka.currency >= shown.price:
                // The vehicle is owned before the coins are taken, so the one save of the payment keeps both.
                shown.unlocked = true;
                if (vehicleIndex < record.PlayersData.Count)
                    record.PlayersData[vehicleIndex].isUnlocked = true;
                PlayerData_Trakka.DeductCurrency(shown.price);
                break;
            case State.TrackSelect when levelIndex >= 0 && levelIndex < menuTracks.Length && PlayerData_Trakka.currency >= menuTracks[levelIndex].price:
                menuTracks[levelIndex].unlocked = true;
                PlayerData_Trakka.DeductCurrency(menuTracks[levelIndex].price);
                break;
            case State.Customize when PlayerData_Trakka.currency >= incartCr:
                // What is paid for is kept: the offers become owned and stay on the vehicle.
                OwnCartOffers();
                KeepCustomization();
                PlayerData_Trakka.DeductCurrency(incartCr);
                ForgetCustomization();
                state = State.VehicleSelect;
                break;
        }
        promptPanel?.SetActive(false);
        UpdateUI();
    }

    /// <summary>Closes the prompt without buying; a customisation being tried is undone.</summary>
    public void ClosePromptPanel()
    {
        ButtonSound();
        promptPanel?.SetActive(false);
        UndoCustomization();
        UpdateUI();
    }
}
