/*
 * Exercises the static SharedUtils helpers: log lines with their prefixes, the search for error
 * words in server replies, the bundle id check, the default project identity and the store links.
 * Their settings, such as EnableLogs, Platform and GooglePlayUrl, are static, and the SharedTest
 * base resets SharedUtils around each test so that one test's changes don't reach the next.
 * Logging tests call a helper and then read what the engine test base has captured. The link test
 * also swaps the static Links.Opener for a recorder and has to put the old one back itself.
 */
using Trakka.Game.Shared;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;
using Trakka.Records;

namespace Trakka.Tests.Shared;

public sealed class SharedUtilsTests : SharedTest
{
    /// <summary>
    /// The value 7 is outside the named sources and gets no prefix, rather than a number or an
    /// exception. The two rows with logs off show that errors are still written, with the same
    /// prefix as before.
    /// </summary>
    [Theory]
    [InlineData(true, MessageSource.Loom, MessageTypes.Info, LogLevel.Info, "Loom: hello")]
    [InlineData(true, MessageSource.Medley, MessageTypes.Warning, LogLevel.Warning, "Medley: hello")]
    [InlineData(true, MessageSource.TamberAds, MessageTypes.Error, LogLevel.Error, "TamberAds: hello")]
    [InlineData(true, (MessageSource)7, MessageTypes.Info, LogLevel.Info, "hello")]
    [InlineData(false, MessageSource.Medley, MessageTypes.Error, LogLevel.Error, "Medley: hello")]
    [InlineData(false, (MessageSource)7, MessageTypes.Error, LogLevel.Error, "hello")]
    public void Log_prefixes_by_source_at_the_given_level(bool enableLogs, MessageSource source, MessageTypes type, LogLevel level, string expected)
    {
        SharedUtils.EnableLogs = enableLogs;

        SharedUtils.Log("hello", source, type);

        var entry = Assert.Single(Logged);
        Assert.Equal(level, entry.Level);
        Assert.Equal(expected, entry.Message);
    }

    [Theory]
    [InlineData(MessageTypes.Info)]
    [InlineData(MessageTypes.Warning)]
    public void Log_with_logs_off_drops_everything_but_errors(MessageTypes type)
    {
        SharedUtils.EnableLogs = false;

        SharedUtils.Log("hello", MessageSource.Medley, type);
        // With logs off, a null text must pass without an exception and without an entry.
        SharedUtils.Log(null!, MessageSource.Loom, type);

        Assert.Empty(Logged);
    }

    /// <summary>
    /// Unlike Log, the ShowError methods obey EnableLogs like the others, and even errors and
    /// warnings come out at Info level. The level therefore can't be used to pick these lines out
    /// of the log.
    /// </summary>
    [Fact]
    public void Show_lines_are_informational_and_all_silent_while_logs_are_off()
    {
        SharedUtils.ShowMessage_Medley("a");
        SharedUtils.ShowWarning_Medley("b");
        SharedUtils.ShowError_Medley("c");
        SharedUtils.ShowMessage_Loom("d");
        SharedUtils.ShowWarning_Loom("e");
        SharedUtils.ShowError_Loom("f");
        SharedUtils.EnableLogs = false;
        SharedUtils.ShowError_Loom("not written");
        SharedUtils.ShowError_Medley("not written");

        Assert.All(Logged, e => Assert.Equal(LogLevel.Info, e.Level));
        // Only the six lines written before the switch remain, in call order. The Medley methods
        // print the prefix Brisca here, where Log prints Medley.
        Assert.Equal(["Brisca: a", "Brisca: b", "Brisca: c", "Loom: d", "Loom: e", "Loom: f"], Messages(LogLevel.Info));
    }

    /// <summary>
    /// The ignore flag reaches only the Loom check: with it set, "Upload FAILED" is no error there,
    /// while the not found, mismatch and invalid rows still are. The Medley check has no such flag
    /// and reports the same text. Null and empty replies count as no error.
    /// </summary>
    [Theory]
    [InlineData("Upload FAILED", true, false, true)]
    [InlineData("Upload FAILED", false, true, true)]
    [InlineData("Sorry, project not found", true, true, true)]
    [InlineData("Signature Mismatch", true, true, true)]
    [InlineData("INVALID bundle", true, true, true)]
    [InlineData("Project synced", false, false, false)]
    [InlineData("", false, false, false)]
    [InlineData(null, false, false, false)]
    public void Error_words_are_found_in_any_letter_case(string? query, bool ignore, bool loom, bool medley)
    {
        Assert.Equal(loom, SharedUtils.HasError_Loom(query, ignore));
        Assert.Equal(medley, SharedUtils.HasError_Medley(query));
    }

