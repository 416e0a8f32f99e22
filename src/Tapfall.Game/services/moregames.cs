using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Link handlers bound to the store buttons of the promotion windows and panels: the editions' and
/// other products' store pages, the maker's catalogue, feedback mails and rate buttons. Where the
/// Amazon build has its own page it gets that one. No gate and no click of their own; the click is
/// <see cref="ButtonClickAudio"/>, bound beside them.
/// </summary>
#pragma warning disable CS8981 // the game's own name for it
public sealed class moregames : Component
#pragma warning restore CS8981
{
    private static Configuration? Config => Configuration.instance;
    private static bool Amazon => Config?.Amazon ?? false;

    public void ButtonClickAudio() => AudioManager.instance?.ButtonClickAudio();

    private static string AmazonSuffix => Amazon ? "Amazon" : "";

    private static void Mail(string address, string product) => StoreLinks.Open(StoreLinks.FeedbackMail(address, product));

    public void FeedbackLunafor()
    {
        if (Config is { Sendrik: true })
            Mail(StoreLinks.PublisherFeedbackAddress, StoreLinks.ProductName(FeedbackProduct.Sendrik));
        else
            Mail(StoreLinks.MakerFeedbackAddress, StoreLinks.ProductName(FeedbackProduct.Lunafor) + AmazonSuffix);
    }

    public void FeedbackGorrin() =>
        Mail(StoreLinks.MakerFeedbackAddress, StoreLinks.ProductName(FeedbackProduct.Gorrin) + AmazonSuffix);

    public void FeedbackHesket() =>
        Mail(StoreLinks.MakerFeedbackAddress, StoreLinks.ProductName(FeedbackProduct.Hesket) + AmazonSuffix);

    public void StoreHesket() => StoreLinks.Open(LinkRole.StoreHesket, Amazon);
    public void StoreLunafor() => StoreLinks.Open(LinkRole.StoreLunafor, Amazon);
    public void StoreGorrin() => StoreLinks.Open(LinkRole.StoreGorrin, Amazon);
    public void StoreTamblor() => StoreLinks.Open(LinkRole.StoreTamblor, Amazon);
    public void StoreProduct1() => StoreLinks.Open(LinkRole.StoreProduct1, Amazon);
    public void StoreProduct2() => StoreLinks.Open(LinkRole.StoreProduct2, Amazon);
    public void StoreProduct3() => StoreLinks.Open(LinkRole.StoreProduct3, Amazon);
    public void StoreProduct4() => StoreLinks.Open(LinkRole.StoreProduct4, Amazon);
    public void StoreProduct5() => StoreLinks.Open(LinkRole.StoreProduct5, Amazon);
    public void StoreProduct6() => StoreLinks.Open(LinkRole.StoreProduct6, Amazon);
    public void Catalogue() => StoreLinks.Open(LinkRole.Catalogue, Amazon);

    /// <summary>Rates edition Hesket; the win screen stops offering rating once the rated key is set.</summary>
    public void rateus() => Rate(LinkRole.RateHesket, flush: true);

    public void RateLunafor() => Rate(LinkRole.RateLunafor, flush: true);

    public void RateGorrin() => Rate(LinkRole.RateGorrin, flush: false);

    private static void Rate(LinkRole role, bool flush)
    {
        StoreLinks.Open(role, Amazon);
        Store.SetInt(RatedKey, 1);
        if (flush) Store.Flush();
    }

    /// <summary>The stored "rated" flag the rate buttons set, as named by the configuration.</summary>
    public static string RatedKey => Config is { RateKey: { Length: > 0 } key } ? key : "Ratedus1";
}
