using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The one place the game finds its outside facilities (advertising, notifications, analytics,
/// attribution, game services, network reachability). One set per world; each starts as the local stand-in on first use,
/// and tests put their doubles in with the setters.
/// </summary>
public sealed class Facilities
{
    private readonly World world;
    private IAdsFacility? ads;
    private INotificationService? notifications;
    private IEventAnalytics? analytics;
    private ISecondAnalytics? secondAnalytics;
    private IAttributionTracker? attribution;
    private IGameServices? gameServices;
    private IReachability? reachability;

    public Facilities(World world) => this.world = world;

    /// <summary>The facilities of the running world.</summary>
    public static Facilities Current => World.Current.Service<Facilities>();

    public static Facilities Of(World world) => world.Service<Facilities>();

    public IAdsFacility Ads { get => ads ??= new LocalAds(world); set => ads = value; }
    public INotificationService Notifications { get => notifications ??= new LocalNotifications(world); set => notifications = value; }
    public IEventAnalytics Analytics { get => analytics ??= new LocalEventAnalytics(world); set => analytics = value; }
    public ISecondAnalytics SecondAnalytics { get => secondAnalytics ??= new LocalSecondAnalytics(world); set => secondAnalytics = value; }
    public IAttributionTracker Attribution { get => attribution ??= new LocalAttributionTracker(world); set => attribution = value; }
    public IGameServices GameServices { get => gameServices ??= new LocalGameServices(world); set => gameServices = value; }
    public IReachability Reachability { get => reachability ??= new LocalReachability(); set => reachability = value; }
}