    /// <summary>
    /// The match is case-sensitive, so com.CAVREL fails for Cavrel. An id need not hold the enum's
    /// own name: wendlecrest passes for Alvio and orbitquarry for Brenko. The empty check comes
    /// before the brand check, so null with the unknown brand 8 still reports an empty id, while a
    /// filled id with that brand fails without a message.
    /// </summary>
    [Theory]
    [InlineData("com.cavrel.racing", Brands.Cavrel, true, "")]
    [InlineData("com.CAVREL.racing", Brands.Cavrel, false, "Please choose correct Brand for this project !")]
    [InlineData("com.alvio.racing", Brands.Cavrel, false, "Please choose correct Brand for this project !")]
    [InlineData("com.wendlecrest.racing", Brands.Alvio, true, "")]
    [InlineData("com.orbitquarry.racing", Brands.Brenko, true, "")]
    [InlineData("com.orbitquarry.racing", Brands.Alvio, false, "Please choose correct Brand for this project !")]
    [InlineData("com.hollin.racing", Brands.Hollin, true, "")]
    [InlineData("", Brands.Alvio, false, "Bundle Identifier is empty !")]
    [InlineData(null, (Brands)8, false, "Bundle Identifier is empty !")]
    [InlineData("com.alvio.racing", (Brands)8, false, "")]
    public void Bundle_id_must_carry_the_brand_name(string? bundleId, Brands brand, bool valid, string message) =>
        Assert.Equal((valid, message), SharedUtils.IsBundleIdValid(bundleId, brand));

    [Fact]
    public void Identity_starts_unassigned_with_its_defaults()
    {
        Assert.Equal(-1, SharedUtils.GetProjectId);
        Assert.Equal(Platforms.Google, SharedUtils.GetCurrentPlatform());
        Assert.Equal(Brands.Alvio, SharedUtils.Brand);
        Assert.Equal(ProjectCategory.Action, SharedUtils.Category);
        Assert.Equal(Orientation.Landscape, SharedUtils.GameOrientation);
        Assert.True(SharedUtils.EnableLogs && SharedUtils.TestAds);
        // Only emptiness makes a string invalid; a single space passes.
        Assert.True(SharedUtils.IsStringValid(" "));
        Assert.False(SharedUtils.IsStringValid(""));
    }

    /// <summary>
    /// Without escaping, "a&amp;b=c d" would end the id at "a" and add a second query parameter b.
    /// In the Apple row the slashes become %2F, so the ".." can't act as a path step.
    /// </summary>
    [Theory]
    [InlineData(Platforms.Google, "com.tg.racer", "https://play.google.com/store/apps/details?id=com.tg.racer")]
    [InlineData(Platforms.Amazon, "com.tg.racer", "https://www.amazon.com/gp/mas/dl/android?p=com.tg.racer")]
    [InlineData(Platforms.Apple, "123456", "itms-apps://apps.apple.com/app/id123456")]
    [InlineData(Platforms.Google, "a&b=c d", "https://play.google.com/store/apps/details?id=a%26b%3Dc%20d")]
    [InlineData(Platforms.Apple, "1/../x?y", "itms-apps://apps.apple.com/app/id1%2F..%2Fx%3Fy")]
    public void Store_page_escapes_the_app_id(Platforms platform, string appId, string expected) =>
        Assert.Equal(expected, SharedUtils.StoreUrl(platform, appId));

    [Fact]
    public void Open_app_url_uses_the_build_platform_and_the_configured_host()
    {
        var opener = new RecordingOpener();
        var previous = Links.Opener;
        Links.Opener = opener;
        try
        {
            // The trailing slash of the configured host must not be doubled when the path is
            // joined on.
            SharedUtils.GooglePlayUrl = "https://store.test/";
            SharedUtils.OpenAppURL("com.tg.racer");
            SharedUtils.Platform = Platforms.UDP;
            SharedUtils.OpenAppURL("com.tg.racer");
            SharedUtils.Platform = Platforms.Apple;
            SharedUtils.OpenAppURL("123");
        }
        finally
        {
            // The opener is shared by the whole process, so it is put back even if a call above
            // throws.
            Links.Opener = previous;
        }

        // The desktop opener takes web links only: the App Store scheme is refused with a warning.
        Assert.Equal(["https://store.test/store/apps/details?id=com.tg.racer"], opener.Opened);
        // Three calls give one opened address and one warning. The warning belongs to the Apple
        // link, so the UDP call neither opens nor logs anything.
        Assert.Single(Messages(LogLevel.Warning));
    }

    sealed class RecordingOpener : ILinkOpener
    {
        public List<string> Opened { get; } = [];

        /// <summary>
        /// Accepts any address and reports success, so a link missing from Opened was held back
        /// before it reached the opener. AbsoluteUri keeps the percent escapes for comparison.
        /// </summary>
        public bool Open(Uri uri)
        {
            Opened.Add(uri.AbsoluteUri);
            return true;
        }
    }
}
