namespace Ruckmoor.Game.Shell;

/// <summary>Which store a build is for; it picks the pages the link buttons open.</summary>
public enum Store { GooglePlay = 0, SlideMe = 1, Amazon = 2, Other = 3 }

/// <summary>The fixed web addresses behind the menu's link buttons and the share text. An empty one opens nothing.</summary>
public static class MakerLinks
{
    public const string WebSite = "https://ruckmoor.example/";
    public const string PrivacyPolicy = WebSite + "mobile/rm2/privacy_policy.html";
    public const string SocialPageA = "https://social-a.ruckmoor.example/ruckmoor";
    public const string SocialPageB = "https://social-b.ruckmoor.example/ruckmoor";
    public const string GameStorePage = "https://store.ruckmoor.example/ruckmoor-2";
    public const string ShortLinkStores = "https://ruckmoor.example/r2";
    public const string ShortLinkSideStore = "https://ruckmoor.example/r2s";
    public const string ShareText = "Check out this free game: ";

    /// <summary>The maker's catalogue for the build's store.</summary>
    public static string MoreGames(Store store) => store switch
    {
        Store.Amazon => SocialPageA,
        Store.Other => WebSite,
        _ => "",
    };

    /// <summary>Where the player rates the game.</summary>
    public static string Rate(Store store) => store switch
    {
        Store.GooglePlay => "",
        Store.Amazon => GameStorePage,
        _ => WebSite,
    };

    public static string ShareLink(Store store) => store switch
    {
        Store.GooglePlay or Store.Amazon => ShortLinkStores,
        Store.SlideMe => ShortLinkSideStore,
        _ => WebSite,
    };
}
