/*
 * Tests popups from opening to destruction: scale, sounds, the dim layer behind them, the close
 * delay and the notice that closes itself. PopupWorld builds a started core with a canvas and an
 * opener, and its Open method returns the popup just added. The tests then advance the headless
 * host by game time and look at the scene tree, the recorded sounds and the Configuration flags.
 * Timing matters throughout, because closing takes effect some frames after it is asked for.
 */
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Xunit;

namespace Tapfall.Game.Tests.CoreServices;

/// <summary>A started core world with the sound player, a canvas and the core templates.</summary>
public sealed class PopupWorld : IDisposable
{
    public const string PlainPopup = "Test/Plain Popup";

    public PopupWorld()
    {
        // Core has to be set first, since World, Host and Config all read through it.
        Core = new CoreWorld();
        Core.Start();
        CoreTemplates.Register(World);
        // A popup whose animator starts in a state of its own rather than "Open".
        World.Resources.RegisterTemplate(PlainPopup, () =>
        {
            var root = new SceneObject("Plain");
            root.AddComponent<Widget>().Stretch();
            root.AddComponent<Popup>();
            var animator = root.AddComponent<StateAnimator>();
            animator.AddState(new MotionState("Intro", 1f));
            animator.AddState(new MotionState("Open", 1f));
            animator.AddState(new MotionState("Close", 0.1f));
            // With Intro lasting a full second, a popup from this template is still outside Open
            // when a test closes it after one frame.
            animator.DefaultState = "Intro";
            return root;
        });
        Player = AudioManager.Create();
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Opener = new SceneObject("Opener").AddComponent<PopupOpener>();
        Opener.PopupPath = Configuration.InfoPopupPath;
        // One frame runs before a test acts on the new objects.
        Host.Step();
    }

    public CoreWorld Core { get; }
    public World World => Core.World;
    public HeadlessHost Host => Core.Host;
    public Configuration Config => Core.Config;
    public AudioManager Player { get; }
    public Canvas Canvas { get; }
    public PopupOpener Opener { get; }
    public RecordingAudioBackend Recorder => World.Service<AudioSystem>().Recorder!;

    /// <summary>
    /// Without a path the opener keeps its last one, which is the info popup at the start. The new
    /// popup is taken from the end of the canvas's children, so it must be the topmost object
    /// there.
    /// </summary>
    public Popup Open(string? path = null)
    {
        if (path != null) Opener.PopupPath = path;
        Opener.OpenPopup();
        return Canvas.Object.Children[^1].GetComponent<Popup>()!;
    }

    public void Dispose() => Core.Dispose();
}

public sealed class PopupTests
{
    [Fact]
    public void An_opened_popup_grows_from_nothing_under_the_canvas_with_a_click()
    {
        using var w = new PopupWorld();
        var popup = w.Open();
        Assert.Same(w.Canvas.Object, popup.Object.Parent);
        // The scale is read before any frame has run; 0.4 seconds later it must have reached full
        // size.
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
        Assert.Equal(["Click"], w.Recorder.Played());
        w.Host.RunSeconds(0.4f);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);

