/*
 * Checks how loosely typed config values become typed ones: placement names, network priority
 * lists and platform slots. Bad input never throws in these cases; it gives MainMenu, an empty
 * list or an empty slot. The priority tests also read the log through Messages, because a
 * malformed list must leave exactly one error there.
 */
using Trakka.Game.Shared;
using Trakka.Platform.Foundation;
using Trakka.Records;

namespace Trakka.Tests.Shared;

public sealed class ConfigLookupTests : SharedTest
{
    /// <summary>
    /// Plain enum parsing would also accept "99" and the comma list, so these rows hold the lookup
    /// to defined members. Names must match in case: "pausescreen" falls back to MainMenu.
    /// </summary>
    [Theory]
    [InlineData("PauseScreen", PlacementNames.PauseScreen)]
    [InlineData("ModeSelection", PlacementNames.ModeSelection)]
    [InlineData("4", PlacementNames.PauseScreen)]
    [InlineData("7", PlacementNames.ModeSelection)]
    [InlineData("pausescreen", PlacementNames.MainMenu)]
    [InlineData("ShopScreen", PlacementNames.MainMenu)]
    [InlineData("99", PlacementNames.MainMenu)]
    [InlineData("LevelSelection,PlayerSelection", PlacementNames.MainMenu)]
    [InlineData("", PlacementNames.MainMenu)]
    [InlineData(null, PlacementNames.MainMenu)]
    public void Placement_name_parses_exact_names_and_member_numbers_else_main_menu(string? name, PlacementNames expected) =>
        Assert.Equal(expected, ConfigLookup.ParsePlacementName(name));

    /// <summary>
    /// Entries may be numbers (0 is ADMOB, 1 is IRONSOURCE) or names in any letter case, and their
    /// order is kept. An empty array is valid and logs no error.
    /// </summary>
    [Theory]
    [InlineData("[1,0]", new[] { Networks.IRONSOURCE, Networks.ADMOB })]
    [InlineData("[0]", new[] { Networks.ADMOB })]
    [InlineData("[]", new Networks[0])]
    [InlineData(" [ \"ironsource\", \"ADMOB\" ] ", new[] { Networks.IRONSOURCE, Networks.ADMOB })]
    [InlineData("[\"AdMob\", 1]", new[] { Networks.ADMOB, Networks.IRONSOURCE })]
    public void Network_priority_decodes_in_waterfall_order(string text, Networks[] expected)
    {
        Assert.True(ConfigLookup.TryDecodeNetworkPriority(text, out var networks));
        Assert.Equal(expected, networks);
        Assert.Empty(Messages(LogLevel.Error));
    }

    /// <summary>
    /// One bad entry spoils the whole list: "[0, null]" gives nothing, not ADMOB alone.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[0,")]
    [InlineData("0")]
    [InlineData("{\"0\":1}")]
    [InlineData("[2]")]
    [InlineData("[0.5]")]
    [InlineData("[\"UNITY\"]")]
    [InlineData("[0, null]")]
    public void Malformed_network_priority_gives_an_empty_list_and_an_error_even_with_logs_off(string? text)
    {
        // Turning logs off must not silence the error.
        SharedUtils.EnableLogs = false;

        Assert.False(ConfigLookup.TryDecodeNetworkPriority(text, out var networks));
        Assert.Empty(networks);
        var line = Assert.Single(Messages(LogLevel.Error));
        Assert.StartsWith("Medley: Network priority", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Platform_slots_take_exact_names_only_and_the_last_entry_wins()
    {
        AdConfig Config(string? platform) => new() { Platform = platform };
        var firstGoogle = Config("Google");
        var lastGoogle = Config("Google");
        var apple = Config("Apple");

        // The last "Google" replaces the first, null entries are skipped, and lower-case names
        // fill no slot.
        var slots = AdConfigSlots.From([firstGoogle, Config("google"), Config("UDP"), apple, null, Config(null), lastGoogle, Config("amazon")]);

        Assert.Same(lastGoogle, slots.Google);
        Assert.Same(apple, slots.For(Platforms.Apple));
        Assert.Null(slots.Amazon);
        // UDP is a defined platform but has no slot, so even its exact name is dropped.
        Assert.Null(slots.For(Platforms.UDP));
        Assert.Null(ConfigLookup.SlotOf(Config("google")));
        Assert.Null(ConfigLookup.SlotOf(Config("UDP")));
        Assert.Null(AdConfigSlots.From(null).Google);
    }
}
