using System.Globalization;
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.UI;
using Trakka.Records;

namespace Trakka.Game.Career;

/// <summary>
/// The kit's level grid: numbered level buttons, those beyond the level reached locked, the chosen
/// one highlighted (it becomes <see cref="GameManager.CurrentLevel"/>), an optional text per level,
/// and the way on to the next scene through the loading screen. The garage carries one to leave
/// for the race.
/// </summary>
public sealed class Loom_LevelSelection : Component
{
    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.PlayerSelection;
    public bool EnableLoadingScreen = true;

    /// <summary>How far the highlight frame reaches beyond the chosen button on each side.</summary>
    public float HighlightOffset = 6f;

    public bool EnableDynamicLabels = true;
    public bool EnableLevelInfo;
    public List<string> LevelInfo = [];

    /// <summary>Holds the level buttons, in level order.</summary>
    public GameObject? LevelsPanel;

    /// <summary>The highlight frame.</summary>
    public RectTransform? HighlightState;

    public GameObject? InfoPanel;
    public Text? InfoText;
    public bool StartLoadNextScene;
    public Scenes CurrentScene = Scenes.LevelSelection;
    public List<Button> LevelButtons = [];

    /// <summary>Raised with the level number when a level is chosen (after <see cref="GameManager.CurrentLevel"/> is set).</summary>
    public event Action<int>? OnLevelChosen;

    /// <inheritdoc/>
    protected override void Awake()
    {
        GameManager.Instance.StartScreen(InitializeController);
        AdsManager.ShowAds(PlacementNames.LevelSelection);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => GameManager.Instance.OnGameInitialized.Remove(InitializeController);

    /// <inheritdoc/>
    protected override void Start()
    {
        KitAudio.MenuMusic();
        AdsManager.SceneLoadEvent(CurrentScene);
    }

    /// <summary>The game is ready: set the grid up.</summary>
    public void InitializeController()
    {
        GameManager.Instance.OnGameInitialized.Remove(InitializeController);
        HighlightState?.GameObject.SetActive(false);
        if (EnableLevelInfo)
            InfoPanel?.SetActive(true);
        InitializeLevels();
    }

    /// <summary>Numbers the buttons, wires them, and preselects the level reached (or the first).</summary>
    public void InitializeLevels()
    {
        LevelButtons.Clear();
        if (LevelsPanel != null)
        {
            var found = new List<Button>();
            LevelsPanel.GetComponentsInChildren(found, includeInactive: true);
            for (var i = 0; i < found.Count; i++)
            {
                found[i].GameObject.Name = (i + 1).ToString(CultureInfo.InvariantCulture);
                LevelButtons.Add(found[i]);
            }
            LevelButtons.Sort((a, b) => Number(a).CompareTo(Number(b)));
        }
        var sound = GameManager.Instance.IsSFXControllerAvailable();
        for (var i = 0; i < LevelButtons.Count; i++)
        {
            var level = i + 1;
            if (Label(LevelButtons[i]) is { } label)
            {
                if (EnableDynamicLabels)
                    label.Value = level.ToString(CultureInfo.InvariantCulture);
                label.GameObject.SetActive(EnableDynamicLabels);
            }
            LevelButtons[i].OnClick.SetListener(() => SelectLevel(level));
            if (sound)
                LevelButtons[i].OnClick.AddListener(ButtonPressed);
            SelectLevel(level);
        }
        var preselect = LoomSettings.GetLockLevels() ? Math.Min(Record.Level, LoomSettings.GetPlayableLevels()) : 1;
        SelectLevel(preselect);
    }

    /// <summary>Chooses level <paramref name="Level"/> (from 1).</summary>
    public void SelectLevel(int Level)
    {
        GameManager.Instance.CurrentLevel = Level;
        if (EnableLevelInfo)
        {
            if (LevelInfo.Count < LoomSettings.GetPlayableLevels())
                SharedUtils.ShowWarning_Loom("LevelInfo text string must be equal to the number of levels defined.");
            else if (InfoText != null && Level >= 1 && Level <= LevelInfo.Count)
                InfoText.Value = LevelInfo[Level - 1];
        }
        SwitchLevelState(Level);
        OnLevelChosen?.Invoke(Level);
    }

    /// <summary>Locks the buttons beyond the level reached or the playable levels; highlights <paramref name="Level"/>.</summary>
    public void SwitchLevelState(int Level)
    {
        var lockLevels = LoomSettings.GetLockLevels();
        var playable = LoomSettings.GetPlayableLevels();
        var reached = Record.Level;
        for (var i = 0; i < LevelButtons.Count; i++)
        {
            var button = LevelButtons[i];
            var locked = (lockLevels && i >= reached) || i >= playable;
            button.Interactable = !locked;
            Label(button)?.GameObject.SetActive(!locked && EnableDynamicLabels);
            if (!locked && i + 1 == Level)
                SetSelectedLevel(i);
        }
    }

    /// <summary>Puts the highlight frame round button <paramref name="index"/>.</summary>
    public void SetSelectedLevel(int index)
    {
        if (HighlightState == null || index < 0 || index >= LevelButtons.Count)
            return;
        HighlightState.GameObject.SetActive(true);
        HighlightState.Transform.SetParent(LevelButtons[index].Transform, worldPositionStays: false);
        HighlightState.Stretch(-HighlightOffset, -HighlightOffset, -HighlightOffset, -HighlightOffset);
    }

    /// <summary>Moves on to <see cref="NextScene"/>, through the loading screen when enabled; later presses are ignored.</summary>
    public void NextButton()
    {
        if (StartLoadNextScene)
            return;
        StartLoadNextScene = true;
        var manager = GameManager.Instance;
        manager.SessionStartScene = CurrentScene;
        ButtonPressed();
        KitNavigation.Go(NextScene, EnableLoadingScreen);
    }

    /// <summary>Goes back to <see cref="PreviousScene"/>; later presses are ignored.</summary>
    public void BackButton()
    {
        if (StartLoadNextScene)
            return;
        ButtonPressed();
        StartLoadNextScene = true;
        KitNavigation.Load(PreviousScene.ToString());
    }

    /// <summary>The click sound, when the audio controller exists.</summary>
    public void ButtonPressed() => KitAudio.ButtonPressed();

    static int Number(Button button) => int.TryParse(button.GameObject.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;

    static Text? Label(Button button) => button.GetComponentInChildren<Text>(includeInactive: true);

    static SaveData Record => SaveData.Instance ?? throw new InvalidOperationException("The save record is not loaded yet.");
}
