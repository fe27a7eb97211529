namespace Trakka.Content.Menu;

/// <summary>The publisher's pages behind the main menu's social buttons.</summary>
public static class MenuLinks
{
    public const string Facebook = "https://www.facebook.com/wendlecrest";
    public const string Youtube = "https://www.youtube.com/@wendlecrest";
    public const string Instagram = "https://www.instagram.com/wendlecrest";
}