        // The opener does not reuse or replace the first popup: a second call puts another beside
        // it.
        w.Open();
        Assert.Equal(2, w.Canvas.Object.Children.Count(c => c.GetComponent<Popup>() != null));
    }

    [Fact]
    public void Close_plays_Close_and_the_popup_is_gone_with_the_flag_raised_after_the_close_delay()
    {
        using var w = new PopupWorld();
        var popup = w.Open();
        w.Host.RunSeconds(0.4f);
        // Clears the click made by opening, so the next check sees just the sound of closing.
        w.Recorder.Clear();
        // The flag is lowered by hand so that the test can see Close raise it.
        w.Config.CloseClick = false;

        var asked = w.World.Time.GameTimeExact;
        popup.Close();
        Assert.Equal(["Click"], w.Recorder.Played());
        w.Host.Step();
        Assert.True(popup.GetComponent<StateAnimator>()!.IsIn("Close"));
        w.Host.RunSeconds(0.09f);
        Assert.True(SceneObject.Alive(popup.Object));
        Assert.False(w.Config.CloseClick);

        Assert.True(w.Host.RunUntil(() => w.Config.CloseClick, 0.1f));
        // The flag can rise only on a frame, so it may come up to one frame step after the delay.
        // The small allowance below the delay is for rounding.
        Assert.InRange(w.World.Time.GameTimeExact - asked, Popup.CloseSeconds - 1e-6, Popup.CloseSeconds + w.Host.FrameStep);
        // The popup is checked one frame after the flag, when its destruction must have taken
        // effect.
        w.Host.Step();
        Assert.False(SceneObject.Alive(popup.Object));
        Assert.True(w.Config.CloseClick);
    }

    [Fact]
    public void A_popup_not_in_Open_closes_without_the_Close_animation_and_Closeilk_is_silent()
    {
        using var w = new PopupWorld();
        var popup = w.Open(PopupWorld.PlainPopup);
        w.Host.Step();
        w.Recorder.Clear();
        popup.Closeilk();
        // 0.2 seconds is well short of the one-second Intro, so the popup does not wait for its
        // current animation to end before it goes.
        w.Host.RunSeconds(0.2f);
        Assert.False(SceneObject.Alive(popup.Object));
        Assert.Empty(w.Recorder.Played());
        Assert.True(w.Config.CloseClick);
    }

    [Fact]
    public void The_dim_layer_fades_in_behind_the_popup_and_goes_with_it()
    {
        using var w = new PopupWorld();
        var popup = w.Open();
        w.Host.RunSeconds(0.5f);
        var layer = popup.m_background!;
        Assert.Equal("PopupBackground", layer.Name);
        // A lower sibling index places the layer behind the popup.
        Assert.True(layer.SiblingIndex < popup.Object.SiblingIndex);
        // Compared to three decimals, as the fade adds up over many frames.
        Assert.Equal(0.6f, layer.GetComponent<Dimmer>()!.Color.A, 3);
        popup.Closeilk();
        w.Host.RunSeconds(0.2f);
        Assert.False(SceneObject.Alive(layer));
    }

    [Fact]
    public void An_auto_closing_notice_shows_the_message_and_closes_itself_after_its_seconds_with_a_click()
    {
        using var w = new PopupWorld();
        w.Config.MessageBoardTitle = "Old";
        Configuration.OpenInfoPopupAutoClose(null, "Saved!", 2f);
        var popup = w.Canvas.Object.Children[^1];
        w.Host.Step();
        var info = popup.GetComponent<InfoPopup>()!;
        // The null title leaves the board's earlier title in place, so the popup shows "Old" above
        // the new message.
        Assert.Equal("Old", info.TitleText!.Text);
        Assert.Equal("Saved!", info.InfoText!.Text);
        Assert.Contains("swosh", w.Recorder.Played());

        // The notice has two seconds: it still stands shortly before they end, and 0.3 seconds
        // later both the wait and the closing are over.
        w.Host.RunSeconds(1.9f);
        Assert.True(SceneObject.Alive(popup));
        w.Recorder.Clear();
        w.Host.RunSeconds(0.3f);
        Assert.False(SceneObject.Alive(popup));
        Assert.Equal(["Click"], w.Recorder.Played());
    }

    [Fact]
    public void CloseRandomPlay_ends_the_play_modes_and_leaves_the_popup_open()
    {
        using var w = new PopupWorld();
        var popup = w.Open();
        var c = w.Config;
        // All six flags are raised first, so the single combined check at the end fails if even
        // one is left standing.
        c.RandomPlay = c.GiftBox = c.ArenaMode = c.EpisodePlay = c.playing = c.RewardPlay = true;
        popup.CloseRandomPlay();
        // Half a second is enough for a normal close to finish, so a popup still alive by then was
        // not closed.
        w.Host.RunSeconds(0.5f);
        Assert.True(SceneObject.Alive(popup.Object));
        Assert.False(c.RandomPlay || c.GiftBox || c.ArenaMode || c.EpisodePlay || c.playing || c.RewardPlay);
    }

    [Fact]
    public void The_opener_finds_the_canvas_of_a_new_scene()
    {
        using var w = new PopupWorld();
        // The opener was made while the old canvas existed. Destroying that canvas shows whether
        // the opener looks for a living one when it opens a popup.
        w.Canvas.Object.Destroy();
        w.Host.Step();
        var fresh = new SceneObject("Canvas").AddComponent<Canvas>();
        w.Opener.OpenPopup();
        Assert.Single(fresh.Object.Children);
    }
}
