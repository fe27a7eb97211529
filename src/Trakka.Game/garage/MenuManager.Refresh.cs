/*
 * Redraws the menu from `state` and the fields the other handlers set, and animates the showroom
 * between redraws. Handlers change `state`, the selection or the prices first and then call
 * `UpdateUI`, because nothing on screen follows those fields until it runs. `Turntable` and
 * `MoveStatBars` instead work in small steps scaled by frame time, both on `CurrentVehicle`.
 * During a drag, `Turntable` shares the pointer with `menuCamera`, taking orbiting away from it
 * until the button is released.
 */
using System.Globalization;
using System.Numerics;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Garage;

// What the current state shows (panels, labels, buttons) and what moves every frame (the turntable, the stat bars).
public sealed partial class MenuManager
{
    // ---- refresh -------------------------------------------------------------------------------

    /// <summary>Shows the panels, labels and buttons of the current state.</summary>
    public void UpdateUI()
    {
        SetText(currencyText, Coins(PlayerData_Trakka.currency));
        cartIcon?.SetActive(state == State.Customize);
        var arrows = state is State.VehicleSelect or State.LevelSelect;
        nextArrow?.SetActive(arrows);
        previousArrow?.SetActive(arrows);
        statBars?.SetActive(state is State.VehicleSelect or State.Customize);
        actionBar?.SetActive(state is State.VehicleSelect or State.Customize);

        mainPanel?.SetActive(state == State.Main);
        vehicleSelectPanel?.SetActive(state == State.VehicleSelect);
        customizePanel?.SetActive(state == State.Customize);
        settingsPanel?.SetActive(state == State.Settings);
        loadingPanel?.SetActive(state == State.Loading);
        // One of the two calls runs on every refresh, even when the state has not changed, so both
        // must bear being repeated.
        if (state == State.TrackSelect)
            trackSelection?.EnableTrackSelection();
        else
            trackSelection?.DisableTrackSelection();
        if (state == State.LevelSelect)
            levelSelection?.EnableLevelSelection();
        else
            levelSelection?.DisableLevelSelection();

        var shown = CurrentVehicle;
        // Loading has no case, so the labels keep the text of the state before it.
        switch (state)
        {
            case State.Main:
                SetText(priceText, "");
                lockIcon?.SetActive(false);
                SetText(stateText, "");
                break;
            case State.VehicleSelect:
                SetText(vehicleNameText, shown?.name ?? "");
                // With no vehicle on show this is false, and the price is left blank rather than
                // read from null.
                var owned = shown is { unlocked: true };
                SetText(priceText, owned || shown == null ? "" : Coins(shown.price));
                lockIcon?.SetActive(!owned);
                chooseButton?.SetActive(owned);
                buyButton?.SetActive(!owned);
                customizeButton?.SetActive(false);
                applyButton?.SetActive(false);
                SetText(stateText, "VEHICLE SELECT");
                break;
            case State.Customize:
                // The cart total is worked out only here, so a changed price reaches `Buy` and
                // `ApplyCustomizationChanges` only after a refresh. Owned offers count as 0: an
                // owned paint with a 500 coin rim gives 500.
                incartCr = bodyColPrice + rimPrice + upgradePrice;
                foreach (var offer in bodyColors)
                    SetText(offer.priceText, offer.unlocked ? "Owned" : offer.price.ToString("N0", CultureInfo.CurrentCulture));
                foreach (var offer in rims)
                    SetText(offer.priceText, offer.unlocked ? "Owned" : offer.price.ToString("N0", CultureInfo.CurrentCulture));
                colorPanel?.SetActive(true);
                var chosen = selectedColorID != -1 || selectedRimID != -1 || selectedUpgradeID != -1;
                // Apply and buy exclude each other: a choice can be applied only when it costs
                // nothing, and -1 in all three ids means nothing is being tried.
                applyButton?.SetActive(incartCr == 0 && chosen);
                buyButton?.SetActive(incartCr > 0);
                chooseButton?.SetActive(false);
                lockIcon?.SetActive(false);
                SetText(vehicleNameText, shown?.name ?? "");
                SetText(priceText, Coins(incartCr));
                SetText(stateText, "CUSTOMIZE");
                break;
            case State.Settings:
                SetText(stateText, "SETTINGS");
                break;
            case State.TrackSelect:
                SetText(stateText, "SELECT TRACK");
                break;
            case State.LevelSelect:
                SetText(stateText, "SELECT LEVEL");
                break;
        }
    }

    /// <summary>A coin amount as every screen writes it beside the coin picture (grouped thousands, no unit).</summary>
    public static string Coins(int amount) => CoinPurse.Text(amount);

    // ---- per frame -----------------------------------------------------------------------------

    void Turntable()
    {
        if (CurrentVehicle?.vehicle is not { } model)
            return;
        if (autoRotateVehicles)
            model.Transform.Rotate(Vector3.UnitY, rotateSpeed * Time.DeltaTime * rotateDir, Space.World);
        if (!rotateVehicleByDrag)
            return;
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            if (PressHitsModel(model))
            {
                autoRotateVehicles = false;
                raycastTarget = true;
                // Stops the camera from orbiting under the same drag that turns the model.
                menuCamera?.MouseOverOrbitArea(false);
            }
            else
            {
                raycastTarget = false;
                autoRotateVehicles = _autoRotate;
            }
        }
        if (Input.GetMouseButtonUp(MouseButton.Left))
        {
            if (raycastTarget)
            {
                // The side of the screen where the drag ends sets the later automatic turn: on a
                // width of 1000, releasing at 400 gives 1 and at 500 gives -1.
                rotateDir = Input.MousePosition.X < Input.ScreenSize.X / 2f ? 1f : -1f;
                menuCamera?.MouseOverOrbitArea(true);
            }
            // A drag only suspends the automatic turn; `_autoRotate` holds the setting to return
            // to.
            autoRotateVehicles = _autoRotate;
            raycastTarget = false;
        }
        // Comes after the release check, so movement in the frame of release no longer turns the
        // model.
        if (raycastTarget && Input.TouchCount == 1 && Input.MouseDelta.X != 0f)
            model.Transform.Rotate(Vector3.UnitY, -Input.MouseDelta.X, Space.World);
    }

    bool PressHitsModel(GameObject model)
    {
        // A press on a panel or button is the widget's, not the model's.
        var widget = UIInput.Hovered;
        // The orbit area is itself a widget, so it is let through; otherwise a press over it could
        // never reach the model.
        if (widget != null && widget != orbitArea)
            return false;
        var view = showroomCamera ?? Camera.Main;
        if (view == null)
            return false;
        var ray = view.ScreenPointToRay(Input.MousePosition);
        return Trakka.Platform.Physics.Physics.Raycast(ray.Origin, ray.Direction, out var hit, 100f)
            && hit.Collider != null && hit.Collider.Transform.IsChildOf(model.Transform);
    }

    void MoveStatBars(float deltaTime)
    {
        if (CurrentVehicle is not { } shown)
            return;
        // At 60 frames a second t is 0.05, so a bar at 0.2 heading for 0.8 moves to 0.23. The cap
        // makes a frame longer than a third of a second land on the value instead of overshooting.
        var t = MathF.Min(3f * deltaTime, 1f);
        Approach(speedBar, shown.speed, t);
        Approach(accelerationBar, shown.acceleration, t);
        Approach(handlingBar, shown.handling, t);
        Approach(brakingBar, shown.braking, t);
    }

    static void Approach(Image? bar, float value, float t)
    {
        if (bar != null)
            bar.FillAmount += (value - bar.FillAmount) * t;
    }
}
