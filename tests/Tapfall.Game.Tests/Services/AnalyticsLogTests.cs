/*
 * Exercises the local analytics, attribution and game-service facilities that a started CoreWorld
 * leaves in Facilities.Current, casting the first two to their concrete types to reach their logs.
 * One test sends events and parses the logged lines back as JSON, with the log in memory or on
 * disk. The other shows that a sign-in request completes on a frame step, not inside the call.
 */
using System.Text.Json.Nodes;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Services;

public sealed class AnalyticsLogTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Local_stand_ins_write_one_json_line_per_event(bool inMemory)
    {
        using var world = new CoreWorld(inMemory: inMemory).Start();
        var analytics = (LocalEventAnalytics)Facilities.Current.Analytics;
        var attribution = (LocalAttributionTracker)Facilities.Current.Attribution;

        analytics.LevelStart("12");
        analytics.GameOver(7, "Map Scene");
        attribution.ViewEvent("LEVEL START", "Level Number ", "12");

        // FilePath is null for an in-memory log, so the file is read just in the on-disk case,
        // where the path must exist.
        var lines = inMemory ? analytics.Log.Lines : File.ReadAllLines(analytics.Log.FilePath!).ToList();
        Assert.Equal(2, lines.Count);
        var last = JsonNode.Parse(lines[1])!;
        Assert.Equal(("game_over", "Map Scene", 7), ((string)last["event"]!, (string)last["level"]!, (int)last["index"]!));
        Assert.Equal("12", (string)JsonNode.Parse(attribution.Log.Lines.Single())!["value"]!);
        Assert.Equal(inMemory, analytics.Log.FilePath == null);
    }

    [Fact]
    public void Game_services_sign_in_on_a_later_frame()
    {
        using var world = new CoreWorld(inMemory: true).Start();
        var services = Facilities.Current.GameServices;
        var signedIn = false;
        services.LoginSucceeded += () => signedIn = true;

        services.Initialize();
        // A handler may be attached right up to the next frame, because neither the event nor the
        // flag changes inside Initialize.
        Assert.False(signedIn || services.IsInitialized);
        world.Host.Step();
        Assert.True(signedIn && services.IsInitialized);
    }
}
