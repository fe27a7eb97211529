using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Career;

/// <summary>
/// The level panel of the garage: browses the chosen track's levels one at a time with their
/// details, best time and lock, and plays the one on show (writes the race hand-off and leaves
/// for the race through the scene's kit level selection).
/// </summary>
public sealed class LevelSelection : Component
{
    /// <summary>One track's levels, in order.</summary>
    [Serializable]
    public sealed class Track
    {
        /// <summary>A label for the designer.</summary>
        public string trackName = "";

        /// <summary>The track's levels in order.</summary>
        public List<LevelDataScriptable> levelsDataList = [];

        /// <summary>Pictures of this track's levels, by level index; where one is missing the shared picture of the index is shown.</summary>
        public List<Texture?> levelSprites = [];
    }

    /// <summary>Per track, in track order, its levels.</summary>
    public List<Track> tracksDataList = [];

    /// <summary>One picture per level index, shared by every track.</summary>
    public List<Texture?> levelsSpriteArray = [];

    public GameObject? levelSelectionPanel;
    public Text? levelNumberText;
    public Text? raceTypeText;
    public Text? lapsText;
    public Text? aiRacersCountText;
    public Text? difficultyText;
    public Text? bestTimeText;
    public Image? levelImage;
    public GameObject? lockImage;

    /// <summary>The play button: unavailable while the level on show is locked.</summary>
    public Button? playButton;

    int currentTrackIndex;
    int currentLevelIndex;

    /// <summary>Raised when the player plays a level, before the race hand-off is written.</summary>
    public event Action? OnLevelSelected;

    /// <summary>Raised with the level index each time a level is shown.</summary>
    public event Action<int>? OnLevelShown;

    /// <summary>The track on show.</summary>
    public int CurrentTrackIndex => currentTrackIndex;

    /// <summary>The level on show, counted from 0.</summary>
    public int CurrentLevelIndex => currentLevelIndex;

    /// <summary>Opens the panel on the current track at the level shown last.</summary>
    public void SetupLevelSelection()
    {
        var record = Record;
        currentTrackIndex = record.CurrentTrackIndex;
        if (!TryGetTrack(out var progress, out var levels))
        {
            Log.Error($"Track {currentTrackIndex} has no levels or no saved progress: the level panel cannot open on it.");
            return;
        }
        // A saved index beyond the levels (levels removed from the content) starts over at the first.
        currentLevelIndex = progress.currentLevelIndex >= 0 && progress.currentLevelIndex < levels.Count ? progress.currentLevelIndex : 0;
        progress.currentLevelIndex = currentLevelIndex;
        // One best-time slot per level; levels added after the save was made get theirs too, so the
        // race can always store a best lap for the level it runs.
        while (progress.BestLapTimesList.Count < levels.Count)
            progress.BestLapTimesList.Add(0f);
        Loom_SaveSystem.SaveProgress();
        UpdateUI(levels[currentLevelIndex], currentLevelIndex < progress.levelsUnlocked);
    }

    /// <summary>Fills the labels, picture, lock and play button for the level on show.</summary>
    public void UpdateUI(LevelDataScriptable levelData, bool unlocked)
    {
        SetText(levelNumberText, LevelTexts.LevelNumber(currentLevelIndex));
        SetText(raceTypeText, unlocked ? LevelTexts.RaceTypeName(levelData.raceType) : LevelTexts.Locked);
        SetText(lapsText, unlocked ? Number(levelData.laps) : LevelTexts.Locked);
        SetText(aiRacersCountText, unlocked ? Number(levelData.aiRacersCount) : LevelTexts.Locked);
        SetText(difficultyText, unlocked ? LevelTexts.DifficultyName(levelData.aiDifficulty) : LevelTexts.Locked);

        var best = 0f;
        if (TryGetTrack(out var progress, out _) && currentLevelIndex < progress.BestLapTimesList.Count)
            best = progress.BestLapTimesList[currentLevelIndex];
        SetText(bestTimeText, best > 0f ? RaceManager.FormatTime(best) : LevelTexts.NoTime);

        if (levelImage != null)
            levelImage.Texture = PictureOf(currentLevelIndex);
        lockImage?.SetActive(!unlocked);
        if (playButton != null)
            playButton.Interactable = unlocked;
        OnLevelShown?.Invoke(currentLevelIndex);
    }

