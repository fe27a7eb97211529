/*
 * Builds the coin store once and hands out that same store afterwards. Ensure returns the current
 * Loom_StoreManager if there is one; otherwise it lays out the canvas, the card, the balances and
 * the item row, then gives the new manager references to them. ItemTemplate supplies the card
 * design and GarageOffers the items to sell, while the manager holds both along with the row they
 * belong in. The panel starts hidden, so a caller that wants the store on screen still has to open
 * it.
 */
using System.Numerics;
using Trakka.Content.Career;
using Trakka.Game.Career;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Scenes;

/// <summary>
/// The coin store's panel: a modal card with both balances and one card per item, on a canvas of
/// its own that lives for the whole run (made by the first screen that offers the store).
/// </summary>
public static class StoreScreen
{
    /// <summary>Sorting order of the store: above the screens and banners (150), below the fades (250), ads and dialogs.</summary>
    public const int SortingOrder = 200;

    /// <summary>The run's store, made when there is none yet.</summary>
    public static Loom_StoreManager Ensure()
    {
        // Screens may call this repeatedly: while Instance is set, no second canvas is made.
        if (Loom_StoreManager.Instance is { } existing)
            return existing;

        var canvas = UIBuilder.Canvas("Store", SortingOrder);
        var storeObject = canvas.GameObject;
        // The panel is the canvas's child, so the store object itself stays active (and alive) when it closes.
        var panel = UIBuilder.Node(canvas.Transform, "Store Panel");
        // Unlike the decorative panels, the scrim keeps its RaycastTarget, so presses beside the
        // card do not fall through to the screen below.
        UIBuilder.Panel(panel.Transform, "Scrim", UITheme.Scrim, 0f);
        var card = UIBuilder.Panel(panel.Transform, "Store Card", Color.FromHex("#141924F5"), 18f).At(AnchorPreset.Center, Vector2.Zero, new Vector2(1000f, 560f));
        card.OutlineColor = UITheme.PanelOutline;
        card.OutlineThickness = 1f;
        var title = UIBuilder.Label(card.Transform, "STORE", UITheme.TitleSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(36f, 24f), new Vector2(300f, 52f));
        title.Bold = true;
        UIBuilder.Panel(card.Transform, "Accent", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(38f, 78f), new Vector2(64f, 4f)).RaycastTarget = false;

        // Each balance is 170 wide, so measured from the card's right edge Gems spans 96 to 266
        // and Coins 276 to 446, with 10 between them.
        var coins = Balance(card.Transform, GarageIcons.Coin, new Vector2(-276f, 30f), "Coins");
        var gems = Balance(card.Transform, GarageIcons.Gem, new Vector2(-96f, 30f), "Gems");

        // The width fits four item cards exactly: 4 × 220 + 3 × 16 = 928. Change it together with
        // the template's width or the spacing.
        var row = UIBuilder.Node(card.Transform, "Items").Place(AnchorPreset.Top, new Vector2(0f, 118f), new Vector2(928f, 330f));
        var layout = row.GameObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 16f;
        // The layout only positions the cards; they keep the size set in the template.
        layout.ControlSize = false;

        var store = storeObject.AddComponent<Loom_StoreManager>();
        store.StorePanel = panel.GameObject;
        store.Coins = coins;
        store.Gems = gems;
        store.VirtualButtonContainer = row.Transform;
        store.VirtualButtonTemplate = ItemTemplate();
        store.VirtualItems = GarageOffers.StoreItems();

        // Made after the store component because the button binds straight to its CloseStore
        // method.
        UIBuilder.Button(card.Transform, "CLOSE", store.CloseStore, ButtonStyle.Secondary).At(AnchorPreset.BottomRight, new Vector2(-36f, -28f), new Vector2(180f, UITheme.ButtonHeight));
        var note = UIBuilder.Label(card.Transform, "Coins come from races: every finish pays by position.", UITheme.CaptionSize, TextAlignment.Left, "Note").At(AnchorPreset.BottomLeft, new Vector2(36f, -44f), new Vector2(600f, 24f));
        note.Color = UITheme.TextMuted;
        // Hides the panel only, as the manager sits on the canvas object and must stay active.
        panel.GameObject.SetActive(false);
        return store;
    }

