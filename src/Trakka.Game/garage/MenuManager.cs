using System.Globalization;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Shared;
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
/// paid through the kit currency. Its screen states and browsing, purchases, customisation and
/// what each state shows are in the MenuManager.*.cs files beside this one.
/// </summary>
public sealed partial class MenuManager : Component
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

    /// <summary>The unit of speeds, shared with the menus' settings panel (one of the two is on).</summary>
    public Toggle? kphToggle;
    public Toggle? mphToggle;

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
        Loom_GameSettings.OnGameSettingsClosed.Remove(ReadSettings);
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
        kphToggle?.OnValueChanged.AddListener(on => { if (on) SpeedDisplay.Unit = ShownSpeedUnit.Kph; });
        mphToggle?.OnValueChanged.AddListener(on => { if (on) SpeedDisplay.Unit = ShownSpeedUnit.Mph; });
        // The menus' panel and the controls screen open over these settings: what they changed shows here.
        Loom_GameSettings.OnGameSettingsClosed.Add(ReadSettings);
        ReadSettings();
    }

    /// <summary>Opens the display settings (the menus' settings panel, on its display tab) over the garage.</summary>
    public void OpenDisplaySettings()
    {
        ButtonSound();
        Loom_GameSettings.Instance?.OpenDisplay();
    }

    /// <summary>Opens the controls screen over the garage.</summary>
    public void OpenControls()
    {
        ButtonSound();
        Loom_ControlsScreen.Instance?.Open();
    }

    // The settings in force onto the widgets, without acting on them: the quality level (which
    // both settings panels apply and store in the save record), the unit and the preferences (the
    // one model the menus' panel shares); read whenever the settings open, so a change made in the
    // menus' panel shows here.
    void ReadSettings()
    {
        var model = GameSettingsModel.Read();
        masterVolumeSlider?.SetValueWithoutNotify(Preferences.GetFloat(MasterVolumeKey, 1f));
        graphicsDropdown?.SetValueWithoutNotify(QualitySettings.CurrentLevel);
        kphToggle?.SetIsOnWithoutNotify(model.SpeedUnit == ShownSpeedUnit.Kph);
        mphToggle?.SetIsOnWithoutNotify(model.SpeedUnit == ShownSpeedUnit.Mph);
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

    /// <summary>Applies and stores the graphics quality chosen in the list (in the settings' one model).</summary>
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