    /// <summary>Shows level <paramref name="levelIndex"/> of the track on show (from 0), remembered like a browse.</summary>
    public void ShowLevel(int levelIndex)
    {
        if (!TryGetTrack(out var progress, out var levels) || levelIndex < 0 || levelIndex >= levels.Count || levelIndex == currentLevelIndex)
            return;
        currentLevelIndex = levelIndex;
        progress.currentLevelIndex = currentLevelIndex;
        UpdateUI(levels[currentLevelIndex], currentLevelIndex < progress.levelsUnlocked);
    }

    /// <summary>Shows the next level, the first after the last.</summary>
    public void SelectNext() => Browse(+1);

    /// <summary>Shows the previous level, the last before the first.</summary>
    public void SelectPrevious() => Browse(-1);

    /// <summary>
    /// Plays the level on show: raises <see cref="OnLevelSelected"/>, writes the race hand-off,
    /// saves and leaves for the race. A locked level is not played.
    /// </summary>
    public void PlayLevel()
    {
        if (!TryGetTrack(out var progress, out var levels))
            return;
        if (currentLevelIndex >= progress.levelsUnlocked)
        {
            Log.Warning($"Level {currentLevelIndex + 1} of track {currentTrackIndex + 1} is locked and cannot be played.");
            return;
        }
        OnLevelSelected?.Invoke();
        var level = levels[currentLevelIndex];
        var record = Record;
        record.RaceData = new RaceData(LevelTexts.RaceTypeName(level.raceType), LevelTexts.DifficultyName(level.aiDifficulty), level.aiRacersCount, level.laps, level.reward);
        Loom_SaveSystem.SaveProgress();
        Objects.FindFirst<Loom_LevelSelection>(includeInactive: true)?.NextButton();
    }

    /// <summary>Shows the panel.</summary>
    public void EnableLevelSelection() => levelSelectionPanel?.SetActive(true);

    /// <summary>Hides the panel.</summary>
    public void DisableLevelSelection() => levelSelectionPanel?.SetActive(false);

    void Browse(int step)
    {
        if (!TryGetTrack(out var progress, out var levels))
            return;
        currentLevelIndex += step;
        if (currentLevelIndex >= levels.Count)
            currentLevelIndex = 0;
        else if (currentLevelIndex < 0)
            currentLevelIndex = levels.Count - 1;
        progress.currentLevelIndex = currentLevelIndex;
        UpdateUI(levels[currentLevelIndex], currentLevelIndex < progress.levelsUnlocked);
    }

    bool TryGetTrack(out TrackData progress, out List<LevelDataScriptable> levels)
    {
        var tracks = Record.TrackDataList;
        if (currentTrackIndex >= 0 && currentTrackIndex < tracks.Count && currentTrackIndex < tracksDataList.Count && tracksDataList[currentTrackIndex].levelsDataList.Count > 0)
        {
            progress = tracks[currentTrackIndex];
            levels = tracksDataList[currentTrackIndex].levelsDataList;
            return true;
        }
        progress = null!;
        levels = null!;
        return false;
    }

    Texture? PictureOf(int levelIndex)
    {
        if (currentTrackIndex < tracksDataList.Count && levelIndex < tracksDataList[currentTrackIndex].levelSprites.Count && tracksDataList[currentTrackIndex].levelSprites[levelIndex] is { } own)
            return own;
        return levelIndex < levelsSpriteArray.Count ? levelsSpriteArray[levelIndex] : null;
    }

    static void SetText(Text? label, string value)
    {
        if (label != null)
            label.Value = value;
    }

    static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static SaveData Record => SaveData.Instance ?? throw new InvalidOperationException("The save record is not loaded yet.");
}
