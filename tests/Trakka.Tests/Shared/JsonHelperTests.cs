/*
 * Covers the JSON wrapper that carries an array under a "Data" key, from writing it to reading it
 * back and to input that lacks it.
 */
using Trakka.Records;

namespace Trakka.Tests.Shared;

public sealed class JsonHelperTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Array_round_trips_through_the_data_wrapper(bool prettyPrint)
    {
        ProjectComplete[] steps = [new("Google", "Project", true), new("Apple", "Icon", false)];

        var json = JsonHelper.ToJson(steps, prettyPrint);
        var read = JsonHelper.FromJson<ProjectComplete>(json);

        // Pretty printing must use a bare "\n" and two spaces on every platform.
        Assert.StartsWith(prettyPrint ? "{\n  \"Data\": [" : "{\"Data\":[", json, StringComparison.Ordinal);
        Assert.Equal(2, read.Length);
        Assert.Equal(("Apple", "Icon", false), (read[1].Platform, read[1].SyncType, read[1].IsSynced));
        Assert.Equal(JsonHelper.ToJson(steps), JsonHelper.ToJson(read));
    }

    [Fact]
    public void Data_key_is_exact_and_a_missing_array_reads_as_empty()
    {
        // Lower-case "data" is not the key, so its entry is ignored.
        Assert.Empty(JsonHelper.FromJson<ProjectComplete>("""{ "data": [ { "Platform": "Google" } ] }"""));
        Assert.Empty(JsonHelper.FromJson<int>("""{ "Data": null }"""));
        Assert.Equal([3, 1], JsonHelper.FromJson<int>("""{ "Data": [3, 1] }"""));
        // A bare array is an error, not an empty result.
        Assert.Throws<RecordFormatException>(() => JsonHelper.FromJson<int>("[3, 1]"));
    }
}
