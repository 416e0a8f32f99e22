using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>What the local facility does with one placement: whether loads fill, and how a show ends.</summary>
public readonly record struct AdPlacementRule(bool Fill, AdOutcome Outcome);

public enum AdOutcome
{
    /// <summary>The countdown runs out: a rewarded advertisement completes, an interstitial closes.</summary>
    Complete,
    /// <summary>The viewer closes it at once: a rewarded advertisement is skipped, an interstitial closes.</summary>
    Skip,
}

/// <summary>
/// The local facility's settings, from ads.json in the data folder:
/// <code>
/// { "loadSeconds": 1, "showSeconds": 5,
///   "placements": { "*": { "fill": true, "outcome": "complete" },
///                   "rewarded/*": { "outcome": "skip" },
///                   "interstitial/2/default": { "fill": false } } }
/// </code>
/// A placement key is "kind/network/placement", with "*" standing for every later part; the most
/// specific key wins and a rule's missing values come from the next less specific one.
/// </summary>
public sealed class AdsSettings
{
    public const string FileName = "ads.json";

    public float LoadSeconds { get; init; } = 1f;
    public float ShowSeconds { get; init; } = 5f;
    private readonly Dictionary<string, (bool? fill, AdOutcome? outcome)> rules = new();

    public static AdsSettings Defaults => new();

    public AdPlacementRule RuleFor(AdKind kind, AdNetwork network, string placement)
    {
        bool? fill = null;
        AdOutcome? outcome = null;
        var k = KindName(kind);
        foreach (var key in new[] { $"{k}/{(int)network}/{placement}", $"{k}/{(int)network}/*", $"{k}/*", "*" })
        {
            if (!rules.TryGetValue(key, out var r)) continue;
            fill ??= r.fill;
            outcome ??= r.outcome;
        }
        return new AdPlacementRule(fill ?? true, outcome ?? AdOutcome.Complete);
    }

    public static string KindName(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        _ => "banner",
    };

    /// <summary>Reads the file of the data folder; no file gives the defaults, a bad one the defaults and a log line.</summary>
    public static AdsSettings Load(string? dataFolder)
    {
        if (dataFolder == null) return Defaults;
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return Defaults;
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is FormatException or JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"advertising settings {path}: {e.Message}; using the defaults (every placement fills and completes)");
            return Defaults;
        }
    }

    /// <summary>Parses the settings text; throws <see cref="FormatException"/> naming the problem.</summary>
    public static AdsSettings Parse(string text)
    {
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                   ?? throw new FormatException("the file is not a JSON object");
        var settings = new AdsSettings
        {
            LoadSeconds = Seconds(root, "loadSeconds", 1f),
            ShowSeconds = Seconds(root, "showSeconds", 5f),
        };
        foreach (var (name, _) in root)
            if (name is not ("loadSeconds" or "showSeconds" or "placements"))
                throw new FormatException($"unknown entry \"{name}\"");
        if (root["placements"] is { } placements)
        {
            if (placements is not JsonObject list) throw new FormatException("\"placements\" is not an object");
            foreach (var (key, node) in list)
            {
                CheckKey(key);
                if (node is not JsonObject rule) throw new FormatException($"placement \"{key}\" is not an object");
                bool? fill = null;
                AdOutcome? outcome = null;
                foreach (var (field, value) in rule)
                {
                    switch (field)
                    {
                        case "fill":
                            fill = value is JsonValue v && v.TryGetValue<bool>(out var b) ? b
                                : throw new FormatException($"placement \"{key}\": \"fill\" must be true or false");
                            break;
                        case "outcome":
                            var o = value is JsonValue ov && ov.TryGetValue<string>(out var s) ? s : null;
                            outcome = o switch
                            {
                                "complete" => AdOutcome.Complete,
                                "skip" => AdOutcome.Skip,
                                _ => throw new FormatException($"placement \"{key}\": \"outcome\" must be \"complete\" or \"skip\""),
                            };
                            break;
                        default:
                            throw new FormatException($"placement \"{key}\": unknown entry \"{field}\"");
                    }
                }
                settings.rules[key] = (fill, outcome);
            }
        }
        return settings;
    }

    private static float Seconds(JsonObject root, string name, float fallback)
    {
        if (root[name] is not { } node) return fallback;
        if (node is JsonValue v && v.TryGetValue<double>(out var d) && d >= 0 && d <= 3600) return (float)d;
        throw new FormatException($"\"{name}\" must be a number of seconds from 0 to 3600");
    }

    private static void CheckKey(string key)
    {
        if (key == "*") return;
        var parts = key.Split('/');
        if (parts[0] is not ("interstitial" or "rewarded" or "banner"))
            throw new FormatException($"placement key \"{key}\": the kind must be interstitial, rewarded or banner");
        if (parts.Length == 2 && parts[1] == "*") return;
        if (parts.Length != 3 || parts[1] is not ("1" or "2" or "3") || parts[2].Length == 0)
            throw new FormatException($"placement key \"{key}\" must read kind/network/placement with network 1, 2 or 3 (or end in /*)");
    }
}

/// <summary>The advertisement on screen now.</summary>
public sealed record ShownAd(AdKind Kind, AdNetwork Network, string Placement, AdOutcome Outcome)
{
    public float SecondsLeft { get; internal set; }
}

public sealed record ShownBanner(AdNetwork Network, string Placement, BannerPosition Position, BannerSize Size);

/// <summary>
/// The local advertising facility. A load becomes ready after a short delay when its placement
/// fills; a show puts up a full-screen placeholder whose countdown completes it, or whose close
/// button skips (rewarded) or closes (interstitial) it; a banner is a placeholder strip.
/// Events are queued and raised from the frame's ticker, never inside the call that caused them.
/// </summary>
public sealed class LocalAds : IAdsFacility
{
    public const string Default = "default";

