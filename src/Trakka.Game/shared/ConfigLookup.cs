using System.Globalization;
using System.Text.Json;
using Trakka.Records;

namespace Trakka.Game.Shared;

/// <summary>How the boot flow and the mediation settings turn the server's texts into the game's values.</summary>
public static class ConfigLookup
{
    /// <summary>
    /// A placement name from the server: a <see cref="PlacementNames"/> member name (exact case) or a
    /// member's decimal value. Anything else, including a number that names no member, is <see cref="PlacementNames.MainMenu"/>.
    /// </summary>
    public static PlacementNames ParsePlacementName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return PlacementNames.MainMenu;
        // Enum.TryParse is not used: it also takes "A,B" lists and ORs their values together.
        foreach (var value in Enum.GetValues<PlacementNames>())
        {
            if (string.Equals(value.ToString(), name, StringComparison.Ordinal))
                return value;
        }
        if (int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) && Enum.IsDefined((PlacementNames)number))
            return (PlacementNames)number;
        return PlacementNames.MainMenu;
    }

    /// <summary>
    /// Decodes a waterfall order: <paramref name="text"/> holds a JSON array of <see cref="Networks"/>,
    /// each a member's number or its name in any letter case. "[]" is an empty waterfall. Text that is
    /// not such an array answers false with an empty list and logs an error; callers then keep the order they have.
    /// </summary>
    public static bool TryDecodeNetworkPriority(string? text, out List<Networks> networks)
    {
        networks = [];
        var problem = DecodeNetworks(text, networks);
        if (problem == null)
            return true;
        networks.Clear();
        SharedUtils.Log($"Network priority '{text}' could not be decoded: {problem}", MessageSource.Medley, MessageTypes.Error);
        return false;
    }

    static string? DecodeNetworks(string? text, List<Networks> networks)
    {
        if (string.IsNullOrWhiteSpace(text))
            return "it is empty";
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                return "it is not a JSON array";
            foreach (var element in document.RootElement.EnumerateArray())
            {
                if (!TryReadNetwork(element, out var network))
                    return $"{element.GetRawText()} is not a network";
                networks.Add(network);
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    static bool TryReadNetwork(JsonElement element, out Networks network)
    {
        network = default;
        if (element.ValueKind == JsonValueKind.Number)
        {
            if (!element.TryGetInt32(out var number) || !Enum.IsDefined((Networks)number))
                return false;
            network = (Networks)number;
            return true;
        }
        if (element.ValueKind != JsonValueKind.String)
            return false;
        var name = element.GetString();
        foreach (var value in Enum.GetValues<Networks>())
        {
            if (string.Equals(value.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                network = value;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The platform slot an <see cref="AdConfig"/> belongs to: its <see cref="AdConfig.Platform"/> is
    /// exactly "Google", "Apple" or "Amazon". Any other text (other letter case, "UDP") answers null: the entry is ignored.
    /// </summary>
    public static Platforms? SlotOf(AdConfig? config) => config?.Platform switch
    {
        "Google" => Platforms.Google,
        "Apple" => Platforms.Apple,
        "Amazon" => Platforms.Amazon,
        _ => null,
    };
}

/// <summary>The server's ad configurations sorted into their platform slots; a later entry for a platform replaces an earlier one.</summary>
public sealed class AdConfigSlots
{
    /// <summary>The configuration of Google Play builds, or null.</summary>
    public AdConfig? Google { get; private set; }

    /// <summary>The configuration of App Store builds, or null.</summary>
    public AdConfig? Apple { get; private set; }

    /// <summary>The configuration of Amazon builds, or null.</summary>
    public AdConfig? Amazon { get; private set; }

    /// <summary>Sorts <paramref name="configs"/> (which may be null) into the slots, in list order.</summary>
    public static AdConfigSlots From(IEnumerable<AdConfig?>? configs)
    {
        var slots = new AdConfigSlots();
        if (configs == null)
            return slots;
        foreach (var config in configs)
        {
            switch (ConfigLookup.SlotOf(config))
            {
                case Platforms.Google:
                    slots.Google = config;
                    break;
                case Platforms.Apple:
                    slots.Apple = config;
                    break;
                case Platforms.Amazon:
                    slots.Amazon = config;
                    break;
            }
        }
        return slots;
    }

    /// <summary>The slot of <paramref name="platform"/>; <see cref="Platforms.UDP"/> has none.</summary>
    public AdConfig? For(Platforms platform) => platform switch
    {
        Platforms.Google => Google,
        Platforms.Apple => Apple,
        Platforms.Amazon => Amazon,
        _ => null,
    };
}
