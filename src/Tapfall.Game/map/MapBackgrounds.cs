using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The map's sky: one of sixteen pictures by the opened level, from its first frame.</summary>
public sealed class MapbgController : Component
{
    public ImageWidget? current_Bgsprite;
    public Sprite?[] levels_Bgsprite = [];

    /// <summary>The sprites of the sixteen skies, in order.</summary>
    public static Sprite?[] Skies()
    {
        var skies = new Sprite?[MapBackgroundArt.Backgrounds];
        for (var i = 0; i < skies.Length; i++) skies[i] = Resources.Load<Sprite>(MapBackgroundArt.Background(i));
        return skies;
    }

    protected override void OnStart()
    {
        current_Bgsprite ??= GetComponent<ImageWidget>();
        changeBGSprite();
    }

    /// <summary>The sky for opened level <paramref name="level"/>, or -1 past 320, where the scene's own stays.</summary>
    public static int Entry(int level) => level switch
    {
        <= 20 => 0,
        <= 39 => 1,
        <= 319 => level / 20,
        320 => 15,
        _ => -1,
    };

    public void changeBGSprite()
    {
        var entry = Entry(CoreData.instance?.openedLevel ?? 1);
        if (entry < 0 || entry >= levels_Bgsprite.Length || current_Bgsprite == null) return;
        current_Bgsprite.Sprite = levels_Bgsprite[entry];
    }
}

/// <summary>The map's back picture: the current episode in small (blurred in edition Hesket), once past level 1.</summary>
public sealed class BackMap : Component
{
    protected override void OnStart()
    {
        if ((CoreData.instance?.openedLevel ?? 1) < 2) return;
        var config = Configuration.instance;
        var e = config?.CurrentEpisode ?? 1;
        var path = config is { Hesket: true } ? MapBackgroundArt.BlurredBigMap(e) : MapBackgroundArt.BigMap(e);
        if (GetComponent<SpriteRenderer>() is { } renderer && Resources.Load<Sprite>(path) is { } sprite) renderer.Sprite = sprite;
    }
}

/// <summary>
/// The play scene's backdrop: reports the level's start to the second analytics service and, past
/// level 1, takes the backdrop of the played level's episode.
/// </summary>
#pragma warning disable CS8981 // the game's own name for it
public sealed class bgController : Component
#pragma warning restore CS8981
{
    public SpriteRenderer? current_Bgsprite;

    /// <summary>Entry k is the backdrop of episode k + 1; entry 0 (episode 1) is the scene's own.</summary>
    public Sprite?[] levels_Bgsprite = [];

    /// <summary>One backdrop an episode of the map, as <see cref="levels_Bgsprite"/> wants them.</summary>
    public static Sprite?[] Backdrops(int episodes)
    {
        var backdrops = new Sprite?[Math.Max(1, episodes)];
        for (var k = 0; k < backdrops.Length; k++) backdrops[k] = Resources.Load<Sprite>(MapBackgroundArt.PlayBackdrop(k + 1));
        return backdrops;
    }

    protected override void OnStart()
    {
        if ((CoreData.instance?.openedLevel ?? 1) == 1)
        {
            Log.Info("firstlevel");
            SendLevelStart();
            return;
        }
        SendLevelStart();
        current_Bgsprite ??= GetComponent<SpriteRenderer>();
        changeBGSprite();
    }

    // The level as the player knows it: editions that replay files past the last report the map number.
    private static int PlayedLevel() => StageLoader.instance is { } stage ? stage.PlayedLevelOr(stage.Stage) : 0;

    private static void SendLevelStart()
    {
        if (Configuration.instance is { Amazon: true }) return;
        try { Facilities.Current.SecondAnalytics.LevelStart(PlayedLevel()); }
        catch (Exception e) { Log.Info("second analytics: " + e.Message); }
    }

    /// <summary>The backdrop of the played level's episode: the last episode whose levels all lie below it.</summary>
    public void changeBGSprite()
    {
        var config = Configuration.instance;
        if (config == null || config.episode < 2 || current_Bgsprite == null) return;
        var level = PlayedLevel();
        var range = config.EpisodesRange;
        var sum = 0;
        for (var k = 1; k <= config.episode - 1; k++)
        {
            // A table shorter than the map ends the search where it ends.
            if (k >= range.Length || k >= levels_Bgsprite.Length) return;
            sum += range[k];
            if (sum < level) current_Bgsprite.Sprite = levels_Bgsprite[k];
        }
    }
}

/// <summary>The hooks that play a scroll hint's animator states.</summary>
public sealed class ScroolAnim : Component
{
    public static readonly string[] States = ["scrollanim", "scrollanim2", "scrollanim3", "scrollanim4", "scrollanim5", "scrollanim6", "scrollanim7"];

    private void Play(int n) => GetComponent<StateAnimator>()?.Play(States[n]);

    public void s1() => Play(0);
    public void s2() => Play(1);
    public void s3() => Play(2);
    public void s4() => Play(3);
    public void s5() => Play(4);
    public void s6() => Play(5);
    public void s7() => Play(6);
}

/// <summary>A scrolled column sized on its first frame to hold its pictures, stacked, and a small margin.</summary>
public sealed class UIScrollContent : Component
{
    public List<ImageWidget> images = new();

    protected override void OnStart()
    {
        if (GetComponent<Widget>() is not { } widget) return;
        var height = 10f;
        foreach (var image in images)
            if (SceneObject.Alive(image)) height += image.Size.Y;
        widget.Size = new Vector2(Canvas.ReferenceWidth, height);
    }
}

/// <summary>
/// A viewport the size of the reference screen: 720 wide and as tall as the game view makes the
/// canvas (1280 in the portrait shape the screens are drawn for), following resizes.
/// </summary>
public sealed class UIScrollViewport : Component
{
    private float height = -1f;

    protected override void OnStart() => Fit();

    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        if (GetComponent<Widget>() is not { } widget) return;
        var h = LevelMapManager.ViewCanvasHeight(World);
        if (h == height) return;
        height = h;
        widget.Size = new Vector2(Canvas.ReferenceWidth, h);
    }
}
