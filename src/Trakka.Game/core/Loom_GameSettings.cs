using System.Globalization;
using System.Numerics;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Core;

/// <summary>
/// The settings panel, in two tabs: the music and effects volumes, the unit of speeds and the
/// time trials' ghost; and the display: the window's size, full screen, vertical sync, the frame cap
/// and the graphics quality. A button opens the controls screen. Every change is heard or seen at
/// once; saving stores the values, discarding puts the stored ones back. One per run: a canvas
/// placed in the first scene that survives scene changes (a later copy removes itself). Screens open
/// it with <see cref="Open"/> (or <see cref="OpenSettings"/>); Escape or <see cref="Close"/> discards.
/// <see cref="GameSettingsModel"/> is the one model of these settings: the panel reads it each time
/// it opens, so a change made elsewhere (the garage's own settings) shows, and saving keeps it.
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

    /// <summary>The display tab: the window's size (the list holds the sizes this display offers and its own), full screen, vertical sync and the frame cap (<see cref="GameSettingsModel.FrameCaps"/>).</summary>
    public Dropdown? WindowSizeDropdown;

    public Toggle? FullScreenToggle;

    public Toggle? VSyncToggle;

    public Dropdown? FrameCapDropdown;

    /// <summary>The two tabs' contents, and the marks under their names.</summary>
    public GameObject? GeneralTab;

    public GameObject? DisplayTab;

    public GameObject? GeneralTabMark;

    public GameObject? DisplayTabMark;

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
        WindowSizeDropdown?.OnValueChanged.AddListener(_ => SetDisplay());
        FullScreenToggle?.OnValueChanged.AddListener(_ => SetDisplay());
        VSyncToggle?.OnValueChanged.AddListener(_ => SetDisplay());
        FrameCapDropdown?.OnValueChanged.AddListener(_ => SetDisplay());
        if (FrameCapDropdown != null && FrameCapDropdown.Options.Count == 0)
            FrameCapDropdown.SetOptions(GameSettingsModel.FrameCaps.Select(GameSettingsModel.FrameCapName));
        ShowTab(0);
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

    // The settings as they were when the panel was last read: what Cancel puts back (null until then).
    GameSettingsModel? opened;

    // The window sizes in the list, in its order.
    readonly List<PixelSize> windowSizes = [];

    /// <summary>Puts the stored values on the controls and into effect.</summary>
    public void LoadStoredValues()
    {
        var stored = opened ?? GameSettingsModel.Read();
        ReadStoredValues(stored);
        stored.Apply();
    }

    // The stored values onto the controls, without acting on them.
    void ReadStoredValues(GameSettingsModel? model = null)
    {
        opened = model ?? GameSettingsModel.Read();
        MusicSlider?.SetValueWithoutNotify(opened.MusicVolume);
        SFXSlider?.SetValueWithoutNotify(opened.SFXVolume);
        GraphicsDropdown?.SetValueWithoutNotify(opened.GraphicsQuality);
        KphToggle?.SetIsOnWithoutNotify(opened.SpeedUnit == ShownSpeedUnit.Kph);
        MphToggle?.SetIsOnWithoutNotify(opened.SpeedUnit == ShownSpeedUnit.Mph);
        GhostsToggle?.SetIsOnWithoutNotify(opened.Ghosts);
        FullScreenToggle?.SetIsOnWithoutNotify(opened.FullScreen);
        VSyncToggle?.SetIsOnWithoutNotify(opened.VSync);
        FrameCapDropdown?.SetValueWithoutNotify(Math.Max(0, IndexOf(GameSettingsModel.FrameCaps, opened.FrameCap)));
        ListWindowSizes(opened.WindowSize);
        ShowVolumes();
    }

    // The sizes this display offers, the desktop's last; a size the window has that is not one of them (resized by hand) first.
    void ListWindowSizes(PixelSize current)
    {
        if (WindowSizeDropdown == null)
            return;
        windowSizes.Clear();
        windowSizes.AddRange(Display.WindowSizes());
        if (!windowSizes.Contains(current))
            windowSizes.Insert(0, current);
        var desktop = Display.DesktopSize;
        WindowSizeDropdown.SetOptions(windowSizes.Select(size => size == desktop ? "Desktop (" + size + ")" : size.ToString()));
        WindowSizeDropdown.SetValueWithoutNotify(windowSizes.IndexOf(current));
    }

    static int IndexOf<T>(IReadOnlyList<T> list, T value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(list[i], value))
                return i;
        }
        return -1;
    }

    /// <summary>The settings as the controls show them (values without a control stay as they were read).</summary>
    public GameSettingsModel Chosen()
    {
        var read = opened ?? GameSettingsModel.Read();
        return read with
        {
            MusicVolume = MusicSlider?.Value ?? read.MusicVolume,
            SFXVolume = SFXSlider?.Value ?? read.SFXVolume,
            GraphicsQuality = GraphicsDropdown?.Value ?? read.GraphicsQuality,
            SpeedUnit = MphToggle is { IsOn: true } ? ShownSpeedUnit.Mph : KphToggle is { IsOn: true } ? ShownSpeedUnit.Kph : read.SpeedUnit,
            Ghosts = GhostsToggle?.IsOn ?? read.Ghosts,
            WindowSize = WindowSizeDropdown != null && WindowSizeDropdown.Value >= 0 && WindowSizeDropdown.Value < windowSizes.Count ? windowSizes[WindowSizeDropdown.Value] : read.WindowSize,
            FullScreen = FullScreenToggle?.IsOn ?? read.FullScreen,
            VSync = VSyncToggle?.IsOn ?? read.VSync,
            FrameCap = FrameCapDropdown != null && FrameCapDropdown.Value >= 0 && FrameCapDropdown.Value < GameSettingsModel.FrameCaps.Count ? GameSettingsModel.FrameCaps[FrameCapDropdown.Value] : read.FrameCap,
        };
    }

    /// <summary>Applies the quality level chosen in the list.</summary>
    public void SetGraphicsQuality()
    {
        var level = GraphicsDropdown?.Value ?? SaveData.Instance?.GraphicsQuality;
        if (level is { } index)
            QualitySettings.SetQualityLevel(index);
    }

    /// <summary>The window's size, full screen, vertical sync and frame cap chosen, into effect at once.</summary>
    public void SetDisplay() => Chosen().ApplyDisplay();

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

    /// <summary>Opens the panel on its display tab.</summary>
    public void OpenDisplay()
    {
        OpenSettings(false);
        ShowTab(1);
    }

    /// <summary>Closes the panel, putting back the stored values (what Escape does).</summary>
    public void Close() => DiscardSettings();

    /// <summary>Shows the panel; with <paramref name="StopTime"/> the game slows to the pause time scale while it is open.</summary>
    public void OpenSettings(bool StopTime)
    {
        if (!IsOpen)
        {
            ReadStoredValues();
            ShowTab(0);
        }
        Show(true);
        ButtonPressed();
        if (StopTime)
            Time.TimeScale = LoomSettings.GetPauseTimeScale();
    }

    /// <summary>Shows the general settings (0) or the display's (1).</summary>
    public void ShowTab(int tab)
    {
        GeneralTab?.SetActive(tab == 0);
        DisplayTab?.SetActive(tab == 1);
        GeneralTabMark?.SetActive(tab == 0);
        DisplayTabMark?.SetActive(tab == 1);
    }

    /// <summary>Opens the controls screen over the panel (what the panel shows stays as it is).</summary>
    public void OpenControls()
    {
        ButtonPressed();
        Loom_ControlsScreen.Instance?.Open();
    }

    /// <summary>Stores every value, saves, and closes.</summary>
    public void SaveSettings()
    {
        var chosen = Chosen();
        chosen.Store();
        chosen.ApplyDisplay();
        opened = chosen;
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
