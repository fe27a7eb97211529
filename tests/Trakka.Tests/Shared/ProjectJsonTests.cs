/*
 * Checks how a project answer in JSON becomes a Project record, and how broken text is reported.
 * ParseProject throws RecordFormatException, while TryParseProject returns false with the same
 * message, so the two are tested side by side. Project keys match in any letter case; the plain
 * RecordJson reader in the last test matches them exactly.
 */
using Trakka.Records;

namespace Trakka.Tests.Shared;

public sealed class ProjectJsonTests
{
    /// <summary>
    /// Holds a value for each part of the record, plus "ServerOnly", which no record has.
    /// NetworkPriority is JSON inside a string, and ISKey has spaces around it on purpose.
    /// </summary>
    const string FullAnswer = """
        {
          "ProjectConfig": { "IsTestAdsEnabled": true, "IsShowAdsEnabled": true, "IsShowCrossPromoEnabled": false,
                             "IsLogsEnabled": true, "CampaignTypeToRunInProject": 2 },
          "AdPlacements": [ { "IsEnabled": true, "PlacementName": "PauseScreen" } ],
          "AdConfigs": [ {
            "Platform": "Google",
            "ConfigData": { "AdTimer": 12.5, "NetworkPriority": "[1,0]", "BannerSize": 3, "BannerPosition": 2, "MRECPosition": 6 },
            "AdIds": { "ISKey": " key ", "AdmobAppId": "ca-app", "GASecretKey": "s" }
          } ],
          "CampaignsData": [ { "ProjectId": 42, "ProjectName": "Other", "DownloadURL": "https://d", "VideoURL": "https://v" } ],
          "ServerOnly": { "whatever": [1, 2, 3] }
        }
        """;

    [Fact]
    public void Full_answer_fills_every_record_and_ignores_unknown_keys()
    {
        var project = ProjectJson.ParseProject(FullAnswer);

        Assert.NotNull(project.ProjectConfig);
        Assert.True(project.ProjectConfig.IsTestAdsEnabled);
        Assert.False(project.ProjectConfig.IsShowCrossPromoEnabled);
        Assert.Equal(2, project.ProjectConfig.CampaignTypeToRunInProject);
        var placement = Assert.Single(project.AdPlacements!);
        Assert.Equal("PauseScreen", placement.PlacementName);
        var config = Assert.Single(project.AdConfigs!);
        Assert.Equal(12.5f, config.ConfigData!.AdTimer);
        // The priority stays as text at this stage; parsing the project does not decode it.
        Assert.Equal("[1,0]", config.ConfigData.NetworkPriority);
        Assert.Equal(6, config.ConfigData.MRECPosition);
        // Surrounding spaces are kept, so trimming is left to whoever uses the key.
        Assert.Equal(" key ", config.AdIds!.ISKey);
        // AdmobBannerId is not in the answer, so it stays null rather than becoming an empty
        // string.
        Assert.Null(config.AdIds.AdmobBannerId);
        var campaign = Assert.Single(project.CampaignsData!);
        Assert.Equal(42, campaign.ProjectId);
        Assert.Equal("https://v", campaign.VideoURL);
    }

    [Fact]
    public void Keys_match_ignoring_letter_case()
    {
        // Lower, upper and mixed case are tried on both outer and nested keys.
        var project = ProjectJson.ParseProject("""
            { "adplacements": [ { "isenabled": true, "PLACEMENTNAME": "MainMenu" } ],
              "projectConfig": { "ISSHOWADSENABLED": true } }
            """);

        var placement = Assert.Single(project.AdPlacements!);
        Assert.True(placement.IsEnabled);
        Assert.Equal("MainMenu", placement.PlacementName);
        Assert.True(project.ProjectConfig!.IsShowAdsEnabled);
    }

    [Fact]
    public void Missing_keys_stay_at_their_defaults()
    {
        var project = ProjectJson.ParseProject("""{ "AdConfigs": [ { "Platform": "Apple" } ] }""");

        Assert.Null(project.ProjectConfig);
        Assert.Null(project.AdPlacements);
        Assert.Null(project.CampaignsData);
        var config = Assert.Single(project.AdConfigs!);
        Assert.Null(config.ConfigData);
        Assert.Null(config.AdIds);
        // A missing key leaves the same null that a new Project has, so consumers must expect null
        // for absent sections.
        Assert.True(new Project() is { ProjectConfig: null, AdPlacements: null, AdConfigs: null, CampaignsData: null });
    }

    [Fact]
    public void Null_list_entries_are_dropped_so_no_consumer_trips_over_them()
    {
        var project = ProjectJson.ParseProject("""{ "AdConfigs": [ null, { "Platform": "Google" }, null ], "CampaignsData": [ null ] }""");

        Assert.Equal("Google", Assert.Single(project.AdConfigs!).Platform);
        // A list that held nothing but null becomes empty, not null, which differs from a list
        // that is missing.
        Assert.Empty(project.CampaignsData!);
    }

    /// <summary>
    /// The rows run from no text through valid JSON of the wrong shape ("null", "[]") to truncated
    /// text and wrong value types. The last one, 4294967296, is 2 to the power of 32 and does not
    /// fit an int, so it must fail rather than wrap to 0.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("[]")]
    [InlineData("""{ "AdConfigs": [ { "Platform": "Google" } """)]
    [InlineData("""{ "AdConfigs": "Google" }""")]
    [InlineData("""{ "ProjectConfig": { "IsShowAdsEnabled": "yes" } }""")]
    [InlineData("""{ "CampaignsData": [ { "ProjectId": 4294967296 } ] }""")]
    public void Broken_answer_gives_a_clear_failure_and_an_empty_project(string? text)
    {
        var thrown = Assert.Throws<RecordFormatException>(() => ProjectJson.ParseProject(text));
        Assert.Contains("Project record", thrown.Message, StringComparison.Ordinal);

        // The Try form must give the very same message, and a project that is empty but not null,
        // since callers may read its members after a failure.
        Assert.False(ProjectJson.TryParseProject(text, out var project, out var error));
        Assert.Equal(thrown.Message, error);
        Assert.Null(project.AdConfigs);
    }

    [Fact]
    public void Simple_record_reader_matches_keys_exactly()
    {
        // "Detail" does not fill detail, and the unknown "extra" is ignored without an error.
        var error = RecordJson.Read<ErrorResponse>("""{ "Detail": "upper", "extra": 1 }""");
        var message = RecordJson.Read<MessageResponse>("""{ "message": "done", "detail": "ok" }""");

        Assert.Null(error.detail);
        Assert.Equal("done", message.message);
        Assert.Equal("ok", message.detail);
    }
}
