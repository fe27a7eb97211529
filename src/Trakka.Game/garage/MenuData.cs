using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Garage;

/// <summary>The racing menu's screens.</summary>
public enum State
{
    Main = 0,
    VehicleSelect = 1,
    TrackSelect = 2,
    LevelSelect = 3,
    Customize = 4,
    Settings = 5,
    Loading = 6,
}

/// <summary>One vehicle of the showroom; its index is that of its entry in the save record's vehicle list.</summary>
[Serializable]
public sealed class MenuVehicle
{
    /// <summary>Shown as the vehicle's name.</summary>
    public string name = "";

    /// <summary>Resource name of the race version of the vehicle ("PlayerVehicles/" + this).</summary>
    public string resourceName = "";

    /// <summary>The showroom model.</summary>
    public GameObject? vehicle;

    /// <summary>Price in coins.</summary>
    public int price;

    /// <summary>Owned from the start (design); after loading it mirrors the saved flag.</summary>
    public bool unlocked;

    /// <summary>The model's paint material.</summary>
    public Material? vehicleBody;

    /// <summary>The model's rim material.</summary>
    public Material? VehicleRims;

    /// <summary>Stat bar values, 0..1.</summary>
    public float speed;
    public float acceleration;
    public float handling;
    public float braking;
}

/// <summary>A track of the kit's own track list (the kit's buy and race adjusters act on it).</summary>
[Serializable]
public sealed class MenuTrack
{
    public string name = "";
    public string trackLength = "";
    public string sceneName = "";
    public Texture? image;
    public RaceType raceType;
    public AiDifficulty aiDifficulty;
    public int laps = 1;
    public int aiCount;
    public int price;
    public bool unlocked;
}

/// <summary>A customisation offer.</summary>
[Serializable]
public class CustomizeItem
{
    public string name = "";
    public int ID;
    public int price;

    /// <summary>The offer's price label.</summary>
    public Text? priceText;

    public bool unlocked;
}

/// <summary>A paint or rim offer: one texture per vehicle.</summary>
[Serializable]
public sealed class VisualUpgrade : CustomizeItem
{
    public List<BodyColorAndRims> visualUpgrade = [];
}

/// <summary>The texture an offer puts on one vehicle.</summary>
[Serializable]
public sealed class BodyColorAndRims
{
    /// <summary>The vehicle's resource name.</summary>
    public string vehicle_name = "";

    public Texture? texture;
}

/// <summary>A performance upgrade of one vehicle.</summary>
[Serializable]
public sealed class VehicleUpgrade
{
    public string vehicle_name = "";
    public float speed;
    public float acceleration;
    public float handling;
    public float braking;
}
