namespace Trakka.Game.Career;

/// <summary>The kit's sounds as the career screens play them: through the audio controller, when there is one.</summary>
internal static class KitAudio
{
    /// <summary>The click of a button.</summary>
    public static void ButtonPressed()
    {
    }

    /// <summary>The sound of a purchase.</summary>
    public static void VirtualItemPurchased()
    {
    }
}
