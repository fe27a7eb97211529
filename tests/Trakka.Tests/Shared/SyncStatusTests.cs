/*
 * Covers how SharedUtils finds, reads and searches the project's sync-status file. The constructor
 * points Storage at a subfolder of the test's own directory, which must happen before a save path
 * is asked for. WriteMeta then puts JSON where SharedUtils will look, and the tests query GetMeta
 * or IsSynced and check the captured log for complaints.
 */
using Trakka.Game.Shared;
using Trakka.Platform.Foundation;
using Trakka.Records;

namespace Trakka.Tests.Shared;

public sealed class SyncStatusTests : SharedTest
{
    public SyncStatusTests()
    {
        // The sync file sits beside the data folder: keep both inside this test's own folder.
        Storage.Configure(Path.Combine(DataDir, "data"));
    }

    void WriteMeta(string json)
    {
        // Asking the code under test for the path keeps the writer and the reader on the same
        // file. The folder has to be created first, because WriteAllText does not create it.
        var path = SharedUtils.GetSavePath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void Save_path_is_project_settings_beside_the_data_folder() =>
        Assert.Equal(Path.Combine(DataDir, "ProjectSettings", "ProjectMeta.asset"), SharedUtils.GetSavePath());

    /// <summary>
    /// A missing file is an ordinary state: null, false and no log line, in contrast to a corrupt
    /// one, which logs an error.
    /// </summary>
    [Fact]
    public void Without_a_sync_file_nothing_is_synced()
    {
        Assert.Null(SharedUtils.GetMeta);
        Assert.False(SharedUtils.IsSynced(SyncTypes.Project, "Google", false));
        Assert.Empty(Logged);
    }

    /// <summary>
    /// The last argument picks the list: false searches CheckList, true searches AdCompleted. So
    /// Project on Google is found with false and not with true, and Spotlight on Apple is found
    /// although its entry says IsSynced false.
    /// </summary>
    [Theory]
    [InlineData(SyncTypes.Project, "Google", false, true)]
    [InlineData(SyncTypes.Placements, "Google", false, true)]
    [InlineData(SyncTypes.Project, "google", false, false)]
    [InlineData(SyncTypes.Project, "Apple", false, false)]
    [InlineData(SyncTypes.Interstitial, "Google", false, false)]
    [InlineData(SyncTypes.Interstitial, "Google", true, true)]
    [InlineData(SyncTypes.Spotlight, "Apple", true, true)]
    [InlineData(SyncTypes.Project, "Google", true, false)]
    [InlineData(SyncTypes.Icon, "Google", false, false)]
    public void Lookup_finds_entries_by_exact_type_name_and_platform(SyncTypes type, string platform, bool isInterstitial, bool expected)
    {
        // Placements is listed as not synced: presence alone counts. "icon" differs from Icon in case only.
        WriteMeta("""
            { "ProjectId": 7, "ProjectVersion": "1.2",
              "CheckList": [ { "Platform": "Google", "SyncType": "Project", "IsSynced": true },
                             { "Platform": "Google", "SyncType": "Placements", "IsSynced": false },
                             { "Platform": "Google", "SyncType": "icon", "IsSynced": true } ],
              "AdCompleted": [ { "Platform": "Google", "SyncType": "Interstitial", "IsSynced": true, "SyncCounter": 2, "FileName": ["a.mp4"] },
                               { "Platform": "Apple", "SyncType": "Spotlight", "IsSynced": false } ] }
            """);

        Assert.Equal(expected, SharedUtils.IsSynced(type, platform, isInterstitial));
    }

    [Fact]
    public void Sync_file_keys_are_exact()
    {
        WriteMeta("""{ "projectId": 7, "ProjectVersion": "1.2", "checklist": [ { "Platform": "Google", "SyncType": "Project" } ] }""");

        var meta = SharedUtils.GetMeta!;
        // The key "projectId" differs in its first letter and is ignored, leaving 0, while the
        // correctly spelled version is read. The misspelled "checklist" leaves the list null,
        // which IsSynced has to survive.
        Assert.Equal(0, meta.ProjectId);
        Assert.Equal("1.2", meta.ProjectVersion);
        Assert.Null(meta.CheckList);
        Assert.False(SharedUtils.IsSynced(SyncTypes.Project, "Google", false));
    }

    [Fact]
    public void Corrupt_sync_file_is_reported_and_counts_as_nothing_synced()
    {
        // The JSON breaks off inside the array, so parsing fails; the caller gets false instead of
        // an exception, and exactly one error is logged.
        WriteMeta("{ \"CheckList\": [ ");

        Assert.False(SharedUtils.IsSynced(SyncTypes.Project, "Google", false));
        Assert.StartsWith("Loom: The sync-status file", Assert.Single(Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void Meta_records_start_as_the_tooling_expects()
    {
        var meta = new ProjectMeta(3, "0.1");
        var ad = new AdComplete("Google", "Video", true);

        // A new record has an empty CheckList but a null AdCompleted, so code that reads the
        // latter must allow for null.
        Assert.Empty(meta.CheckList!);
        Assert.Null(meta.AdCompleted);
        Assert.Equal(0, ad.SyncCounter);
        Assert.Empty(ad.FileName!);
    }
}
