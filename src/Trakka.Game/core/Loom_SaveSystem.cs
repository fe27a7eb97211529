using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Trakka.Game.Shared;
using Trakka.Platform.Foundation;

namespace Trakka.Game.Core;

/// <summary>
/// Keeps <see cref="SaveData.Instance"/> in "SaveData.sav" in the data folder: the record's JSON
/// text, every UTF-16 code unit XOR-ed with the save key, stored as WTF-8 (see <see cref="Wtf8"/>).
/// An older plain JSON file, "SavedGame.json", is converted once.
/// </summary>
public static class Loom_SaveSystem
{
    public const string SaveFileName = "SaveData.sav";
    public const string LegacySaveFileName = "SavedGame.json";

    // The save key comes from these two numbers: every save file ever written depends on them,
    // so they must never change. DefaultKeySeed stands in while no project id is assigned;
    // ProjectIdMask is combined with an assigned id.
    const int DefaultKeySeed = 0x2C6B_91E5;
    const int ProjectIdMask = 0xA7;

    // Set when the save file exists but could not be read (not bad content: permissions, a lock),
    // or is damaged and could not be set aside. It is then left alone for the rest of the run
    // instead of being replaced by defaults: it may be the only copy of the player's progress.
    static bool keepUnreadableFile;

    /// <summary>
    /// Fills <see cref="SaveData.Instance"/> (made first if absent) from the save files, and writes the save file.
    /// A save file that holds no readable record is not deleted: it is kept beside the new one as
    /// "SaveData.sav.damaged" (the newest few copies are kept), so that the player's progress can still be got back.
    /// </summary>
    public static void LoadProgress()
    {
        var record = SaveData.Instance ??= new SaveData();
        keepUnreadableFile = false;

        if (File.Exists(GetLegacySavePath()) && TryConvertLegacyFile(record))
            return;

        var path = GetSavePath();
        var loaded = StoredFile.Load(path, "save file", bytes =>
        {
            var json = EncryptDecryptData(Wtf8.Decode(bytes));
            SaveDataJson.Check(json);
            return json;
        }, fallback: null);
        switch (loaded.Status)
        {
            case StoredFileStatus.Loaded:
                SaveDataJson.Fill(record, loaded.Value!);
                Info("Game save file successfully loaded from: " + path);
                return;
            case StoredFileStatus.Unreadable:
                keepUnreadableFile = true;
                Error($"Game save file could not be read ({loaded.Problem}); it is kept as it is and progress of this run will not be saved: {path}");
                return;
            case StoredFileStatus.Damaged:
                Error("Game save file is invalid or has been modified !");
                if (loaded.KeptAs == null)
                {
                    // The only copy of the player's progress is not written over.
                    keepUnreadableFile = true;
                    Error($"Game save file is kept as it is ({loaded.Problem}) and progress of this run will not be saved: {path}");
                    return;
                }
                Error($"Keeping the damaged save file as {Path.GetFileName(loaded.KeptAs)} ({loaded.Problem}) and resetting !");
                break;
        }
        SaveProgress();
    }

    /// <summary>Writes <see cref="SaveData.Instance"/> to the save file, replacing it whole. Failures are logged, never thrown.</summary>
    public static void SaveProgress() => TrySave();

    /// <summary>Deletes the save file if there is one; the record in memory does not change.</summary>
    public static void DeleteProgress() => TryDelete(GetSavePath());

    /// <summary>Scrambles or unscrambles <paramref name="text"/>: each code unit XOR the save key's low 16 bits.</summary>
    public static string EncryptDecryptData(string text)
    {
        var key = (char)(GetIntegerValue() & 0xFFFF);
        return string.Create(text.Length, (text, key), static (units, state) =>
        {
            for (var i = 0; i < units.Length; i++)
                units[i] = (char)(state.text[i] ^ state.key);
        });
    }

    /// <summary>The save key, derived from <see cref="SharedUtils.ProjectID"/> by SHA-256.</summary>
    public static int GetIntegerValue()
    {
        var projectId = SharedUtils.ProjectID;
        var seed = projectId == -1 ? DefaultKeySeed : projectId ^ ProjectIdMask;
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(seed.ToString(CultureInfo.InvariantCulture)));
        var value = BinaryPrimitives.ReadInt32LittleEndian(digest);
        return value == int.MinValue ? value : Math.Abs(value);
    }

    public static string GetSavePath() => Storage.PathOf(SaveFileName);

    public static string GetLegacySavePath() => Storage.PathOf(LegacySaveFileName);

    /// <summary>Drops the record and this run's state, as at the start of a run.</summary>
    internal static void ResetForTests()
    {
        SaveData.Instance = null;
        keepUnreadableFile = false;
    }

    // Fills the record from the legacy file and writes it as the save file, then removes the
    // legacy file. Answers false when the legacy file holds no readable record: it is then set
    // aside (kept for inspection) or, when it cannot be read at all, left; the normal save file is
    // loaded instead.
    static bool TryConvertLegacyFile(SaveData record)
    {
        var legacyPath = GetLegacySavePath();
        var loaded = StoredFile.Load(legacyPath, "legacy save file", bytes =>
        {
            var json = StoredFile.DecodeUtf8(bytes);
            SaveDataJson.Check(json);
            return json;
        }, fallback: null);
        if (!loaded.IsLoaded)
        {
            if (loaded.Status != StoredFileStatus.Missing)
                Error($"Legacy save file holds no readable save record ({loaded.Problem}); it is kept as: {loaded.KeptAs ?? legacyPath}");
            return false;
        }
        SaveDataJson.Fill(record, loaded.Value!);

        // The legacy file goes only once its content is safely in the save file.
        if (!TrySave())
        {
            Error("Legacy save file is kept until it can be converted: " + legacyPath);
            return true;
        }
        TryDelete(legacyPath);
        Info("Legacy save file loaded and converted to new format.");
        return true;
    }

    static bool TrySave()
    {
        var path = GetSavePath();
        var record = SaveData.Instance;
        if (record == null)
        {
            Error("Game save file not saved: there is no save record yet.");
            return false;
        }
        if (keepUnreadableFile)
        {
            Error("Game save file not saved: it could not be read at start-up and is kept as it is: " + path);
            return false;
        }
        if (!Storage.IsWritable)
        {
            Error("Game save file cannot be saved, the data folder is not writable; progress is kept for this run only: " + path);
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, Wtf8.Encode(EncryptDecryptData(SaveDataJson.Write(record))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"Game save file could not be saved ({e.Message}): {path}");
            return false;
        }
        Info("Game save file successfully saved at: " + path);
        return true;
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"Cannot delete {path}: {e.Message}");
        }
    }

    static void Info(string message) => SharedUtils.Log(message, MessageSource.Loom, MessageTypes.Info);

    static void Error(string message) => SharedUtils.Log(message, MessageSource.Loom, MessageTypes.Error);
}
