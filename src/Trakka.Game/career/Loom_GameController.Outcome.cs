using System.Collections;
using System.Globalization;
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Records;

namespace Trakka.Game.Career;

// The level timer, how a level ends (won, lost, a game-over reason), the result sequence and the rewards.
public sealed partial class Loom_GameController
{
    /// <summary>The level timer, every second of game time.</summary>
    public void GameTimer()
    {
        var manager = Manager;
        var running = manager.CurrentGameState != GameState.GameLoose && manager.Objectives > 0;
        if (LevelTime >= 0 && running)
            LevelTime--;
        minutes = LevelTime / 60;
        seconds = LevelTime % 60;
        SetTimerText();
        if (LevelTime is >= 1 and <= 15)
        {
            if (Interface.TimerText != null)
                Interface.TimerText.Color = TimerRed;
            if (manager.IsSFXControllerAvailable())
                Loom_SFXController.Instance!.PlaySingleSFX(SoundType.CountDown);
        }
        if (LevelTime == 0 && running)
        {
            if (manager.CurrentGameMode == GameMode.SurvivalMode)
                manager.ObjectiveComplete();
            else if (manager.CurrentGameMode == GameMode.LevelMode)
                manager.GameLoose(0);
        }
    }

    void SetTimerText()
    {
        currentTime = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        if (Interface.TimerText != null)
            Interface.TimerText.Value = currentTime;
    }

    /// <summary>An objective is done or the level is lost: count it, go on or end the level.</summary>
    public void CheckLevelStatus(int ReasonIndex)
    {
        var manager = Manager;
        switch (manager.CurrentGameMode)
        {
            case GameMode.LevelMode:
                break;
            case GameMode.SurvivalMode:
                CheckSurvivalStatus();
                return;
            default:
                return;
        }
        var objectives = CurrentObjectives();
        if (CompletedObjectives < TotalObjectives)
        {
            if (CompletedObjectives < objectives.Count)
                objectives[CompletedObjectives].OnObjectiveComplete.Invoke();
            CompletedObjectives++;
        }
        SoundType endSound;
        if (manager.CurrentGameState == GameState.GameLoose)
        {
            if (EnableReason)
                SetGameOverReason(ReasonIndex);
            endSound = SoundType.LevelFailed;
        }
        else if (manager.Objectives > 0)
        {
            NextObjective();
            return;
        }
        else
        {
            NextObjective();
            if (Level(currentLevel) is { EnableRewards: true })
                GiveRewards();
            endSound = SoundType.LevelComplete;
        }
        EndLevel(endSound);
    }

    /// <summary>
    /// A survival run counts its gates like a level's objectives and ends when they are all passed
    /// or its time has run out (a time-out counts as one gate): then its rewards are paid by the
    /// time left and the result shows. The run can be won, never lost.
    /// </summary>
    void CheckSurvivalStatus()
    {
        var objectives = SurvivalLevel.Objectives;
        if (CompletedObjectives < TotalObjectives)
        {
            if (CompletedObjectives < objectives.Count)
                objectives[CompletedObjectives].OnObjectiveComplete.Invoke();
            CompletedObjectives++;
        }
        var k = ObjectiveMarkerCount;
        if (k > 0 && k - 1 < objectives.Count)
            objectives[k - 1].ObjectiveMarker?.SetActive(false);
        if (Manager.Objectives > 0 && LevelTime > 0)
        {
            if (k < objectives.Count)
            {
                objectives[k].ObjectiveMarker?.SetActive(true);
                ObjectiveMarkerCount = k + 1;
            }
            return;
        }
        if (SurvivalLevel.EnableRewards)
            GiveRewards();
        EndLevel(SoundType.LevelComplete);
    }

    void NextObjective()
    {
        if (CurrentObjectives().Count > 0)
            ActivateObjective();
        else
            Warning("No Objectives have been defined in the inspector !");
    }

    void EndLevel(SoundType endSound)
    {
        var manager = Manager;
        if (manager.IsSFXControllerAvailable())
        {
            Loom_SFXController.Instance!.StopMusicLoop();
            Loom_SFXController.Instance.PlaySingleSFX(endSound);
        }
        StartRoutine(LevelStatusVerified());
    }

    /// <summary>Shows why the level was lost.</summary>
    public void SetGameOverReason(int i)
    {
        if (Reasons.Count > 0 && i >= 0 && i < Reasons.Count)
        {
            if (Interface.ReasonIcon != null)
            {
                Interface.ReasonIcon.Texture = Reasons[i].Icon;
                // A reason without an icon shows none rather than a blank square.
                Interface.ReasonIcon.Enabled = Reasons[i].Icon != null;
            }
            if (Interface.ReasonText != null)
                Interface.ReasonText.Value = Reasons[i].Reason;
            Interface.ReasonPanel?.SetActive(true);
        }
        else
        {
            Error("Game over reason for index " + i + " does not exist !");
        }
    }

