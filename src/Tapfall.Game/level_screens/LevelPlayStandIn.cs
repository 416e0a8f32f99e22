using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// STAND-IN for the pre-level popup and the map's play button until the level screens are built:
/// PLAY loads the opened level and opens a small popup (title, Play, close) on both templates,
/// "Prefabs/Map/LevelPlay" and the map's "Prefabs/Map/LevelPopup"; its Play spends a life and loads
/// the level, or opens the lives popup when no life is left. The level screens replace this class
/// and its two templates.
/// </summary>
public sealed class LevelPlayStandIn : Popup
{
    public const string LevelPlayPath = "Prefabs/Map/LevelPlay";
    public const string LevelPopupPath = "Prefabs/Map/LevelPopup";

    public Label? Label;

    protected override void OnStart()
    {
        base.OnStart();
        var config = Configuration.instance;
        var stage = StageLoader.instance;
        if (Label == null || config == null || stage == null) return;
        if (config.RandomPlay) Language.StartGlobalTranslateWord(Label, "RANDOM PLAY", 0, "");
        else Language.StartGlobalTranslateWord(Label, "Level ", 0,
            stage.PlayedLevelOr(stage.Stage).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The map's PLAY: the opened level's data, then its pre-level popup.</summary>
    public static void PlayClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        if (!MapScene.ChooseOpenedLevel(out var error))
        {
            FirstScene.ShowUnplayable(CoreData.instance?.openedLevel ?? 1, error);
            return;
        }
        if (SceneObject.Find("LevelPopup(Clone)") != null) return;
        var popup = Resources.Instantiate(LevelPlayPath, SceneObject.Find("Canvas"));
        if (popup != null) popup.Transform.LocalScale = Vector3.Zero; // grows in
    }

    public void PlayButtonClick()
    {
        AudioManager.instance?.ButtonClickAudio();
        if (Configuration.instance is not { } config) return;
        config.playing = true;
        config.giftsayisi = 0;
        SceneChange();
    }

    /// <summary>Spends a life and loads the level; with none left (and no unlimited life) the lives popup opens instead.</summary>
    public static void SceneChange()
    {
        var life = NewLife.instance;
        if (life != null && !life.rewardLifeLive && life.lives < 1)
        {
            SceneObject.Find(MapScene.ObjectName)?.GetComponent<MapScene>()?.LifeButtonClick();
            return;
        }
        Transition.LoadLevel(PlayScene.Name, 0.1f, Color.Black);
        if (life != null) life.lives = life.lives - 1;
    }

    public void DisableAll() => LifePopup.ClearPlayModes();

    public static void Register(ResourceStore resources)
    {
        if (resources.HasTemplate(LevelPlayPath)) return;
        resources.RegisterTemplate(LevelPlayPath, () => Template("LevelPlay"));
        resources.RegisterTemplate(LevelPopupPath, () => Template("LevelPopup"));
    }

    private static SceneObject Template(string name)
    {
        var root = MapUi.PopupRoot<LevelPlayStandIn>(name, background: true, out var popup);
        var size = new Vector2(560, 420);
        var panel = MapUi.Panel(root, size);
        popup.Label = MapUi.Text(panel.Object, "Title", "", new Vector2(0, 120), new Vector2(480, 70), 54, MapUi.Title);
        MapUi.Image(panel.Object, "Stars", MapArt.Box, MapUi.Centre, new Vector2(0, 10), new Vector2(120, 120));
        var play = MapUi.Button(panel.Object, "Play", InterfaceArt.ButtonGreen, "Play", MapUi.Centre, new Vector2(0, -120), new Vector2(280, 104), 46);
        play.Clicked += popup.PlayButtonClick;
        var close = MapUi.CloseButton(panel.Object, size);
        close.Clicked += () =>
        {
            popup.DisableAll();
            popup.Close();
        };
        return root;
    }
}