    private readonly World world;
    private readonly Dictionary<(AdKind, AdNetwork, string), double> loads = new();
    private readonly List<(long frame, Action raise)> queued = new();

    public LocalAds(World world, AdsSettings? settings = null)
    {
        this.world = world;
        Settings = settings ?? AdsSettings.Load(world.DataFolder);
        world.AddTicker(Tick);
    }

    public AdsSettings Settings { get; }
    public string DefaultPlacement => Default;
    public ShownAd? Showing { get; private set; }
    public ShownBanner? Banner { get; private set; }

    /// <summary>Raised when a placeholder goes up or comes down, for the visuals.</summary>
    public event Action? ScreenChanged;

    public event Action<AdNetwork, string>? RewardedCompleted;
    public event Action<AdNetwork, string>? RewardedSkipped;
    public event Action<AdNetwork, string>? InterstitialCompleted;

    private double Now => world.Time.UnscaledTimeExact;

    public bool IsInterstitialReady() => IsReady(AdKind.Interstitial, AdNetwork.Network1, Default);
    public bool IsInterstitialReady(AdNetwork network, string placement) => IsReady(AdKind.Interstitial, network, placement);
    public void ShowInterstitial() => Show(AdKind.Interstitial, AdNetwork.Network1, Default);
    public void ShowInterstitial(AdNetwork network, string placement) => Show(AdKind.Interstitial, network, placement);
    public void LoadInterstitial() => Load(AdKind.Interstitial, AdNetwork.Network1, Default);
    public void LoadInterstitial(AdNetwork network, string placement) => Load(AdKind.Interstitial, network, placement);

    public bool IsRewardedReady() => IsReady(AdKind.Rewarded, AdNetwork.Network1, Default);
    public bool IsRewardedReady(AdNetwork network, string placement) => IsReady(AdKind.Rewarded, network, placement);
    public void ShowRewarded() => Show(AdKind.Rewarded, AdNetwork.Network1, Default);
    public void ShowRewarded(AdNetwork network, string placement) => Show(AdKind.Rewarded, network, placement);
    public void LoadRewarded() => Load(AdKind.Rewarded, AdNetwork.Network1, Default);
    public void LoadRewarded(AdNetwork network, string placement) => Load(AdKind.Rewarded, network, placement);

    public void ShowBanner(BannerPosition position, BannerSize size) => ShowBanner(AdNetwork.Network1, Default, position, size);

    public void ShowBanner(AdNetwork network, string placement, BannerPosition position, BannerSize size)
    {
        if (!Settings.RuleFor(AdKind.Banner, network, placement).Fill)
        {
            Log.Info($"ads: no banner fill for network {(int)network} {placement}");
            return;
        }
        Banner = new ShownBanner(network, placement, position, size);
        AdScreen.For(this);
        ScreenChanged?.Invoke();
    }

    public void HideBanner() => HideBanner(AdNetwork.Network1, Default);

    public void HideBanner(AdNetwork network, string placement)
    {
        if (Banner == null || Banner.Network != network || Banner.Placement != placement) return;
        Banner = null;
        ScreenChanged?.Invoke();
    }

    private bool IsReady(AdKind kind, AdNetwork network, string placement) =>
        loads.TryGetValue((kind, network, placement), out var readyAt) && readyAt <= Now;

    private void Load(AdKind kind, AdNetwork network, string placement)
    {
        var key = (kind, network, placement);
        if (loads.ContainsKey(key)) return; // loading or loaded already
        if (!Settings.RuleFor(kind, network, placement).Fill)
        {
            Log.Info($"ads: no fill for {AdsSettings.KindName(kind)} network {(int)network} {placement}");
            return;
        }
        loads[key] = Now + Settings.LoadSeconds;
    }

    private void Show(AdKind kind, AdNetwork network, string placement)
    {
        if (Showing != null || !IsReady(kind, network, placement)) return;
        loads.Remove((kind, network, placement));
        var outcome = Settings.RuleFor(kind, network, placement).Outcome;
        Showing = new ShownAd(kind, network, placement, outcome) { SecondsLeft = Settings.ShowSeconds };
        Log.Info($"ads: showing {AdsSettings.KindName(kind)} network {(int)network} {placement}");
        AdScreen.For(this);
        ScreenChanged?.Invoke();
    }

    /// <summary>The placeholder's close button: skips a rewarded advertisement, closes an interstitial.</summary>
    public void Close() => End(completed: false);

    private void End(bool completed)
    {
        var ad = Showing;
        if (ad == null) return;
        Showing = null;
        var (network, placement) = (ad.Network, ad.Placement);
        Action raise = ad.Kind == AdKind.Rewarded
            ? completed ? () => RewardedCompleted?.Invoke(network, placement) : () => RewardedSkipped?.Invoke(network, placement)
            : () => InterstitialCompleted?.Invoke(network, placement);
        queued.Add((world.Time.FrameCount, raise));
        ScreenChanged?.Invoke();
    }

    private void Tick()
    {
        if (Showing is { } ad)
        {
            if (ad.Outcome == AdOutcome.Skip) End(completed: false);
            else
            {
                ad.SecondsLeft -= world.Time.UnscaledDeltaTime;
                if (ad.SecondsLeft <= 0f) End(completed: true);
            }
        }
        if (queued.Count > 0) RaiseDue();
    }

    // Apart from Tick, which runs every frame: a captured local makes its closure on entry to its method.
    private void RaiseDue()
    {
        var frame = world.Time.FrameCount;
        var due = queued.Where(q => q.frame < frame).ToList();
        queued.RemoveAll(q => q.frame < frame);
        foreach (var (_, raise) in due) raise();
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"local ads ({loads.Count} loaded or loading)");
}
