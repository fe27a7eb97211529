using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Garage;

// Paint and rims tried on the vehicle on show and kept or put back, and the kit's race adjusters.
public sealed partial class MenuManager
{
    // ---- customisation -------------------------------------------------------------------------

    /// <summary>Tries paint offer <paramref name="c"/> on the vehicle on show.</summary>
    public void SelectColor(int c)
    {
        ButtonSound();
        if (c < 0 || c >= bodyColors.Length || CurrentVehicle is not { } shown)
            return;
        var offer = bodyColors[c];
        if (!paintRemembered && shown.vehicleBody != null)
        {
            lastColTex = shown.vehicleBody.MainTexture;
            lastColColor = shown.vehicleBody.Color;
            paintRemembered = true;
        }
        selectedColorID = c;
        bodyColPrice = offer.unlocked ? 0 : offer.price;
        PutOn(shown.vehicleBody, offer, shown);
        UpdateUI();
    }

    /// <summary>Tries rim offer <paramref name="r"/> on the vehicle on show.</summary>
    public void SelectRim(int r)
    {
        ButtonSound();
        if (r < 0 || r >= rims.Length || CurrentVehicle is not { } shown)
            return;
        var offer = rims[r];
        if (!rimRemembered && shown.VehicleRims != null)
        {
            lastRimTex = shown.VehicleRims.MainTexture;
            lastRimColor = shown.VehicleRims.Color;
            rimRemembered = true;
        }
        selectedRimID = r;
        rimPrice = offer.unlocked ? 0 : offer.price;
        PutOn(shown.VehicleRims, offer, shown);
        UpdateUI();
    }

    /// <summary>Keeps the owned offers being tried on the vehicle and goes back to the showroom.</summary>
    public void ApplyCustomizationChanges()
    {
        ButtonSound();
        if (incartCr > 0)
            return;
        KeepCustomization();
        ForgetCustomization();
        state = State.VehicleSelect;
        UpdateUI();
    }

    /// <summary>Stores the offers on the vehicle on show as its customisation.</summary>
    public void ApplyColorCustomization() => KeepCustomization();

    /// <summary>Puts every vehicle's stored customisation on its materials.</summary>
    public void LoadCustomizations()
    {
        foreach (var shown in menuVehicles)
        {
            if (StoredOffer(shown, "Paint", bodyColors) is { } paint)
                PutOn(shown.vehicleBody, paint, shown);
            if (StoredOffer(shown, "Rims", rims) is { } rim)
                PutOn(shown.VehicleRims, rim, shown);
        }
    }

    /// <summary>Marks the offers the player owns.</summary>
    public void CheckForUnlockedCustomizations()
    {
        foreach (var offer in bodyColors)
            offer.unlocked |= Preferences.HasKey(OfferKey("Paint", offer));
        foreach (var offer in rims)
            offer.unlocked |= Preferences.HasKey(OfferKey("Rims", offer));
    }

    void OwnCartOffers()
    {
        if (selectedColorID >= 0 && selectedColorID < bodyColors.Length && !bodyColors[selectedColorID].unlocked)
        {
            bodyColors[selectedColorID].unlocked = true;
            PlayerData_Trakka.Unlock(OfferKey("Paint", bodyColors[selectedColorID]));
        }
        if (selectedRimID >= 0 && selectedRimID < rims.Length && !rims[selectedRimID].unlocked)
        {
            rims[selectedRimID].unlocked = true;
            PlayerData_Trakka.Unlock(OfferKey("Rims", rims[selectedRimID]));
        }
    }

    void KeepCustomization()
    {
        if (CurrentVehicle is not { } shown)
            return;
        if (selectedColorID >= 0 && selectedColorID < bodyColors.Length && bodyColors[selectedColorID].unlocked)
            Preferences.SetInt(CustomizationKey + shown.resourceName + ".Paint", bodyColors[selectedColorID].ID);
        if (selectedRimID >= 0 && selectedRimID < rims.Length && rims[selectedRimID].unlocked)
            Preferences.SetInt(CustomizationKey + shown.resourceName + ".Rims", rims[selectedRimID].ID);
        Preferences.Save();
    }

    /// <summary>Puts back the paint and rims from before the customisation and empties the cart.</summary>
    void UndoCustomization()
    {
        if (CurrentVehicle is { } shown)
        {
            if (paintRemembered && shown.vehicleBody != null)
            {
                shown.vehicleBody.MainTexture = lastColTex;
                shown.vehicleBody.Color = lastColColor;
            }
            if (rimRemembered && shown.VehicleRims != null)
            {
                shown.VehicleRims.MainTexture = lastRimTex;
                shown.VehicleRims.Color = lastRimColor;
            }
        }
        ForgetCustomization();
    }

    void ForgetCustomization()
    {
        bodyColPrice = rimPrice = upgradePrice = 0;
        selectedColorID = selectedRimID = selectedUpgradeID = -1;
        paintRemembered = rimRemembered = false;
        lastColTex = lastRimTex = null;
    }

    static void PutOn(Material? material, VisualUpgrade offer, MenuVehicle shown)
    {
        var texture = offer.visualUpgrade.Find(v => v.vehicle_name == shown.resourceName)?.texture;
        if (texture == null)
        {
            Log.Info($"The offer {offer.name} has no texture for {shown.name}.");
            return;
        }
        if (material == null)
            return;
        material.MainTexture = texture;
        // The offer's texture carries the colour; the material's own colour would tint it.
        material.Color = Color.White;
    }

    VisualUpgrade? StoredOffer(MenuVehicle shown, string part, VisualUpgrade[] offers)
    {
        var key = CustomizationKey + shown.resourceName + "." + part;
        if (!Preferences.HasKey(key))
            return null;
        var id = Preferences.GetInt(key);
        return Array.Find(offers, o => o.ID == id && o.unlocked);
    }

    static string OfferKey(string part, CustomizeItem offer) => CustomizationKey + part + "." + offer.name;

    // ---- the kit's race adjusters --------------------------------------------------------------

    /// <summary>Steps the race type of the kit track on show.</summary>
    public void AdjustRaceType(int val)
    {
        if (KitTrack() is not { } track)
            return;
        raceTypeIndex = Math.Clamp(raceTypeIndex + val, 1, raceTypes);
        track.raceType = (RaceType)(raceTypeIndex - 1);
        UpdateUI();
    }

    /// <summary>Steps the laps of the kit track on show (1..1000).</summary>
    public void AdjustLaps(int val)
    {
        if (KitTrack() is not { } track)
            return;
        track.laps = Math.Clamp(track.laps + val, 1, 1000);
        UpdateUI();
    }

    /// <summary>Steps the AI count of the kit track on show (0..<see cref="maxOpponents"/>).</summary>
    public void AdjustAiCount(int val)
    {
        if (KitTrack() is not { } track)
            return;
        track.aiCount = Math.Clamp(track.aiCount + val, 0, maxOpponents);
        UpdateUI();
    }

    /// <summary>Steps the AI difficulty of the kit track on show.</summary>
    public void AdjustAiDifficulty(int val)
    {
        if (KitTrack() is not { } track)
            return;
        aiDiffIndex = Math.Clamp(aiDiffIndex + val, 1, 4);
        track.aiDifficulty = (AiDifficulty)(aiDiffIndex - 1);
        UpdateUI();
    }

    MenuTrack? KitTrack() => levelIndex >= 0 && levelIndex < menuTracks.Length ? menuTracks[levelIndex] : null;
}
