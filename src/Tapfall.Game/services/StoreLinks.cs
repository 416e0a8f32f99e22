using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The store and web pages the game links to, by role.</summary>
public enum LinkRole
{
    StoreHesket, StoreLunafor, StoreGorrin, StoreTamblor,
    /// <summary>The maker's other products: the first has an Amazon listing, the five further ones do not.</summary>
    StoreProduct1, StoreProduct2, StoreProduct3, StoreProduct4, StoreProduct5, StoreProduct6,
    /// <summary>The maker's catalogue: its developer page, or a search for its apps in the Amazon build.</summary>
    Catalogue,
    RateHesket, RateLunafor, RateGorrin,
}

/// <summary>The products a feedback mail can be about.</summary>
public enum FeedbackProduct { Lunafor, Gorrin, Hesket, Sendrik }

/// <summary>
/// The one table of the game's own addresses: every store page, rating page and feedback mail, with
/// the Amazon build's column beside the default store's. All of them live under the reserved domain
/// tapfall.example; nothing comes from remote values, and <see cref="Open"/> opens only what this
/// table holds.
/// </summary>
public static class StoreLinks
{
    private const string DefaultStore = "https://store.tapfall.example/apps/";
    private const string AmazonStore = "https://amazon-store.tapfall.example/apps/";

    public const string MakerFeedbackAddress = "feedback@tapfall.example";
    public const string PublisherFeedbackAddress = "feedback@sendrik.tapfall.example";

    public const string FeedbackBody = "Please send us your advice: ";

    // Role: (default store, Amazon build); a null Amazon column means the default page in every build.
    private static readonly Dictionary<LinkRole, (string store, string? amazon)> Pages = new()
    {
        [LinkRole.StoreHesket] = (DefaultStore + "hesket", AmazonStore + "hesket"),
        [LinkRole.StoreLunafor] = (DefaultStore + "lunafor", AmazonStore + "lunafor"),
        [LinkRole.StoreGorrin] = (DefaultStore + "gorrin", AmazonStore + "gorrin"),
        [LinkRole.StoreTamblor] = (DefaultStore + "tamblor", AmazonStore + "tamblor"),
        [LinkRole.StoreProduct1] = (DefaultStore + "cube-garden", AmazonStore + "cube-garden"),
        [LinkRole.StoreProduct2] = (DefaultStore + "marble-drop", null),
        [LinkRole.StoreProduct3] = (DefaultStore + "tile-harbour", null),
        [LinkRole.StoreProduct4] = (DefaultStore + "block-lantern", null),
        [LinkRole.StoreProduct5] = (DefaultStore + "paper-puzzle", null),
        [LinkRole.StoreProduct6] = (DefaultStore + "gem-orchard", null),
        [LinkRole.Catalogue] = ("https://store.tapfall.example/developer/tapfall-games",
            "https://amazon-store.tapfall.example/search?developer=tapfall-games"),
        [LinkRole.RateHesket] = (DefaultStore + "hesket/rate", AmazonStore + "hesket/rate"),
        [LinkRole.RateLunafor] = (DefaultStore + "lunafor/rate", AmazonStore + "lunafor/rate"),
        [LinkRole.RateGorrin] = (DefaultStore + "gorrin/rate", AmazonStore + "gorrin/rate"),
    };

    private static readonly Dictionary<FeedbackProduct, string> ProductNames = new()
    {
        [FeedbackProduct.Lunafor] = "Tapfall",
        [FeedbackProduct.Gorrin] = "Tapfall Gorrin",
        [FeedbackProduct.Hesket] = "Tapfall Hesket",
        [FeedbackProduct.Sendrik] = "Tapfall Sendrik",
    };

    public static IEnumerable<LinkRole> Roles => Pages.Keys;

    /// <summary>The page of a role in the default store, or in the Amazon build's store.</summary>
    public static string Page(LinkRole role, bool amazon)
    {
        var (store, amazonPage) = Pages[role];
        return amazon && amazonPage != null ? amazonPage : store;
    }

    public static string ProductName(FeedbackProduct product) => ProductNames[product];

    /// <summary>
    /// A feedback mail: subject "product Feedback", body the request for advice, both
    /// percent-encoded so that the whole link reaches the mail program as one valid address.
    /// </summary>
    public static string FeedbackMail(string address, string product) =>
        "mailto:" + address + "?subject=" + Uri.EscapeDataString(product + " Feedback") +
        "&body=" + Uri.EscapeDataString(FeedbackBody);

    /// <summary>True for a page of the table or a mail to one of its feedback addresses.</summary>
    public static bool IsOurs(string url)
    {
        foreach (var (store, amazon) in Pages.Values)
            if (url == store || url == amazon) return true;
        foreach (var address in (ReadOnlySpan<string>)[MakerFeedbackAddress, PublisherFeedbackAddress])
            if (url.StartsWith("mailto:" + address + "?", StringComparison.Ordinal) || url == "mailto:" + address) return true;
        return false;
    }

    /// <summary>Opens a link of the table; the game neither waits for the result nor tests it.</summary>
    public static void Open(string url)
    {
        if (!IsOurs(url))
        {
            Log.Warn($"not opening {url}: it is not one of the game's own addresses");
            return;
        }
        App.OpenUrl(url);
    }

    public static void Open(LinkRole role, bool amazon) => Open(Page(role, amazon));
}
