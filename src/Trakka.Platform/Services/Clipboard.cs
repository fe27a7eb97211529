using System.Diagnostics.CodeAnalysis;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Services;

/// <summary>Where clipboard text goes: the window host puts the desktop's clipboard here.</summary>
public interface IClipboardBackend
{
    /// <summary>The text on the clipboard, or null when it holds none.</summary>
    string? GetText();

    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the clipboard refused it.</summary>
    bool SetText(string text);
}

/// <summary>
/// The clipboard. In a window it is the desktop's; without one (headless runs, tests) it is a
/// clipboard of the process's own, kept in memory.
/// </summary>
public static class Clipboard
{
    static readonly MemoryClipboard memory = new();

    /// <summary>The clipboard in use; null puts the in-memory one back.</summary>
    [AllowNull]
    public static IClipboardBackend Backend
    {
        get => backend;
        set => backend = value ?? memory;
    }

    static IClipboardBackend backend = memory;

    /// <summary>The text on the clipboard, or null.</summary>
    public static string? GetText()
    {
        try
        {
            return backend.GetText();
        }
        catch (Exception e)
        {
            Log.Warning($"The clipboard could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard; false when that failed.</summary>
    public static bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return backend.SetText(text);
        }
        catch (Exception e)
        {
            Log.Warning($"The clipboard could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The in-memory clipboard, emptied (tests).</summary>
    internal static void ResetForTests()
    {
        memory.Clear();
        backend = memory;
    }

    sealed class MemoryClipboard : IClipboardBackend
    {
        string? text;

        public string? GetText() => text;

        public bool SetText(string value)
        {
            text = value;
            return true;
        }

        public void Clear() => text = null;
    }
}
