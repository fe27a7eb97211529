using System.Globalization;
using System.Numerics;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Garage;

/// <summary>
/// The racing menu: a main panel, the vehicle showroom on a turntable (stat bars, buy with
/// coins, choose), the way into the track and level panels, customisation and settings. It keeps
/// its screen state and shows the panels of that state; purchases are confirmed on a prompt and
/// paid through the kit currency.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>The scene's menu.</summary>
    public static MenuManager? instance;

    public State state = State.Main;
    public MenuVehicle[] menuVehicles = [];
    public MenuTrack[] menuTracks = [];
    public VisualUpgrade[] bodyColors = [];
    public VisualUpgrade[] rims = [];
    public VehicleUpgrade[] upgrades = [];

    public int incartCr;
    public int bodyColPrice;
    public int rimPrice;
    public int upgradePrice;
    public int selectedColorID = -1;
    public int selectedRimID = -1;
    public int selectedUpgradeID = -1;

    public bool autoRotateVehicles = true;
    public bool rotateVehicleByDrag = true;

    /// <summary>Turntable speed, degrees per second.</summary>
    public float rotateSpeed = 15f;

    public int maxOpponents = 9;
    public int raceTypes = 7;
    public int vehicleIndex;
    public int prevVehicleIndex;
    public int levelIndex;
    public int raceTypeIndex;
    public int aiDiffIndex;
    public State previousState;
    public bool raycastTarget;
    public bool _autoRotate;

    /// <summary>Turntable direction, +1 or −1.</summary>
    public float rotateDir;

    public Texture? lastColTex;
    public Texture? lastRimTex;

    public GameObject? mainPanel;
    public GameObject? vehicleSelectPanel;
    public GameObject? customizePanel;
    public GameObject? settingsPanel;
    public GameObject? loadingPanel;
    public GameObject? colorPanel;

    public GameObject? promptPanel;
    public Text? promptTitle;
    public Text? promptText;
    public Button? acceptButton;
    public Button? cancelButton;

    public Text? currencyText;
    public Text? vehicleNameText;
    public Text? priceText;
    public Text? stateText;
    public GameObject? lockIcon;
    public GameObject? cartIcon;
    public GameObject? nextArrow;
    public GameObject? previousArrow;
    public GameObject? chooseButton;
    public GameObject? buyButton;
    public GameObject? customizeButton;
    public GameObject? applyButton;

    /// <summary>The bottom row of the showroom and the customisation (arrows, price tag, buy, choose, apply).</summary>
    public GameObject? actionBar;

    public GameObject? statBars;
    public Image? speedBar;
    public Image? accelerationBar;
    public Image? handlingBar;
    public Image? brakingBar;

    public Slider? masterVolumeSlider;
    public InputField? playerNameField;
    public Dropdown? graphicsDropdown;
    public Toggle? autoAccelToggle;
    public Toggle? touchToggle;
    public Toggle? tiltToggle;

    /// <summary>The showroom camera (the turntable's drag casts its rays from it).</summary>
    public Camera? showroomCamera;

    /// <summary>The orbiting showroom camera: it holds still while the player turns the model.</summary>
    public MenuCamera? menuCamera;

    /// <summary>The widget over the showroom that passes drags to the camera; a press on it may also grab the model.</summary>
    public GameObject? orbitArea;

    /// <summary>The button sound of the scene; without one the kit's click sound plays.</summary>
    public Action? buttonSound;

    TrackSelection? trackSelection;
    LevelSelection? levelSelection;
    bool paintRemembered;
    bool rimRemembered;
    Color lastColColor = Color.White;
    Color lastRimColor = Color.White;

    /// <summary>Preference key prefix of the customisations.</summary>
    public const string CustomizationKey = "Customization.";

    /// <summary>The vehicle on show.</summary>
    public MenuVehicle? CurrentVehicle => vehicleIndex >= 0 && vehicleIndex < menuVehicles.Length ? menuVehicles[vehicleIndex] : null;

    /// <inheritdoc/>
    protected override void Awake()
    {
        instance = this;
        trackSelection = Objects.FindFirst<TrackSelection>(includeInactive: true);
        levelSelection = Objects.FindFirst<LevelSelection>(includeInactive: true);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
        if (trackSelection != null)
        {
            trackSelection.OnTrackSelected -= ChooseTrack;
            trackSelection.OnTrackSelected -= SetupLevels;
        }
        if (levelSelection != null)
            levelSelection.OnLevelSelected -= Play;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // A scene may build its panels after the menu: look again for what was not there at its creation.
        trackSelection ??= Objects.FindFirst<TrackSelection>(includeInactive: true);
        levelSelection ??= Objects.FindFirst<LevelSelection>(includeInactive: true);
        var record = Record;
        if (record.PlayersData.Count < menuVehicles.Length)
        {
            // A new save owns the first vehicle only. A save made with fewer vehicles (the splash
            // screen makes the kit's count) gets locked entries for the others, so that every
            // vehicle's purchase has an entry to be kept in.
            var fresh = record.PlayersData.Count == 0;
            for (var i = record.PlayersData.Count; i < menuVehicles.Length; i++)
            {
                Log.Info("Adding showroom vehicle " + i.ToString(CultureInfo.InvariantCulture));
                record.PlayersData.Add(new PlayerData(fresh && i == 0));
            }
            Loom_SaveSystem.SaveProgress();
        }
        if (trackSelection != null)
        {
            trackSelection.OnTrackSelected += ChooseTrack;
            trackSelection.OnTrackSelected += SetupLevels;
        }
        if (levelSelection != null)
            levelSelection.OnLevelSelected += Play;

        AttachSettings();
        promptPanel?.SetActive(false);
        selectedColorID = selectedRimID = selectedUpgradeID = -1;
        _autoRotate = autoRotateVehicles;

        PlayerData_Trakka.LoadCurrency();
        vehicleIndex = prevVehicleIndex = Math.Clamp(record.SelectedVehicleIndex, 0, Math.Max(0, menuVehicles.Length - 1));
        if (playerNameField != null)
            playerNameField.SetTextWithoutNotify(record.PlayerName);
        SynchroniseUnlocks(record);
        CheckForUnlockedCustomizations();
        LoadCustomizations();
        CycleVehicles();
        UpdateUI();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && !UIInput.EscapeConsumed && !Dialogs.IsShowing)
        {
            if (promptPanel != null && promptPanel.ActiveSelf)
                ClosePromptPanel();
            else
                Back();
        }
        Turntable();
        MoveStatBars(Time.DeltaTime);
    }

    // ---- screen states -------------------------------------------------------------------------

    /// <summary>Opens the showroom.</summary>
    public void VehicleSelect()
    {
        ButtonSound();
        state = State.VehicleSelect;
        UpdateUI();
    }

    /// <summary>Opens the track panel.</summary>
    public void TrackSelect()
    {
        ButtonSound();
        trackSelection?.SetupTrackSelection();
        state = State.TrackSelect;
        UpdateUI();
    }

    /// <summary>Opens the settings, or closes them back to the state they were opened from.</summary>
    public void Settings()
    {
        ButtonSound();
        if (state == State.Settings)
        {
            state = previousState;
        }
        else
        {
            previousState = state;
            state = State.Settings;
            ReadSettings();
        }
        UpdateUI();
    }

    /// <summary>Opens the customisation of the vehicle on show.</summary>
    public void Customize()
    {
        ButtonSound();
        state = State.Customize;
        UpdateUI();
    }

    /// <summary>
    /// What a step back from the main panel does: the game quits, unless the scene gives the
    /// garage a place to go back to (the game's main menu).
    /// </summary>
    [NonSerialized]
    public Action? backFromMain;

    /// <summary>One step back; on the main panel the game quits (or goes where <see cref="backFromMain"/> says).</summary>
    public void Back()
    {
        ButtonSound();
        switch (state)
        {
            case State.Main:
                if (backFromMain != null)
                    backFromMain();
                else
                    Application.Quit();
                break;
            case State.VehicleSelect:
                state = State.Main;
                prevVehicleIndex = vehicleIndex;
                vehicleIndex = Math.Clamp(Record.SelectedVehicleIndex, 0, Math.Max(0, menuVehicles.Length - 1));
                CycleVehicles();
                break;
            case State.TrackSelect:
                state = State.VehicleSelect;
                break;
            case State.LevelSelect:
                state = State.TrackSelect;
                break;
            case State.Customize:
                UndoCustomization();
                state = State.VehicleSelect;
                break;
            case State.Settings:
                state = previousState;
                break;
        }
        UpdateUI();
    }

    // ---- browsing ------------------------------------------------------------------------------

    /// <summary>The next vehicle, track or level, wrapping from the last to the first.</summary>
    public void NextArrow() => Arrow(+1);

    /// <summary>The previous vehicle, track or level, wrapping from the first to the last.</summary>
    public void PreviousArrow() => Arrow(-1);

    void Arrow(int step)
    {
        ButtonSound();
        switch (state)
        {
            case State.VehicleSelect when menuVehicles.Length > 0:
                prevVehicleIndex = vehicleIndex;
                vehicleIndex = Wrap(vehicleIndex + step, menuVehicles.Length);
                CycleVehicles();
                break;
            case State.TrackSelect when menuTracks.Length > 0:
                levelIndex = Wrap(levelIndex + step, menuTracks.Length);
                UpdateUI();
                break;
            case State.LevelSelect:
                if (step > 0)
                    levelSelection?.SelectNext();
                else
                    levelSelection?.SelectPrevious();
                break;
        }
    }

    /// <summary>Shows the model at <see cref="vehicleIndex"/>, turned as the one shown before, and hides the others.</summary>
    public void CycleVehicles()
    {
        var previous = prevVehicleIndex >= 0 && prevVehicleIndex < menuVehicles.Length ? menuVehicles[prevVehicleIndex].vehicle : null;
        var turn = previous != null ? previous.Transform.Rotation : Quaternion.Identity;
        for (var i = 0; i < menuVehicles.Length; i++)
        {
            var model = menuVehicles[i].vehicle;
            if (model == null)
                continue;
            if (i == vehicleIndex)
            {
                model.Transform.Rotation = turn;
                model.SetActive(true);
            }
            else
            {
                model.SetActive(false);
            }
        }
        UpdateUI();
    }

    /// <summary>Makes the vehicle on show the chosen one (owned vehicles only), saves, and goes back.</summary>
    public void ChooseVehicle()
    {
        if (CurrentVehicle is not { unlocked: true })
            return;
        Record.SelectedVehicleIndex = vehicleIndex;
        Loom_SaveSystem.SaveProgress();
        Back();
    }

    /// <summary>On a chosen track: open its level panel at the level shown last.</summary>
    public void ChooseTrack()
    {
        var record = Record;
        if (record.CurrentTrackIndex >= 0 && record.CurrentTrackIndex < record.TrackDataList.Count)
            levelIndex = record.TrackDataList[record.CurrentTrackIndex].currentLevelIndex;
        state = State.LevelSelect;
        UpdateUI();
    }

    void SetupLevels() => levelSelection?.SetupLevelSelection();

    /// <summary>On a played level, before the race hand-off is written: records the vehicle to race with.</summary>
    public void Play()
    {
        UpdateUI();
        var record = Record;
        // The vehicle on show races when it is owned; otherwise the chosen one does.
        var index = CurrentVehicle is { unlocked: true } ? vehicleIndex : record.SelectedVehicleIndex;
        if (index >= 0 && index < menuVehicles.Length)
            record.ResourceName = menuVehicles[index].resourceName;
        Loom_SaveSystem.SaveProgress();
        state = State.Loading;
        UpdateUI();
    }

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

    // ---- settings ------------------------------------------------------------------------------

    void AttachSettings()
    {
        masterVolumeSlider?.OnValueChanged.AddListener(_ => SetMasterVolFromSlider());
        playerNameField?.OnEndEdit.AddListener(_ => SetPlayerNameFromInputField());
        graphicsDropdown?.SetOptions(QualitySettings.Names);
        graphicsDropdown?.OnValueChanged.AddListener(_ => SetGraphicsQuality());
        touchToggle?.OnValueChanged.AddListener(on => { if (on) ToggleTouchControl(); });
        tiltToggle?.OnValueChanged.AddListener(on => { if (on) ToggleTiltControl(); });
        autoAccelToggle?.OnValueChanged.AddListener(_ => ToggleAutoAccel());
        ReadSettings();
    }

    // The settings in force onto the widgets, without acting on them: the quality level (which
    // both settings panels apply and store in the save record) and the preferences; read whenever
    // the settings open, so a change made in the menus' panel shows here.
    void ReadSettings()
    {
        masterVolumeSlider?.SetValueWithoutNotify(Preferences.GetFloat(MasterVolumeKey, 1f));
        graphicsDropdown?.SetValueWithoutNotify(QualitySettings.CurrentLevel);
        var control = Preferences.GetString(ControlTypeKey, "Touch");
        touchToggle?.SetIsOnWithoutNotify(control != "Tilt");
        tiltToggle?.SetIsOnWithoutNotify(control == "Tilt");
        autoAccelToggle?.SetIsOnWithoutNotify(Preferences.GetString(AutoAccelerationKey) == "True");
    }

    /// <summary>Preference key of the master volume, read by the race's sound manager.</summary>
    public const string MasterVolumeKey = "MasterVolume";

    /// <summary>Preference key of the touch or tilt steering ("Touch" or "Tilt").</summary>
    public const string ControlTypeKey = "MobileControlType";

    /// <summary>Preference key of automatic acceleration ("True" is on).</summary>
    public const string AutoAccelerationKey = "AutoAcceleration";

    /// <summary>Applies and stores the graphics quality chosen in the list.</summary>
    public void SetGraphicsQuality()
    {
        var level = GetGrahicLevelFromDropdown();
        QualitySettings.SetQualityLevel(level);
        Record.GraphicsQuality = level;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>The quality level chosen in the list.</summary>
    public int GetGrahicLevelFromDropdown() => graphicsDropdown?.Value ?? QualitySettings.CurrentLevel;

    /// <summary>Applies and stores the master volume of the slider.</summary>
    public void SetMasterVolFromSlider()
    {
        if (masterVolumeSlider == null)
            return;
        var volume = Math.Clamp(masterVolumeSlider.Value, 0f, 1f);
        AudioListener.Volume = volume;
        Preferences.SetFloat(MasterVolumeKey, volume);
    }

    /// <summary>Stores the name typed as the player's racer name (blank keeps the old one).</summary>
    public void SetPlayerNameFromInputField()
    {
        if (playerNameField == null)
            return;
        var name = playerNameField.Text.Trim();
        var record = Record;
        if (name.Length == 0)
        {
            playerNameField.SetTextWithoutNotify(record.PlayerName);
            return;
        }
        record.PlayerName = name;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>Steering by the on-screen buttons.</summary>
    public void ToggleTouchControl() => Preferences.SetString(ControlTypeKey, "Touch");

    /// <summary>Steering by tilting the device.</summary>
    public void ToggleTiltControl() => Preferences.SetString(ControlTypeKey, "Tilt");

    /// <summary>Stores the automatic acceleration switch.</summary>
    public void ToggleAutoAccel() => Preferences.SetString(AutoAccelerationKey, autoAccelToggle is { IsOn: true } ? "True" : "False");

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
        if (state == State.TrackSelect)
            trackSelection?.EnableTrackSelection();
        else
            trackSelection?.DisableTrackSelection();
        if (state == State.LevelSelect)
            levelSelection?.EnableLevelSelection();
        else
            levelSelection?.DisableLevelSelection();

        var shown = CurrentVehicle;
        switch (state)
        {
            case State.Main:
                SetText(priceText, "");
                lockIcon?.SetActive(false);
                SetText(stateText, "");
                break;
            case State.VehicleSelect:
                SetText(vehicleNameText, shown?.name ?? "");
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
                incartCr = bodyColPrice + rimPrice + upgradePrice;
                foreach (var offer in bodyColors)
                    SetText(offer.priceText, offer.unlocked ? "Owned" : offer.price.ToString("N0", CultureInfo.CurrentCulture));
                foreach (var offer in rims)
                    SetText(offer.priceText, offer.unlocked ? "Owned" : offer.price.ToString("N0", CultureInfo.CurrentCulture));
                colorPanel?.SetActive(true);
                var chosen = selectedColorID != -1 || selectedRimID != -1 || selectedUpgradeID != -1;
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
                rotateDir = Input.MousePosition.X < Input.ScreenSize.X / 2f ? 1f : -1f;
                menuCamera?.MouseOverOrbitArea(true);
            }
            autoRotateVehicles = _autoRotate;
            raycastTarget = false;
        }
        if (raycastTarget && Input.TouchCount == 1 && Input.MouseDelta.X != 0f)
            model.Transform.Rotate(Vector3.UnitY, -Input.MouseDelta.X, Space.World);
    }

    bool PressHitsModel(GameObject model)
    {
        // A press on a panel or button is the widget's, not the model's.
        var widget = UIInput.Hovered;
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

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>
    /// Before the first frame: every showroom vehicle owned by design, or named by a race reward
    /// in the preferences, is owned in the save; then each vehicle mirrors its saved flag.
    /// </summary>
    void SynchroniseUnlocks(SaveData record)
    {
        for (var i = 0; i < menuVehicles.Length && i < record.PlayersData.Count; i++)
        {
            var shown = menuVehicles[i];
            if (shown.unlocked || (shown.resourceName.Length > 0 && Preferences.HasKey(shown.resourceName)))
                record.PlayersData[i].isUnlocked = true;
            shown.unlocked = record.PlayersData[i].isUnlocked;
        }
        Loom_SaveSystem.SaveProgress();
    }

    void ButtonSound()
    {
        if (buttonSound != null)
            buttonSound();
        else
            Career.KitAudio.ButtonPressed();
    }

    static int Wrap(int index, int count) => index >= count ? 0 : index < 0 ? count - 1 : index;

    static void SetText(Text? label, string value)
    {
        if (label != null)
            label.Value = value;
    }

    static SaveData Record => SaveData.Instance ?? throw new InvalidOperationException("The save record is not loaded yet.");
}
