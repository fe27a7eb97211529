using System.Globalization;
using System.Numerics;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Core;

/// <summary>
/// The settings panel: music and effects volume sliders and the graphics quality list. Slider moves
/// are heard at once and a quality choice shows at once; saving stores the three values in the save
/// record, discarding puts the stored ones back. One per run: a canvas placed in the first scene
/// that survives scene changes (a later copy removes itself). Screens open it with
/// <see cref="Open"/> (or <see cref="OpenSettings"/>); Escape or <see cref="Close"/> discards.
/// The save record is the one model of these settings: the panel reads it each time it opens, so
/// a change made elsewhere (the garage's own settings) shows, and saving keeps it.
/// </summary>
public sealed class Loom_GameSettings : SingletonPersistent<Loom_GameSettings>, IEscapeHandler
{
    /// <summary>The panel shown and hidden (the component's own object stays, with its canvas).</summary>
    public GameObject? SettingsPanel;

    /// <summary>Music volume, 0..1.</summary>
    public Slider? MusicSlider;

    /// <summary>Effects volume, 0..1.</summary>
    public Slider? SFXSlider;

    /// <summary>The platform's graphics quality levels; the value is the level index.</summary>
    public Dropdown? GraphicsDropdown;

    /// <summary>The unit speeds are shown in: one of the two is on (a toggle group).</summary>
    public Toggle? KphToggle;

    public Toggle? MphToggle;

    /// <summary>Time trials race the ghost of the best lap kept for the track and vehicle.</summary>
    public Toggle? GhostsToggle;

    /// <summary>Optional read-outs of the two sliders ("80%").</summary>
    public Text? MusicValue;

    public Text? SFXValue;

    /// <summary>Optional: the branch faded in when the panel opens, and the card that pops in.</summary>
    public ControlGroup? PanelGroup;

    public RectTransform? Card;

    /// <summary>Run when the panel closes (saved or discarded).</summary>
    public static readonly List<Action> OnGameSettingsClosed = [];

    /// <summary>True while the panel is shown.</summary>
    public bool IsOpen => SettingsPanel != null && SettingsPanel.ActiveSelf;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
            return;
        MusicSlider?.OnValueChanged.AddListener(_ => SetMusicVolume());
        SFXSlider?.OnValueChanged.AddListener(_ => SetSFXVolume());
        GraphicsDropdown?.OnValueChanged.AddListener(_ => SetGraphicsQuality());
        if (GraphicsDropdown != null && GraphicsDropdown.Options.Count == 0)
            GraphicsDropdown.SetOptions(QualitySettings.Names);
        // Like the sliders, a choice shows at once (the speedometer behind the pause menu) and
        // Cancel puts the stored one back.
        KphToggle?.OnValueChanged.AddListener(on => { if (on) SpeedDisplay.Unit = ShownSpeedUnit.Kph; });
        MphToggle?.OnValueChanged.AddListener(on => { if (on) SpeedDisplay.Unit = ShownSpeedUnit.Mph; });
        Show(false);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => UIInput.RemoveEscapeHandler(this);

    public void Initialize() => LoadStoredValues();

    /// <summary>
    /// Puts the stored graphics quality into effect before the window opens, so that the first frame
    /// is drawn at it: loads the save record for it (once, as the game manager would).
    /// </summary>
    public static void ApplyStoredQualityBeforeStart()
    {
        // The save key comes from the project id.
        LoomSettings.OverrideSharedData();
        if (SaveData.Instance == null)
        {
            SaveData.Instance = new SaveData();
            Loom_SaveSystem.LoadProgress();
        }
        QualitySettings.SetQualityLevel(SaveData.Instance.GraphicsQuality);
    }

    // The unit and ghost choices as they were when the panel was last read (Cancel puts them back);
    // null until it first is.
    (ShownSpeedUnit Unit, bool Ghosts)? storedOptions;

