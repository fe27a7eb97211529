using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Career;

/// <summary>How sandbox tasks follow each other.</summary>
public enum Sequences
{
    Sequential = 0,
    Random = 1,
}

/// <summary>Where a character or item starts: a scene node's position and rotation.</summary>
[Serializable]
public sealed class PlayerSpawn
{
    /// <summary>Index into the controller's players, from 0.</summary>
    public int PlayerIndex;

    public Transform? SpawnPoint;
}

/// <summary>An item placed at a spawn point when its level starts.</summary>
[Serializable]
public sealed class ItemSpawner
{
    public GameObject? Item;
    public Transform? SpawnPoint;
}

/// <summary>One objective of a level.</summary>
[Serializable]
public sealed class ObjectivesInfo
{
    public string Instruction = "";

    /// <summary>Shown while the objective is the current one (or none).</summary>
    public GameObject? ObjectiveMarker;

    /// <summary>Raised when the objective is done.</summary>
    public UIEvent OnObjectiveComplete = new();

    /// <summary>True when the objective has no marker.</summary>
    public bool ShowMarkerInfo() => ObjectiveMarker == null;
}

/// <summary>A reward amount for a range of time left.</summary>
[Serializable]
public sealed class RewardInfo
{
    /// <summary>x: the lowest, y: the highest percentage of time left that earns the amount.</summary>
    public Vector2 MinMaxTime;

    public int RewardAmount;
}

/// <summary>One reward of a level: its currency and the amounts by time left.</summary>
[Serializable]
public sealed class RewardData
{
    public CurrencyTypes RewardType;
    public List<RewardInfo> RewardConditions = [];
}

/// <summary>One level of the kit's level mode (also the survival level).</summary>
[Serializable]
public sealed class LevelData
{
    public string LevelName = "";
    public GameObject? LevelObject;
    public string LevelBrief = "";
    public PlayerSpawn PrimaryPlayer = new();
    public bool EnableSecondaryPlayers;
    public List<PlayerSpawn> SecondaryPlayers = [];
    public List<ItemSpawner> Items = [];
    public List<ObjectivesInfo> Objectives = [];
    public bool EnableTimer;
    public int Minutes;
    public int Seconds;
    public bool EnableRewards;
    public List<RewardData> LevelRewards = [];

    public string GetLevelName() => LevelName;

    public bool IsSecondaryPlayersEnabled() => EnableSecondaryPlayers;

    public bool IsTimerEnabled() => EnableTimer;

    public bool IsRewardsEnabled() => EnableRewards;
}

/// <summary>One sandbox task.</summary>
[Serializable]
public sealed class Task
{
    public GameObject? TaskObject;
    public string TaskBrief = "";
}

/// <summary>The sandbox set-up: its tasks and the day clock.</summary>
[Serializable]
public sealed class SandboxData
{
    public Sequences TaskSequence;
    public List<Task> TaskData = [];

    /// <summary>Real minutes per game day.</summary>
    public float GameplayMinutes = 4f;

    /// <summary>The clock text.</summary>
    public string GameTime = "";

    /// <summary>The sun of the scene (the controller does not drive it).</summary>
    public GameObject? Sun;

    public PlayerSpawn PrimaryPlayer = new();
    public double totalGameSeconds;
    public double secondsPerSecond;
    public double seconds;
    public double minutes;
    public double hours;
    public double days;
    public double months;
    public double years;
}

/// <summary>A player character and its on-screen controls.</summary>
[Serializable]
public sealed class PlayerAttributesGameplay
{
    public GameObject? PlayerObject;
    public ControlGroup? PlayerControls;

    public string GetPlayerName() => PlayerObject != null ? PlayerObject.Name : "No Player Assigned !";
}

/// <summary>Why a level was lost.</summary>
[Serializable]
public sealed class GameOverReason
{
    public Texture? Icon;
    public string Reason = "";
}

/// <summary>The gameplay screen's elements.</summary>
[Serializable]
public sealed class GamePlayUI
{
    public GameObject? PauseScreen;
    public GameObject? LevelBrief;
    public GameObject? LevelComplete;
    public GameObject? LevelFailed;
    public GameObject? GameComplete;
    public GameObject? RewardsPanel;
    public List<Text> RewardsText = [];
    public GameObject? ReasonPanel;
    public Image? ReasonIcon;
    public Text? ReasonText;
    public GameObject? GameTimer;
    public Text? TimerText;
    public Text? BriefingText;
    public Text? ObjectiveText;
}
