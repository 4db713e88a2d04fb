namespace Ravavad.Frontend;

/// <summary>The outside pages the main menu links to: configuration of the game's own web presence.</summary>
public static class SiteLinks
{
    public const string Community = "https://ravavad-drive.example/links/community";
    public const string News = "https://ravavad-drive.example/links/news";
    public const string Games = "https://ravavad-drive.example/links/games";
    public const string Models = "https://ravavad-drive.example/links/models";
    public const string Vantor = "https://ravavad-drive.example/links/vantor";
    public const string Museum = "https://ravavad-drive.example/links/museum/about";
    public const string PrivacyPolicy = "https://ravavad-drive.example/privacy-policy";
}