    /// <summary>
    /// Returns the amount label rather than the panel, because the number is the part the manager
    /// has to update; it reads 0 until then.
    /// </summary>
    static Text Balance(Transform card, Texture icon, Vector2 position, string name)
    {
        var pill = UIBuilder.Panel(card, name, Color.FromHex("#0A0D13CC"), 22f).At(AnchorPreset.TopRight, position, new Vector2(170f, 44f));
        pill.RaycastTarget = false;
        UIBuilder.Picture(pill.Transform, icon, "Icon").At(AnchorPreset.Left, new Vector2(8f, 0f), new Vector2(30f, 30f));
        // The left inset of 44 clears the icon, which ends at 8 + 30 = 38.
        var amount = UIBuilder.Label(pill.Transform, "0", UITheme.BodySize, TextAlignment.Right, "Amount").Fill(44f, 0f, 16f, 0f);
        amount.Bold = true;
        return amount;
    }

    /// <summary>The card of one item: icon, what it gives, name, description and a price button.</summary>
    static GameObject ItemTemplate()
    {
        var template = GameObject.CreateTemplate("Store Item");
        var rect = template.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(220f, 330f);
        // Repeats the 220 of the SizeDelta above for the layout; keep the two equal.
        template.AddComponent<LayoutElement>().PreferredWidth = 220f;
        var background = template.AddComponent<Image>();
        background.Color = Color.FromHex("#1E2533");
        background.CornerRadius = 14f;
        background.OutlineColor = UITheme.PanelOutline;
        background.OutlineThickness = 1f;

        // A corner radius of 60 on a 120 square turns the panel into a circle.
        var glow = UIBuilder.Panel(template.Transform, "Glow", Color.FromHex("#FFFFFF10"), 60f).At(AnchorPreset.Top, new Vector2(0f, 22f), new Vector2(120f, 120f));
        glow.RaycastTarget = false;
        var icon = UIBuilder.Picture(template.Transform, null, "Icon").At(AnchorPreset.Top, new Vector2(0f, 26f), new Vector2(96f, 96f));
        // What the purchase gives, in its currency: "+800" beside a coin.
        var gives = UIBuilder.Node(template.Transform, "Gives").Place(AnchorPreset.Top, new Vector2(0f, 128f), new Vector2(200f, 34f));
        // The icon ends at 38 + 28 = 66, so the amount beside it starts at 74.
        var givesIcon = UIBuilder.Picture(gives.Transform, null, "Gives Icon").At(AnchorPreset.Left, new Vector2(38f, 0f), new Vector2(28f, 28f));
        var givesAmount = UIBuilder.Label(gives.Transform, "", UITheme.HeadingSize, TextAlignment.Left, "Gives Amount").Fill(74f, 0f, 8f, 0f);
        givesAmount.Bold = true;
        givesAmount.Color = UITheme.Warning;
        var name = UIBuilder.Label(template.Transform, "", UITheme.BodySize, TextAlignment.Center, "Name").At(AnchorPreset.Top, new Vector2(0f, 166f), new Vector2(200f, 28f));
        name.Bold = true;
        // Ends at 198 + 48 = 246. The buy button's top edge is at 330 - 16 - 52 = 262, which
        // leaves 16 for a longer text to come close but not touch.
        var description = UIBuilder.Label(template.Transform, "", UITheme.CaptionSize, TextAlignment.Top, "Description").At(AnchorPreset.Top, new Vector2(0f, 198f), new Vector2(190f, 48f));
        description.Wrap = true;
        description.Color = UITheme.TextMuted;

        // Has no action or caption yet; the button is handed to Loom_StoreButton below, together
        // with its price label.
        var buy = UIBuilder.Button(template.Transform, "", null, ButtonStyle.Primary, "Buy").At(AnchorPreset.Bottom, new Vector2(0f, -16f), new Vector2(188f, 52f));
        var priceIcon = UIBuilder.Picture(buy.Transform, null, "Price Icon").At(AnchorPreset.Left, new Vector2(18f, 0f), new Vector2(28f, 28f));
        // Reuses the button's own caption as the price, then insets it by 50 to clear the currency
        // icon, which ends at 18 + 28 = 46.
        var price = buy.GetComponentInChildren<Text>()!;
        price.RectTransform.Stretch(50f, 0f, 16f, 0f);

        var storeButton = template.AddComponent<Loom_StoreButton>();
        storeButton.button = buy;
        storeButton.coinIcon = GarageIcons.Coin;
        storeButton.gemIcon = GarageIcons.Gem;
        storeButton.UIReferences = new Loom_StoreButton.ButtonUI
        {
            Name = name, Icon = icon, Price = price, Description = description, PriceIcon = priceIcon, Gives = givesAmount, GivesIcon = givesIcon,
        };
        return template;
    }
}
