/*
 * Tests MenuManager without the garage scene: Menu builds a small menu by hand, with four vehicles
 * and just the parts the tests read. Tests set coins or preferences on the record first, create
 * the menu, then call its methods or invoke the prompt's buttons, and compare the labels, the live
 * record and a reloaded copy of the save. The order matters, because the menu takes over ownership
 * and the selected vehicle when it starts. Culture, quality level and volume are static and are
 * put back after use.
 */
using System.Globalization;
using System.Numerics;
using Trakka.Game.Core;
using Trakka.Game.Garage;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;
using Trakka.Tests.Career;

namespace Trakka.Tests.Garage;

public sealed class MenuManagerTests : CareerTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the constructor changes it.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public MenuManagerTests()
    {
        // Coin labels are compared with their grouped text.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        base.Dispose();
    }

    /// <summary>A menu with four showroom vehicles priced 0, 2000, 3000 and 4000, and every label and button.</summary>
    MenuManager Menu(Action<MenuManager>? design = null)
    {
        var menu = new GameObject("Menu").AddComponent<MenuManager>();
        // The component stays disabled while its fields are filled, and the step after enabling it
        // lets it start with everything in place.
        menu.Enabled = false;
        // The speeds are 0.25, 0.5, 0.75 and 1. The display name has a space ("Car 1") and the
        // resource name has none ("Car1"), so a lookup by the wrong one finds nothing.
        menu.menuVehicles = [.. Enumerable.Range(0, 4).Select(i => new MenuVehicle
        {
            name = "Car " + i,
            resourceName = "Car" + i,
            price = i * 1000 + (i > 0 ? 1000 : 0),
            vehicle = Model("Car" + i),
            vehicleBody = new Material("Paint", Color.Red),
            speed = 0.25f * (i + 1),
        })];
        GameObject Part(string name) => new(name, menu.Transform);
        Text Label(string name) => Part(name).AddComponent<Text>();
        menu.mainPanel = Part("Main");
        menu.vehicleSelectPanel = Part("Showroom");
        menu.customizePanel = Part("Customize");
        menu.settingsPanel = Part("Settings");
        menu.promptPanel = Part("Prompt");
        menu.promptTitle = Label("Prompt Title");
        menu.promptText = Label("Prompt Text");
        menu.acceptButton = Part("Accept").AddComponent<Button>();
        menu.cancelButton = Part("Cancel").AddComponent<Button>();
        menu.currencyText = Label("Coins");
        menu.priceText = Label("Price");
        menu.vehicleNameText = Label("Name");
        menu.lockIcon = Part("Lock");
        menu.chooseButton = Part("Choose");
        menu.buyButton = Part("Buy");
        menu.applyButton = Part("Apply");
        menu.speedBar = Part("Speed").AddComponent<Image>();
        // The turntable is off by default, so a model turns only when a test turns it.
        menu.autoRotateVehicles = false;
        // Runs after the defaults and before the menu starts, so a test can replace any part or
        // add optional ones.
        design?.Invoke(menu);
        menu.Enabled = true;
        Host.Step();
        return menu;
    }

    /// <summary>
    /// Builds a model whose box is 1.4 high and centred at 0.7, so it stands on the ground at
    /// height 0. The collider gives the pointer's ray something to hit in the dragging test.
    /// </summary>
    GameObject Model(string name)
    {
        var model = new GameObject(name);
        var body = new GameObject("Body", model.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.4f, 4f);
        return model;
    }

    /// <summary>
    /// Gathers what tells an owned page from a locked one. Owned is no lock, an empty price and the
    /// choose button; locked is the lock, the price and the buy button.
    /// </summary>
    static (bool lockShown, string price, bool choose, bool buy) Page(MenuManager menu) =>
        (menu.lockIcon!.ActiveSelf, menu.priceText!.Value, menu.chooseButton!.ActiveSelf, menu.buyButton!.ActiveSelf);

    [Fact]
    public void A_new_save_owns_only_the_first_vehicle_and_the_pages_show_it()
    {
        var menu = Menu();
        Assert.Equal([true, false, false, false], Record.PlayersData.Select(p => p.isUnlocked));
        // The reloaded copy shows that starting the menu already stored the ownership list, before
        // the player did anything.
        Assert.Equal([true, false, false, false], Reloaded().PlayersData.Select(p => p.isUnlocked));

        menu.VehicleSelect();
        Assert.Equal((false, "", true, false), Page(menu));
        menu.NextArrow();
        Assert.Equal((true, "2,000", false, true), Page(menu));
        menu.NextArrow();
        Assert.Equal((true, "3,000", false, true), Page(menu));
    }

    [Fact]
    public void A_save_with_fewer_vehicle_entries_gets_locked_ones_for_the_rest()
    {
        // Three entries for four vehicles: the existing ones keep their values, so the third stays
        // owned, and the missing fourth is added as locked.
        Record.PlayersData.AddRange([new PlayerData(true), new PlayerData(false), new PlayerData(true)]);
        Menu();
        Assert.Equal([true, false, true, false], Reloaded().PlayersData.Select(p => p.isUnlocked));
    }

    [Fact]
    public void Without_enough_coins_the_prompt_refuses_and_accepting_only_closes_it()
    {
        // 1500 is less than the 2000 that vehicle 1 costs.
        Record.Coins = 1500;
        var menu = Menu();
        menu.VehicleSelect();
        menu.NextArrow();

        menu.Buy();
        Assert.True(menu.promptPanel!.ActiveSelf);
        Assert.Equal("NOT ENOUGH CURRENCY", menu.promptTitle!.Value);
        Assert.Equal("You do not have enough currency to buy this vehicle", menu.promptText!.Value);
        // A refusal has nothing to cancel, so only the accept button is offered, and it must not
        // carry out a purchase.
        Assert.False(menu.cancelButton!.GameObject.ActiveSelf);

        // Invokes the click event directly, as these hand-made buttons are not laid out for the
        // mouse.
        menu.acceptButton!.OnClick.Invoke();
        Assert.False(menu.promptPanel.ActiveSelf);
        Assert.Equal(1500, Record.Coins);
        Assert.False(Record.PlayersData[1].isUnlocked);
    }

    [Fact]
    public void Buying_with_enough_coins_pays_owns_and_saves_at_once()
    {
        // 2500 less the price of 2000 leaves the 500 checked below.
        Record.Coins = 2500;
        var menu = Menu();
        menu.VehicleSelect();
        menu.NextArrow();

        menu.Buy();
        Assert.Equal(("CONFIRM ACTION", "Do you really want to purchase this vehicle?"), (menu.promptTitle!.Value, menu.promptText!.Value));
        Assert.True(menu.cancelButton!.GameObject.ActiveSelf);
        menu.acceptButton!.OnClick.Invoke();

        Assert.Equal("500", menu.currencyText!.Value);
        Assert.Equal((false, "", true, false), Page(menu));
        // The coins and the ownership must both reach the stored save on accepting, with no
        // further save call from the test.
        var stored = Reloaded();
        Assert.Equal(500, stored.Coins);
        Assert.True(stored.PlayersData[1].isUnlocked);
    }

    [Fact]
    public void Cancelling_the_purchase_changes_nothing()
    {
        Record.Coins = 2500;
        var menu = Menu();
        menu.VehicleSelect();
        menu.NextArrow();
        menu.Buy();
        menu.cancelButton!.OnClick.Invoke();
        // Buy only opens the prompt; coins and ownership may change on accepting and not before.
        Assert.Equal((2500, false), (Record.Coins, Record.PlayersData[1].isUnlocked));
    }

    [Fact]
    public void Vehicles_owned_by_design_or_won_in_a_race_are_owned_in_the_save()
    {
        // A preference of 1 under the vehicle's resource name marks it as won, the same form that
        // PlayerData_Trakka.Unlock writes. Vehicle 2 is owned through this and vehicle 3 through
        // its design flag, while vehicle 1 has neither and stays locked.
        Preferences.SetInt("Car2", 1);
        var menu = Menu(m => m.menuVehicles[3].unlocked = true);
        Assert.Equal([true, false, true, true], Record.PlayersData.Select(p => p.isUnlocked));
        Assert.True(menu.menuVehicles[2].unlocked);
    }

    [Fact]
    public void Browsing_wraps_round_and_the_next_model_keeps_the_turntable_angle()
    {
        var menu = Menu();
        menu.VehicleSelect();
        // One step back from vehicle 0 wraps to the last, 3; the next arrow below wraps from 3 to
        // 0.
        menu.PreviousArrow();
        Assert.Equal(3, menu.vehicleIndex);
        var turned = Rotations.Euler(0f, 73f, 0f);
        // Turns the outgoing model by an angle no other model has, so the incoming one can only
        // show it by taking it over.
        menu.menuVehicles[3].vehicle!.Transform.Rotation = turned;

        menu.NextArrow();
        Assert.Equal(0, menu.vehicleIndex);
        var shown = menu.menuVehicles[0].vehicle!;
        Assert.True(shown.ActiveSelf);
        Assert.False(menu.menuVehicles[3].vehicle!.ActiveSelf);
        // The dot product of two unit quaternions is 1 for the same rotation, so a value just
        // below 1 allows for rounding.
        Assert.True(Quaternion.Dot(turned, shown.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Backing_out_of_the_showroom_shows_the_chosen_vehicle_again()
    {
        Record.Coins = 5000;
        var menu = Menu();
        menu.VehicleSelect();
        menu.NextArrow();
        menu.Buy();
        menu.acceptButton!.OnClick.Invoke();
        // Choosing returns to the main panel and stores the index, which the reloaded save
        // confirms.
        menu.ChooseVehicle();
        Assert.Equal((State.Main, 1), (menu.state, Reloaded().SelectedVehicleIndex));

        menu.VehicleSelect();
        // Two steps on from vehicle 1 reach vehicle 3. Backing out must drop this browsing and
        // bring back the chosen model.
        menu.NextArrow();
        menu.NextArrow();
        menu.Back();
        Assert.Equal((State.Main, 1), (menu.state, menu.vehicleIndex));
        Assert.True(menu.menuVehicles[1].vehicle!.ActiveSelf);
        Assert.False(menu.menuVehicles[3].vehicle!.ActiveSelf);
    }

    [Fact]
    public void A_locked_vehicle_cannot_be_chosen()
    {
        var menu = Menu();
        menu.VehicleSelect();
        menu.NextArrow();
        menu.ChooseVehicle();
        // The refused choice leaves both the screen and the stored selection as they were.
        Assert.Equal((State.VehicleSelect, 0), (menu.state, Record.SelectedVehicleIndex));
    }

    [Fact]
    public void Back_walks_the_screens_and_quits_from_the_main_panel()
    {
        var menu = Menu();
        menu.VehicleSelect();
        // Settings are opened from the showroom, so the first Back returns there and only the
        // second reaches the main panel.
        menu.Settings();
        menu.Back();
        Assert.Equal(State.VehicleSelect, menu.state);
        menu.Back();
        Assert.Equal(State.Main, menu.state);
        Assert.False(Host.QuitRequested);

        // No main menu scene is set up in this test, so Escape on the main panel asks the host to
        // quit.
        Host.Devices.KeysDown.Add(Key.Escape);
        Host.Step();
        Assert.True(Host.QuitRequested);
    }

    [Fact]
    public void Stat_bars_ease_toward_the_vehicle_s_values()
    {
        var menu = Menu();
        var bar = menu.speedBar!;
        bar.FillAmount = 0f;
        Host.Step();
        // Each frame covers a share of the remaining gap equal to 3 times the frame time. From 0
        // toward 0.25 at 60 frames a second, that is 0.25 × 3 / 60 = 0.0125.
        Assert.Equal(0.25f * 3f / 60f, bar.FillAmount, 4);
        // Every frame leaves 95% of the gap, so after 600 frames what remains is far below the
        // tolerance.
        Host.Run(600);
        Assert.Equal(0.25f, bar.FillAmount, 3);
    }

    [Fact]
    public void Paint_bought_stays_on_the_vehicle_and_is_owned_but_paint_only_tried_is_undone()
    {
        Record.Coins = 1000;
        var red = new Texture(1, 1) { Name = "Red" };
        var blue = new Texture(1, 1) { Name = "Blue" };
        // The offer applies to "Car0", which is the first vehicle's resource name and not its
        // display name.
        VisualUpgrade Offer(int id, Texture texture) => new() { name = texture.Name, ID = id, price = 300, visualUpgrade = [new BodyColorAndRims { vehicle_name = "Car0", texture = texture }] };
        var menu = Menu(m => m.bodyColors = [Offer(0, red), Offer(1, blue)]);
        var paint = menu.menuVehicles[0].vehicleBody!;
        menu.Customize();

        menu.SelectColor(1);
        // Selecting a colour puts it on the model at once and places its price of 300 in the cart,
        // without taking coins.
        Assert.Equal((blue, 300), (paint.MainTexture, menu.incartCr));
        menu.Back();
        // Leaving without buying must restore both the texture, which was none, and the original
        // colour.
        Assert.Null(paint.MainTexture);
        Assert.Equal(Color.Red, paint.Color);

        menu.Customize();
        menu.SelectColor(0);
        menu.Buy();
        menu.acceptButton!.OnClick.Invoke();
        // Accepting pays 1000 − 300 = 700, keeps the paint on and returns to the showroom.
        Assert.Equal((State.VehicleSelect, red, 700), (menu.state, paint.MainTexture, Record.Coins));
        Assert.True(menu.bodyColors[0].unlocked);

        // Owned now: trying it again costs nothing, and the next garage puts it on by itself.
        menu.Customize();
        menu.SelectColor(0);
        Assert.Equal(0, menu.incartCr);
        paint.MainTexture = null;
        // This menu gets new materials and new offers, so the red texture and the unlocked flag
        // can only come from what was kept of the purchase.
        var next = Menu(m => m.bodyColors = [Offer(0, red), Offer(1, blue)]);
        Assert.Same(red, next.menuVehicles[0].vehicleBody!.MainTexture);
        Assert.True(next.bodyColors[0].unlocked);
    }

    [Fact]
    public void The_settings_panel_changes_the_real_settings_and_keeps_them()
    {
        var menu = Menu(m =>
        {
            // The other tests leave these controls unset, so the menu has to work without them
            // too.
            m.masterVolumeSlider = new GameObject("Volume").AddComponent<Slider>();
            m.playerNameField = new GameObject("Name").AddComponent<InputField>();
            m.graphicsDropdown = new GameObject("Graphics").AddComponent<Dropdown>();
            m.touchToggle = new GameObject("Touch").AddComponent<Toggle>();
            m.tiltToggle = new GameObject("Tilt").AddComponent<Toggle>();
            m.autoAccelToggle = new GameObject("Auto").AddComponent<Toggle>();
        });
        Assert.Equal("You", menu.playerNameField!.Text);
        Assert.Equal(QualitySettings.CurrentLevel, menu.graphicsDropdown!.Value);

        // Setting a control's value runs its handler, so the listener and the preference both
        // change with no apply step.
        menu.masterVolumeSlider!.Value = 0.25f;
        Assert.Equal((0.25f, 0.25f), (Trakka.Platform.Audio.AudioListener.Volume, Preferences.GetFloat(MenuManager.MasterVolumeKey)));
        menu.playerNameField.Text = "  Ace  ";
        menu.SetPlayerNameFromInputField();
        // A name of blanks is refused: the stored name stays "Ace", already trimmed of its spaces,
        // and the field shows it again.
        menu.playerNameField.Text = "   ";
        menu.SetPlayerNameFromInputField();
        Assert.Equal(("Ace", "Ace"), (Reloaded().PlayerName, menu.playerNameField.Text));
        menu.graphicsDropdown.Value = 1;
        Assert.Equal((1, 1), (QualitySettings.CurrentLevel, Reloaded().GraphicsQuality));
        menu.tiltToggle!.IsOn = true;
        menu.autoAccelToggle!.IsOn = true;
        // Both choices are kept as text, so whatever reads them must compare with "Tilt" and
        // "True".
        Assert.Equal(("Tilt", "True"), (Preferences.GetString(MenuManager.ControlTypeKey), Preferences.GetString(MenuManager.AutoAccelerationKey)));
        QualitySettings.SetQualityLevel(2);
        Trakka.Platform.Audio.AudioListener.Volume = 1f;
    }

    [Fact]
    public void Dragging_the_model_turns_it_and_stops_the_turntable_until_release()
    {
        var cameraObject = new GameObject("Camera");
        // The camera is 10 units back at height 1. The view through the screen's centre therefore
        // meets the box, which reaches from 0 to 1.4.
        cameraObject.Transform.Position = new Vector3(0f, 1f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        var menu = Menu(m =>
        {
            m.showroomCamera = camera;
            m.autoRotateVehicles = true;
            m.rotateDir = 1f;
            m.rotateSpeed = 60f;
        });
        var model = menu.menuVehicles[0].vehicle!.Transform;
        Host.Run(2);
        var yaw = model.EulerAngles.Y;
        Host.Step();
        // 60 degrees a second at 60 frames a second is 1 degree for each frame.
        Assert.Equal(yaw + 1f, model.EulerAngles.Y, 2);

        var center = new Vector2(640f, 360f);
        Host.Devices.MousePosition = center;
        Host.Devices.MouseDown.Add(MouseButton.Left);
        Host.Step();
        Assert.True(menu.raycastTarget);
        Assert.False(menu.autoRotateVehicles);
        // Read again after the press, because the turntable has moved the model since the first
        // reading.
        yaw = model.EulerAngles.Y;
        Host.Devices.MousePosition = center + new Vector2(-20f, 0f);
        Host.Step();
        // Dragging 20 pixels to the left adds 20 degrees. Repeat wraps the sum into one turn, so
        // 350 + 20 would be expected as 10.
        Assert.Equal(GameMath.Repeat(yaw + 20f, 360f), model.EulerAngles.Y, 2);

        Host.Devices.MouseDown.Remove(MouseButton.Left);
        Host.Step();
        Assert.True(menu.autoRotateVehicles);
        Assert.Equal(1f, menu.rotateDir);
    }
}