    /// <summary>Puts the stored values on the controls and into effect.</summary>
    public void LoadStoredValues()
    {
        if (storedOptions is { } stored)
        {
            SpeedDisplay.Unit = stored.Unit;
            GhostSetting.Enabled = stored.Ghosts;
        }
        ReadStoredValues();
        if (GameManager.Instance.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.LoadDefaultVolumes();
        SetGraphicsQuality();
    }

    // The stored values onto the controls, without acting on them.
    void ReadStoredValues()
    {
        ReadOptions();
        var save = SaveData.Instance;
        if (save != null)
        {
            MusicSlider?.SetValueWithoutNotify(save.MusicVolume);
            SFXSlider?.SetValueWithoutNotify(save.SFXVolume);
            GraphicsDropdown?.SetValueWithoutNotify(save.GraphicsQuality);
        }
        ShowVolumes();
    }

    /// <summary>Applies the quality level chosen in the list.</summary>
    public void SetGraphicsQuality()
    {
        var level = GraphicsDropdown?.Value ?? SaveData.Instance?.GraphicsQuality;
        if (level is { } index)
            QualitySettings.SetQualityLevel(index);
    }

    /// <summary>The music slider's value into the mixer; nothing is stored.</summary>
    public void SetMusicVolume()
    {
        ShowVolumes();
        if (MusicSlider != null && GameManager.Instance.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.SetMusicVolume(MusicSlider.Value);
    }

    /// <summary>The effects slider's value into the mixer; nothing is stored.</summary>
    public void SetSFXVolume()
    {
        ShowVolumes();
        if (SFXSlider != null && GameManager.Instance.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.SetSFXVolume(SFXSlider.Value);
    }

    /// <summary>Opens the panel without slowing the game.</summary>
    public void Open() => OpenSettings(false);

    /// <summary>Closes the panel, putting back the stored values (what Escape does).</summary>
    public void Close() => DiscardSettings();

    // The unit and ghost choices from the preferences onto their toggles.
    void ReadOptions()
    {
        var unit = SpeedDisplay.Unit;
        var ghosts = GhostSetting.Enabled;
        storedOptions = (unit, ghosts);
        KphToggle?.SetIsOnWithoutNotify(unit == ShownSpeedUnit.Kph);
        MphToggle?.SetIsOnWithoutNotify(unit == ShownSpeedUnit.Mph);
        GhostsToggle?.SetIsOnWithoutNotify(ghosts);
    }

    /// <summary>Shows the panel; with <paramref name="StopTime"/> the game slows to the pause time scale while it is open.</summary>
    public void OpenSettings(bool StopTime)
    {
        if (!IsOpen)
            ReadStoredValues();
        Show(true);
        ButtonPressed();
        if (StopTime)
            Time.TimeScale = LoomSettings.GetPauseTimeScale();
    }

    /// <summary>Stores the three values, saves, and closes.</summary>
    public void SaveSettings()
    {
        var save = SaveData.Instance;
        if (save != null)
        {
            if (MusicSlider != null)
                save.MusicVolume = MusicSlider.Value;
            if (SFXSlider != null)
                save.SFXVolume = SFXSlider.Value;
            if (GraphicsDropdown != null)
                save.GraphicsQuality = GraphicsDropdown.Value;
            Loom_SaveSystem.SaveProgress();
        }
        if (GhostsToggle != null)
            GhostSetting.Enabled = GhostsToggle.IsOn;
        storedOptions = (SpeedDisplay.Unit, GhostSetting.Enabled);
        CloseSettings();
    }

    /// <summary>Puts the stored values back into effect and closes.</summary>
    public void DiscardSettings()
    {
        LoadStoredValues();
        CloseSettings();
    }

    /// <summary>Restores the game's speed, tells <see cref="OnGameSettingsClosed"/>, and hides the panel.</summary>
    public void CloseSettings()
    {
        Time.TimeScale = LoomSettings.GetDefaultTimeScale();
        foreach (var callback in OnGameSettingsClosed.ToArray())
            callback();
        ButtonPressed();
        Show(false);
    }

    /// <summary>The click sound, when the audio controller exists.</summary>
    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
    }

    bool IEscapeHandler.HandleEscape()
    {
        if (!IsOpen)
            return false;
        DiscardSettings();
        return true;
    }

    void Show(bool visible)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null)
            canvas.BlocksInputBelow = visible;
        UIInput.RemoveEscapeHandler(this);
        if (SettingsPanel == null)
            return;
        var wasOpen = SettingsPanel.ActiveSelf;
        SettingsPanel.SetActive(visible);
        if (!visible)
            return;
        UIInput.PushEscapeHandler(this);
        if (wasOpen)
            return;
        if (PanelGroup != null)
        {
            PanelGroup.Opacity = 0f;
            Tween.Fade(PanelGroup, 1f, 0.16f).SetEase(Ease.OutQuad);
        }
        if (Card != null)
            Tween.Scale(Card, 1f, 0.2f).From(new Vector2(0.94f)).SetEase(Ease.OutBack);
    }

    void ShowVolumes()
    {
        if (MusicValue != null && MusicSlider != null)
            MusicValue.Value = Percent(MusicSlider.Value);
        if (SFXValue != null && SFXSlider != null)
            SFXValue.Value = Percent(SFXSlider.Value);
    }

    static string Percent(float value) => ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
