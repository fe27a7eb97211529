using System.Globalization;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Garage;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Content.Scenes;

/// <summary>The transparent area over the showroom: the camera may orbit while the pointer is on it.</summary>
internal sealed class OrbitArea : Component, IPointerEnterHandler, IPointerExitHandler
{
    public MenuCamera? Camera;

    public void OnPointerEnter(PointerEventData data) => Camera?.MouseOverOrbitArea(true);

    public void OnPointerExit(PointerEventData data) => Camera?.MouseOverOrbitArea(false);
}

/// <summary>
/// A label that shows the text of an index (the vehicle on show, the chosen vehicle, the chosen
/// track), written again only when the index changes.
/// </summary>
internal sealed class IndexedLabel : Component
{
    Func<int>? index;
    Func<int, string>? text;
    Text? label;
    int shown = int.MinValue;

    public void Bind(Text target, Func<int> current, Func<int, string> textOf)
    {
        label = target;
        index = current;
        text = textOf;
    }

    protected override void OnEnable() => shown = int.MinValue;

    protected override void LateUpdate()
    {
        if (label == null || index == null || text == null)
            return;
        var now = index();
        if (now == shown)
            return;
        shown = now;
        label.Value = text(now);
    }
}

/// <summary>
/// A showroom vehicle's design top speed in the unit chosen in the settings ("245 km/h"), written
/// again when the vehicle on show or the unit changes.
/// </summary>
internal sealed class TopSpeedLabel : Component
{
    Func<int>? index;
    Text? label;
    (int Index, ShownSpeedUnit Unit) shown = (int.MinValue, ShownSpeedUnit.Kph);

    public void Bind(Text target, Func<int> current)
    {
        label = target;
        index = current;
    }

    protected override void OnEnable() => shown = (int.MinValue, ShownSpeedUnit.Kph);

    protected override void LateUpdate()
    {
        if (label == null || index == null)
            return;
        var now = (index(), SpeedDisplay.Unit);
        if (now == shown)
            return;
        shown = now;
        var vehicles = Career.ShowroomVehicles.All;
        label.Value = now.Item1 >= 0 && now.Item1 < vehicles.Count ? SpeedDisplay.FormatKph(vehicles[now.Item1].TopSpeed) : "";
    }
}

/// <summary>Shows "OWNED" on the price tag while it has no price (the vehicle on show is owned), and the coin picture beside a price.</summary>
internal sealed class OwnedTag : Component
{
    MenuManager? menu;
    Text? price;
    Text? owned;
    GameObject? coin;

    public void Bind(MenuManager owner, Text priceText, GameObject coinPicture)
    {
        menu = owner;
        price = priceText;
        coin = coinPicture;
        owned = UIBuilder.Label(priceText.Transform.Parent!, "OWNED", UITheme.BodySize, TextAlignment.Center, "Owned").Fill(20f, 0f, 20f, 0f);
        owned.Bold = true;
        owned.Color = UITheme.Success;
    }

    protected override void LateUpdate()
    {
        if (menu == null || price == null || owned == null)
            return;
        var show = menu.state == State.VehicleSelect && price.Value.Length == 0;
        if (owned.GameObject.ActiveSelf != show)
            owned.GameObject.SetActive(show);
        // A price is in coins: the coin picture beside it, as beside every balance.
        var priced = price.Value.Length > 0;
        if (coin != null && coin.ActiveSelf != priced)
            coin.SetActive(priced);
    }
}

/// <summary>A track card's count of unlocked levels, refreshed when the track panel opens.</summary>
internal sealed class TrackProgressLabel : Component
{
    int track;
    int levels;
    Text? label;

    public void Bind(int trackIndex, int levelCount, Text text)
    {
        track = trackIndex;
        levels = levelCount;
        label = text;
    }

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    void Refresh()
    {
        if (label == null || SaveData.Instance is not { } record || track >= record.TrackDataList.Count)
            return;
        var data = record.TrackDataList[track];
        // A locked track's card tells how to unlock it in this line's place.
        label.GameObject.SetActive(data.isUnlocked);
        var unlocked = Math.Min(data.levelsUnlocked, levels);
        label.Value = string.Format(CultureInfo.CurrentCulture, "{0} / {1} LEVELS OPEN", unlocked, levels);
    }
}

/// <summary>
/// Keeps the kit's level grid and the level panel together: the grid shows the track on show
/// (its reached level is the track's unlocked levels), a press on the grid shows that level on the
/// panel, and browsing the panel moves the grid's choice.
/// </summary>
internal sealed class GarageLevelStrip : Component
{
    Loom_LevelSelection? kit;
    LevelSelection? levels;
    int track = -1;

    public void Bind(Loom_LevelSelection grid, LevelSelection panel)
    {
        kit = grid;
        levels = panel;
        grid.OnLevelChosen += level => levels?.ShowLevel(level - 1);
        panel.OnLevelShown += Shown;
    }

    protected override void OnDestroy()
    {
        if (levels != null)
            levels.OnLevelShown -= Shown;
    }

    void Shown(int levelIndex)
    {
        if (kit == null || SaveData.Instance is not { } record || levels == null)
            return;
        var index = levels.CurrentTrackIndex;
        if (index < 0 || index >= record.TrackDataList.Count)
            return;
        var count = index < levels.tracksDataList.Count ? levels.tracksDataList[index].levelsDataList.Count : 0;
        if (index != track)
        {
            // The grid's reached level is the track's: its locks are the track's locks.
            track = index;
            record.Level = record.TrackDataList[index].levelsUnlocked;
            for (var i = 0; i < kit.LevelButtons.Count; i++)
                kit.LevelButtons[i].GameObject.SetActive(i < count);
            kit.InitializeLevels();
        }
        if (GameManager.Instance.CurrentLevel != levelIndex + 1)
            kit.SelectLevel(levelIndex + 1);
        // The frame follows the level on show, a locked one too (the kit frames only levels it lets be played).
        kit.SetSelectedLevel(levelIndex);
        // A locked level's number is hidden; its padlock shows instead.
        foreach (var button in kit.LevelButtons)
            button.Transform.Find("Lock")?.GameObject.SetActive(!button.Interactable);
    }
}
