namespace Trakka.Records;

/// <summary>
/// Arrays as JSON: an array travels wrapped in an object whose single key "Data" holds it, read and
/// written with the simple record reader (<see cref="RecordJson"/>, exact keys).
/// </summary>
public static class JsonHelper
{
    /// <summary>The array under "Data" in <paramref name="json"/>; empty when the key is missing or null. A text that is not such an object gives a <see cref="RecordFormatException"/>.</summary>
    public static T[] FromJson<T>(string? json) => RecordJson.Read<Wrapper<T>>(json).Data ?? [];

    /// <summary>Writes <paramref name="array"/> as {"Data":[...]}.</summary>
    public static string ToJson<T>(T[]? array) => ToJson(array, prettyPrint: false);

    /// <summary>Writes <paramref name="array"/> as {"Data":[...]}, indented when <paramref name="prettyPrint"/> is set.</summary>
    public static string ToJson<T>(T[]? array, bool prettyPrint) => RecordJson.Write(new Wrapper<T> { Data = array }, prettyPrint);

    sealed class Wrapper<T>
    {
        public T[]? Data;
    }
}