    /// <summary>The result sequence: the delays, the result panel, its ads, then the pause speed.</summary>
    public IEnumerator LevelStatusVerified()
    {
        CancelInvokes();
        var manager = Manager;
        var ui = Interface;
        var lost = manager.CurrentGameState == GameState.GameLoose;
        PlacementNames placement;
        if (lost)
        {
            yield return new WaitForSeconds(GameLooseDelay);
            OnResultShown?.Invoke(false);
            ui.LevelFailed?.SetActive(true);
            AdsManager.LevelFailedEvent(currentLevel);
            yield return new WaitForSeconds(1f);
            placement = PlacementNames.LevelFailed;
        }
        else
        {
            UpdateLevel();
            yield return new WaitForSeconds(GameWinDelay);
            OnResultShown?.Invoke(true);
            (currentLevel == PlayableLevels ? ui.GameComplete : ui.LevelComplete)?.SetActive(true);
            AdsManager.LevelCompletedEvent(currentLevel);
            yield return new WaitForSeconds(1f);
            placement = PlacementNames.LevelComplete;
        }
        AdsManager.ShowAds(placement);
        switch (manager.CurrentGameMode)
        {
            case GameMode.LevelMode:
                ui.RewardsPanel?.SetActive(Level(currentLevel) is { EnableRewards: true } && !lost);
                break;
            case GameMode.SurvivalMode:
                ui.GameComplete?.SetActive(false);
                ui.LevelComplete?.SetActive(true);
                yield return new WaitForSeconds(1f);
                AdsManager.ShowAds(PlacementNames.LevelComplete);
                ui.RewardsPanel?.SetActive(SurvivalLevel.EnableRewards);
                break;
            default:
                ui.GameComplete?.SetActive(false);
                ui.LevelComplete?.SetActive(true);
                yield return new WaitForSeconds(1f);
                AdsManager.ShowAds(PlacementNames.LevelComplete);
                break;
        }
        yield return new WaitForSeconds(0.5f);
        Time.TimeScale = LoomSettings.GetPauseTimeScale();
    }

    /// <summary>Winning the level reached raises it by one; saves in any case.</summary>
    public void UpdateLevel()
    {
        var record = Record;
        if (currentLevel == record.Level)
            record.Level = currentLevel + 1;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>Pays each reward entry of the level by the time left.</summary>
    public void GiveRewards()
    {
        var level = RewardLevel();
        if (level == null || level.LevelRewards.Count == 0)
        {
            Error(IsSurvivalMode() ? "No rewards have been defined in the inspector for Survival Level !" : "No rewards have been defined in the inspector for Level: " + currentLevel + " !");
            return;
        }
        for (var j = 0; j < level.LevelRewards.Count; j++)
        {
            Rewardamount = CalculateRewardAmount(j);
            if (j < Interface.RewardsText.Count)
                Interface.RewardsText[j].Value = Rewardamount.ToString(CultureInfo.InvariantCulture);
            SaveRewards(level.LevelRewards[j].RewardType, Rewardamount);
            Info("Reward # " + j + "-> " + Rewardamount + " " + level.LevelRewards[j].RewardType);
        }
    }

    /// <summary>The amount of reward entry <paramref name="j"/> for the share of time left.</summary>
    public int CalculateRewardAmount(int j)
    {
        var level = RewardLevel();
        if (level == null || j < 0 || j >= level.LevelRewards.Count)
            return reward;
        var total = level.Seconds + 60 * level.Minutes;
        TimePerct = total == 0 ? 0f : LevelTime / (float)total * 100f;
        var p = (int)TimePerct;
        foreach (var condition in level.LevelRewards[j].RewardConditions)
        {
            if (condition.MinMaxTime.X <= p && p <= condition.MinMaxTime.Y)
                reward = condition.RewardAmount;
        }
        return reward;
    }

    /// <summary>Adds coins to the save record (written with the save of the level's progress); gems are not paid.</summary>
    public void SaveRewards(CurrencyTypes RewardType, int amount)
    {
        if (RewardType == CurrencyTypes.Coins)
            Record.Coins += amount;
    }

    /// <summary>The level progress starts over at level 1.</summary>
    public void ResetLevel()
    {
        Record.Level = 1;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>Adds 30 seconds to the time left.</summary>
    public void IncreaseTime() => LevelTime += 30;

    /// <summary>Reports one objective done.</summary>
    public void LevelComplete() => Manager.ObjectiveComplete();

    /// <summary>Switches the active character off.</summary>
    public void DeactivatePlayer(int PlayerIndex, bool isActive)
    {
        if (isActive && MainPlayer != null)
            MainPlayer.SetActive(false);
    }
}
