/*
 * Builds the vehicle selection screen: a studio with a turntable, a model and a data entry for
 * each showroom vehicle, and the interface around them. Build prepares the game and the vehicle
 * templates, fills a Loom_PlayerSelection on an inactive object with the entries from Player and
 * the controls from BuildScreen, and then activates it. From there the buttons call the
 * controller, which reaches labels, bars and models through the references it was given. The order
 * of the four attributes is shared between Player and BuildScreen and has to match.
 */
using System.Numerics;
using Trakka.Content.Career;
using Trakka.Content.Vehicles;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Platform.UI;
using GameScenes = Trakka.Game.Core.Scenes;

namespace Trakka.Content.Scenes;

/// <summary>
/// "PlayerSelection", the kit's vehicle selection: the showroom studio with one vehicle at a time
/// on the turntable, its attribute bars, and for a locked one its description and coin price. The
/// survival and sandbox modes start here; ownership is the garage's.
/// </summary>
public static class PlayerSelectionScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = nameof(GameScenes.PlayerSelection);

    /// <summary>Registers the scene.</summary>
    public static void Register() => SceneManager.Register(SceneName, () => Build());

    /// <summary>Builds the screen into the active scene.</summary>
    public static Loom_PlayerSelection Build()
    {
        // Comes first because BuildScreen reads the current game mode from the same manager.
        GameManager.Instance.InitializeGame();
        // Has to precede the calls to Player, which load the templates by resource path.
        GarageScene.EnsureVehicleTemplates();
        var studio = GarageScene.BuildStudio();
        studio.Orbit.distance = 9.5f;

        var holder = new GameObject("Player Selection");
        // Kept inactive while it is filled, so the controller does not wake before its players and
        // interface are set.
        holder.SetActive(false);
        var selection = holder.AddComponent<Loom_PlayerSelection>();
        selection.PreviousScene = GameScenes.MainMenu;
        selection.NextScene = GameScenes.GamePlay;
        selection.EnableLoadingScreen = true;
        selection.EnablePlayerInfo = true;
        // Keeps the order of the showroom list. The position matters, because Player gives the
        // vehicle at index 0 no purchase type.
        selection.Players = [.. ShowroomVehicles.All.Select((v, i) => Player(v, i, studio.Models))];
        selection.SelectionUI = BuildScreen(selection);
        holder.SetActive(true);
        return selection;
    }

    /// <summary>
    /// Turns a showroom design into the controller's entry. The model is placed under the studio's
    /// models node, at the same spot as the others.
    /// </summary>
    static PlayerAttributes Player(ShowroomVehicle design, int index, Transform models)
    {
        GameObject? model = null;
        // If no template is found the entry is still made, with its name, price and attributes but
        // a null PlayerObject.
        if (Resources.Load<GameObject>(VehicleCatalog.PathOf(design.ResourceName)) is { } template)
        {
            model = ShowroomModel.Build(template, models, design.ResourceName);
            // Lifted by the height of the turntable's top so that the model stands on it and not
            // in it.
            model.Transform.LocalPosition = new Vector3(0f, GarageScene.TurntableTop, 0f);
            model.Transform.LocalRotation = Rotations.Euler(0f, 145f, 0f);
            model.AddComponent<Spin>();
        }
        // Turns a fraction into whole percent: 0.85 gives 85. MathF.Round takes exact halves to
        // the even number, so 12.5 becomes 12. Values are not clamped, so 1.2 would give 120.
        static int Percent(float value) => (int)MathF.Round(value * 100f);
        return new PlayerAttributes
        {
            PlayerName = design.DisplayName,
            PlayerObject = model,
            PlayerInfo = design.Tagline + " Buy it here, in the garage, or win it in the career.",
            Attributes = [Percent(design.Speed), Percent(design.Acceleration), Percent(design.Handling), Percent(design.Braking)],
            PurchaseType = index == 0 ? ItemPurchaseTypes.None : ItemPurchaseTypes.VirtualItem,
            VirtualItemPrice = design.Price,
        };
    }

    /// <summary>
    /// Creates the controls and returns them in a Selection_UI. Name, description and price start
    /// empty and the bars at zero, to be filled through these references.
    /// </summary>
    static Selection_UI BuildScreen(Loom_PlayerSelection selection)
    {
        const float margin = 32f;
        var ui = new Selection_UI();
        var canvas = UIBuilder.Canvas("Player Selection Canvas");
        var root = canvas.Transform;
        var shade = UIBuilder.Panel(root, "Top Shade", Color.Black.WithAlpha(0.55f), 0f).At(AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0f, 120f));
        shade.GradientBottom = Color.Clear;
        shade.RaycastTarget = false;

        var title = UIBuilder.Label(root, "CHOOSE YOUR VEHICLE", UITheme.TitleSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(margin, 18f), new Vector2(700f, 52f));
        title.Bold = true;
        // Chosen once, while the screen is built. A mode other than survival or sandbox shows as
        // "CAREER".
        var mode = UIBuilder.Label(root, GameManager.Instance.CurrentGameMode switch
        {
            GameMode.SurvivalMode => "SURVIVAL RUN",
            GameMode.SandboxMode => "SANDBOX DAY",
            _ => "CAREER",
        }, UITheme.CaptionSize, TextAlignment.Left, "Mode").At(AnchorPreset.TopLeft, new Vector2(margin + 2f, 70f), new Vector2(300f, 20f));
        mode.Bold = true;
        mode.Color = UITheme.Accent;

        var pill = UIBuilder.Panel(root, "Coins", Color.FromHex("#1A202CF2"), 24f).At(AnchorPreset.TopRight, new Vector2(-margin, 22f), new Vector2(200f, 48f));
        pill.RaycastTarget = false;
        UIBuilder.Picture(pill.Transform, GarageIcons.Coin, "Coin").At(AnchorPreset.Left, new Vector2(8f, 0f), new Vector2(34f, 34f));
        // The left inset of 48 clears the coin, which ends at 8 + 34 = 42, and the right alignment
        // lets a growing amount extend towards it.
        ui.CoinsAmount = UIBuilder.Label(pill.Transform, "0", UITheme.BodySize, TextAlignment.Right, "Amount").Fill(48f, 0f, 18f, 0f);
        ui.CoinsAmount.Bold = true;

        var card = UIBuilder.Panel(root, "Vehicle Card", Color.FromHex("#0E121ACC"), 16f).At(AnchorPreset.TopLeft, new Vector2(margin, 110f), new Vector2(330f, 296f));
        card.OutlineColor = UITheme.PanelOutline;
        card.OutlineThickness = 1f;
        ui.PlayerName = UIBuilder.Label(card.Transform, "", UITheme.HeadingSize, TextAlignment.Left, "Name").At(AnchorPreset.TopLeft, new Vector2(22f, 16f), new Vector2(290f, 40f));
        ui.PlayerName.Bold = true;
        // Same order as the Attributes list in Player: speed, acceleration, handling, braking. The
        // bars are added to the controller's list in this order, so changing one side alone would
        // put values under the wrong caption.
        string[] captions = ["SPEED", "ACCELERATION", "HANDLING", "BRAKING"];
        for (var i = 0; i < captions.Length; i++)
        {
            // Rows start at 70, 122, 174 and 226. The last bar sits at 252 and ends at 262, inside
            // the card's height of 296; a fifth row would end at 314 and need a taller card.
            var y = 70f + i * 52f;
            var caption = UIBuilder.Label(card.Transform, captions[i], UITheme.CaptionSize, TextAlignment.Left, captions[i]).At(AnchorPreset.TopLeft, new Vector2(22f, y), new Vector2(200f, 22f));
            caption.Bold = true;
            caption.Color = UITheme.TextMuted;
            UIBuilder.Bar(card.Transform, out var fill, 0f, UITheme.Accent, captions[i] + " Bar").At(AnchorPreset.TopLeft, new Vector2(22f, y + 26f), new Vector2(286f, 10f));
            ui.AtrributeFillBars.Add(fill);
            // The speed row alone gets the top speed reading. It receives a function rather than a
            // value, so each call reads the index current at that moment.
            if (i == 0)
                GarageScreens.TopSpeed(card.Transform, y, () => selection.currentPlayer);
        }

        var info = UIBuilder.Panel(root, "Info", Color.FromHex("#0E121ACC"), 16f).At(AnchorPreset.TopRight, new Vector2(-margin, 110f), new Vector2(340f, 230f));
        info.OutlineColor = UITheme.PanelOutline;
        info.OutlineThickness = 1f;
        // Padlock, caption, description and buy button are all children of the info panel, so
        // switching PlayerInfoObject shows or hides them together.
        var locked = UIBuilder.Picture(info.Transform, GarageIcons.Padlock, "Lock").At(AnchorPreset.TopLeft, new Vector2(22f, 20f), new Vector2(30f, 30f));
        locked.Color = UITheme.Warning;
        var lockedCaption = UIBuilder.Label(info.Transform, "LOCKED", UITheme.BodySize, TextAlignment.Left, "Locked").At(AnchorPreset.TopLeft, new Vector2(62f, 20f), new Vector2(200f, 30f));
        lockedCaption.Bold = true;
        lockedCaption.Color = UITheme.Warning;
        ui.PlayerInfoText = UIBuilder.Label(info.Transform, "", UITheme.CaptionSize + 2f, TextAlignment.TopLeft, "Description").At(AnchorPreset.TopLeft, new Vector2(22f, 62f), new Vector2(296f, 80f));
        ui.PlayerInfoText.Wrap = true;
        ui.PlayerInfoText.Color = UITheme.TextMuted;
        // Gets no press action here; the button itself is passed to the controller as
        // PurchaseButton_Virtual.
        var buy = UIBuilder.Button(info.Transform, "", null, ButtonStyle.Primary, "Buy").At(AnchorPreset.BottomLeft, new Vector2(22f, -20f), new Vector2(296f, 56f));
        UIBuilder.Picture(buy.Transform, GarageIcons.Coin, "Coin").At(AnchorPreset.Left, new Vector2(18f, 0f), new Vector2(30f, 30f));
        // Reuses the text that the button was created with as the price label. Its left inset of
        // 56 keeps it clear of the coin, which ends at 18 + 30 = 48.
        ui.PurchaseAmount_Virtual = buy.GetComponentInChildren<Text>()!;
        ui.PurchaseAmount_Virtual.RectTransform.Stretch(56f, 0f, 16f, 0f);
        ui.PurchaseButton_Virtual = buy;
        ui.PlayerInfoObject = info.GameObject;

        // The bottom row keeps out of the banner's place.
        var row = SafeRows.Bottom(root, "Bottom Row", margin, 64f);
        // The arrows sit 120 to either side of the row's centre. Being 64 wide, they leave 176
        // free between them.
        ui.PreviousPlayer = Arrow(row, GarageIcons.ArrowLeft, selection.SelectPrevious, new Vector2(-120f, 0f), "Previous");
        ui.NextPlayer = Arrow(row, GarageIcons.ArrowRight, selection.SelectNext, new Vector2(120f, 0f), "Next");
        ui.PlayLevel = UIBuilder.Button(row, "PLAY", selection.NextButton, ButtonStyle.Primary).At(AnchorPreset.BottomRight, new Vector2(-margin, 0f), new Vector2(240f, 60f));
        // Leaves through the controller's BackButton. EscapePresses goes on this button and on no
        // other in the row.
        UIBuilder.Button(row, "BACK", selection.BackButton, ButtonStyle.Secondary).At(AnchorPreset.BottomLeft, new Vector2(margin, 0f), new Vector2(170f, UITheme.ButtonHeight))
            .GameObject.AddComponent<EscapePresses>();
        return ui;
    }

    /// <summary>
    /// The corner radius is half of the 64 unit side, which makes the button round.
    /// </summary>
    static Button Arrow(Transform root, Texture icon, Action onClick, Vector2 position, string name)
    {
        var button = UIBuilder.Button(root, "", onClick, ButtonStyle.Secondary, name).At(AnchorPreset.Bottom, position, new Vector2(64f, 64f));
        button.GetComponent<Image>()!.CornerRadius = 32f;
        UIBuilder.Picture(button.Transform, icon, "Icon").At(AnchorPreset.Center, Vector2.Zero, new Vector2(30f, 30f));
        return button;
    }

    /// <summary>Turns the model on show slowly.</summary>
    sealed class Spin : Component
    {
        /// <summary>
        /// Multiplying by the frame time makes the speed independent of the frame rate: 14 degrees
        /// a second is a full turn in about 26 seconds. The axis is the world's vertical, so the
        /// starting angle of 145 does not tilt the turn.
        /// </summary>
        protected override void Update() => Transform.Rotate(Vector3.UnitY, 14f * Time.DeltaTime, Space.World);
    }
}
