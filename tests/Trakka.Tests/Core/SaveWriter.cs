using Trakka.Content.Settings;
using Trakka.Game.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Core;

/// <summary>
/// A child process that saves without pause, as the game does, so that a test can kill it in the
/// middle of a save: it loads the save of <c>folder</c> the way the game starts, then adds one coin
/// and one preference change at a time, saving each, and prints the coin count once each save is done.
/// </summary>
public static class SaveWriter
{
    public const string Command = "save-writer";

    /// <summary>The preference the writer counts up beside the coins.</summary>
    public const string PreferenceKey = "SaveWriter.Count";

    public static int Run(string folder)
    {
        Log.ConsoleEnabled = false;
        Storage.Configure(folder);
        SettingsCatalog.Register();
        var record = GameManager.LoadSaveRecord();
        Console.Out.WriteLine("ready " + record.Coins);
        Console.Out.Flush();
        while (true)
        {
            Preferences.SetInt(PreferenceKey, record.Coins + 1);
            Preferences.Save();
            record.AddCoins(1);
            Console.Out.WriteLine(record.Coins);
            Console.Out.Flush();
        }
    }
}
