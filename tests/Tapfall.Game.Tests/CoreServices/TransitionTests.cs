/*
 * Runs scene changes in a stepped test world and checks which scene ends up current and which
 * objects live through the change. The shared setup registers three small scenes, creates the
 * loader unless told not to, and runs one frame. Each test then asks for a change, through
 * Transition.LoadLevel or a button component, and steps the host, because the load only happens at
 * the end of a frame.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Xunit;

namespace Tapfall.Game.Tests.CoreServices;

public sealed class TransitionTests
{
    private static CoreWorld Start(bool withLoader = true)
    {
        var w = new CoreWorld().Start();
        // Building a scene makes a single root object, such as "Map root", which is enough to tell
        // that the change went through.
        foreach (var scene in new[] { "Map", "Play", "Quiz" }) w.World.Scenes.Register(scene, () => new SceneObject(scene + " root"));
        if (withLoader) Transition.Create();
        w.Host.Step();
        return w;
    }

    private static SceneObject? LoadingImage() => SceneObject.FindIncludingInactive("Loading Image(Clone)");

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(5f, 1f)]
    public void The_loading_image_covers_the_change_until_the_end_of_the_frame_after_the_load(float duration, float white)
    {
        using var w = Start();
        var old = new SceneObject("Start root");
        w.Host.Step();

        Transition.LoadLevel("Map", duration, new Color(white, white, white));
        var image = LoadingImage();
        Assert.NotNull(image);
        Assert.Same(Transition.m_canvas, image!.Parent);
        // LoadLevel only asks for the change: the image is already up while the old scene is still
        // current.
        Assert.NotEqual("Map", w.World.Scenes.Current);

        w.Host.Step(); // the load, at the end of this frame
        Assert.Equal("Map", w.World.Scenes.Current);
        Assert.False(SceneObject.Alive(old));
        Assert.True(SceneObject.Alive(image));

        w.Host.Step(); // the image goes at the end of the next frame
        Assert.False(SceneObject.Alive(image));
        Assert.True(SceneObject.Alive(Transition.m_canvas));
        // Duration 0.1 and 5 pass through the same two frames, so the length given does not delay
        // the load, and the scene is loaded once.
        Assert.Equal(1, w.World.Scenes.LoadCount);
    }

    /// <summary>
    /// The first row is the one that reaches the map: opened level 2 equals FirstGoMap 2, with no
    /// mode set. The others change one thing each: the level to 3, a mode flag, or the state.
    /// </summary>
    [Theory]
    [InlineData(GAME_STATE.PRE_WIN_AUTO_PLAYING, 2, 2, "", "Map")]
    [InlineData(GAME_STATE.PRE_WIN_AUTO_PLAYING, 3, 2, "", "Quiz")]
    [InlineData(GAME_STATE.PRE_WIN_AUTO_PLAYING, 2, 2, "RandomPlay", "Quiz")]
    [InlineData(GAME_STATE.PRE_WIN_AUTO_PLAYING, 2, 2, "GiftBox", "Quiz")]
    [InlineData(GAME_STATE.PRE_WIN_AUTO_PLAYING, 2, 2, "ArenaMode", "Quiz")]
    [InlineData(GAME_STATE.WAITING_USER_SWAP, 2, 2, "", "Quiz")]
    public void SceneTransition_goes_to_the_map_only_at_the_early_level_of_a_plain_win(GAME_STATE state, int opened, int firstGoMap, string mode, string expected)
    {
        using var w = Start();
        w.Data.openedLevel = opened;
        w.Config.FirstGoMap = firstGoMap;
        // The mode is the name of a public field on Configuration, set by reflection. Renaming
        // that field makes GetField return null and the row fail here.
        if (mode != "") typeof(Configuration).GetField(mode)!.SetValue(w.Config, true);
        var button = new SceneObject("Exit").AddComponent<SceneTransition>();
        button.scene = "Quiz";
        button.state = state;
        button.PerformTransition();
        w.Host.Step();
        Assert.Equal(expected, w.World.Scenes.Current);
    }

    [Fact]
    public void SceneTransition2_always_goes_to_its_scene_and_DontDestroy_keeps_its_object()
    {
        using var w = Start();
        var kept = new SceneObject("Kept");
        kept.AddComponent<DontDestroy>();
        var button = new SceneObject("Close").AddComponent<SceneTransition2>();
        button.scene = "Play";
        w.Host.Step();
        button.PerformTransition();
        w.Host.Step(2);
        Assert.Equal("Play", w.World.Scenes.Current);
        Assert.True(SceneObject.Alive(kept));
        // The button has no DontDestroy, so its loss shows that the kept object survived because
        // of that component.
        Assert.False(SceneObject.Alive(button.Object));
    }

    [Fact]
    public void Without_the_loader_the_scene_still_changes_with_a_warning()
    {
        using var w = Start(withLoader: false);
        Transition.LoadLevel("Map", 0.1f, Color.Black);
        w.Host.Step();
        Assert.Equal("Map", w.World.Scenes.Current);
        // A missing loader is not fatal: the load goes ahead and a logged line names "Transition"
        // in quotes.
        Assert.Contains(w.Lines, l => l.Contains("\"Transition\""));
    }
}
