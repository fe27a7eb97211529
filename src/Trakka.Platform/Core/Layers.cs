namespace Trakka.Platform.Core;

/// <summary>
/// The 32 named layers of the world. The engine's own layers come first; the game names the rest
/// with <see cref="Define"/> (for example "Ground" and "IgnoreCollision").
/// </summary>
public static class Layers
{
    /// <summary>Layer of every new object.</summary>
    public const int Default = 0;

    /// <summary>Objects that ray casts skip by default.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Water surfaces.</summary>
    public const int Water = 4;

    /// <summary>Screen widgets.</summary>
    public const int UI = 5;

    static readonly string?[] names = new string?[32];

    static Layers() => ResetNames();

    static void ResetNames()
    {
        Array.Clear(names);
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
    }

    /// <summary>Gives layer <paramref name="index"/> a name (indices 0..31).</summary>
    public static void Define(int index, string name)
    {
        if (index is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(index), index, "Layers are numbered 0 to 31.");
        lock (names)
            names[index] = name;
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (names)
            return Array.IndexOf(names, name);
    }

    /// <summary>The name of a layer, or an empty text.</summary>
    public static string LayerToName(int index) => index is >= 0 and <= 31 ? names[index] ?? "" : "";

    /// <summary>A mask with the bits of the named layers (unknown names are left out).</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The mask of every layer.</summary>
    public const int All = ~0;

    /// <summary>The mask that ray casts use by default: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
}
