using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>The map's button that opens the episode list.</summary>
public sealed class EpisodeShow : Component
{
    public PopupOpener? EpisodesPopup;

    public void EpisodeGoster()
    {
        EpisodesPopup?.OpenPopup();
        AudioManager.instance?.ButtonClickAudio();
    }
}

/// <summary>
/// The episode list popup: one card per episode in a scrolling column, brought to the current
/// episode's card half a second after it opens.
/// </summary>
public sealed class LevelMap : Component
{
    public SceneObject? scrollContent;
    public string[] EpisodesLabel = [];
    public ScrollView? View;

    protected override void OnStart()
    {
        if (EpisodesLabel.Length == 0) EpisodesLabel = Configuration.instance?.EpisodesLabel ?? [];
        CallLater(nameof(FoundTargetButtonClick2), 0.5f);
    }

    /// <summary>Where "TargetEpisode" lies in the scrolled column.</summary>
    public Vector2 TargetPosition()
    {
        var target = SceneObject.Find(EpisodeListTemplates.TargetName);
        if (target == null || scrollContent == null) return Vector2.Zero;
        var local = scrollContent.Transform.InverseTransformPoint(target.Transform.Position);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Brings the current episode's card to the middle of the list (as near as the column's ends allow).</summary>
    public void FoundTargetButtonClick2()
    {
        if (scrollContent == null || SceneObject.Find(EpisodeListTemplates.TargetName) == null) return;
        var y = -TargetPosition().Y;
        if (View != null)
        {
            var middle = View.Object.GetComponent<Widget>()?.LocalRect.Center.Y ?? 0f;
            View.ContentPosition = View.Clamped(new Vector2(0, middle + y));
        }
        else scrollContent.Transform.LocalPosition = new Vector3(0, y, 0);
    }

    public void close()
    {
        // Closed, not hidden: each opening makes a new list, so a hidden one would stay for the visit.
        if (GetComponent<Popup>() is { } popup) popup.Close();
        else
        {
            Object.SetActive(false);
            AudioManager.instance?.ButtonClickAudio();
        }
    }
}

/// <summary>One episode's card in the list: its picture, number and title, locked, current or passed.</summary>
public sealed class EpisodeControl : Component
{
    /// <summary>The back of the current episode's card.</summary>
    public static readonly Color CurrentBack = new(0.5f, 0.8f, 1f, 1f);

    public static readonly Color LockedMap = new(0.3f, 0.3f, 0.3f, 1f);

    public SceneObject? Lock;
    public SceneObject? Back;
    public ImageWidget? Map;
    public Label? EpisodeText;
    public Label? TitleText;
    public LevelMap? LevelMapList;
    public int ObjeEpisodeIndex;

    protected override void OnStart()
    {
        var current = Configuration.instance?.CurrentEpisode ?? 1;
        var i = Object.SiblingIndex + 1;
        ObjeEpisodeIndex = i;
        if (EpisodeText != null) EpisodeText.Text = Language.FormatWord("Episode {0}", i);
        var labels = LevelMapList?.EpisodesLabel is { Length: > 0 } own ? own : Configuration.instance?.EpisodesLabel ?? [];
        if (TitleText != null && i < labels.Length) TitleText.Text = Language.FormatWord(labels[i] ?? "");
        if (Map != null) Map.SpritePath = MapBackgroundArt.BigMap(i);

        if (i > current)
        {
            Lock?.SetActive(true);
            if (Back?.GetComponent<ImageWidget>() is { } back) back.Color = Color.Black;
            if (Map != null) Map.Color = LockedMap;
        }
        else if (i == current)
        {
            if (Back?.GetComponent<ImageWidget>() is { } back) back.Color = CurrentBack;
            var point = SceneObject.Find(EpisodeListTemplates.CurrentPointName);
            if (point == null) return;
            point.SetParent(Object, keepWorldPlacement: false);
            point.Transform.LocalPosition = Vector3.Zero;
            point.Transform.LocalScale = Vector3.One;
            if (SceneObject.Find(EpisodeListTemplates.TargetName) is { } target)
            {
                target.Transform.Position = Transform.Position;
                target.SetParent(Object, keepWorldPlacement: true);
            }
        }
    }
}

/// <summary>The episode list's template: the panel, its scrolling column of cards and the current-episode markers.</summary>
public static class EpisodeListTemplates
{
    public const string PopupPath = "Prefabs/Map/EpisodesPopup";
    public const string TargetName = "TargetEpisode";
    public const string CurrentPointName = "CurrentEpisodePoint";

    /// <summary>A card's slot in the column: its back, margins included.</summary>
    public const float CardWidth = 620f, CardHeight = 190f;

    public static void Register(World world)
    {
        var resources = world.Resources;
        if (resources.HasTemplate(PopupPath)) return;
        MapBackgroundArt.Register(resources);
        EpisodeListArt.Register(resources);
        resources.RegisterTemplate(PopupPath, Popup);
    }

    private static SceneObject Popup()
    {
        var root = MapUi.PopupRoot<Popup>("EpisodesPopup", background: true, out _);
        var list = root.AddComponent<LevelMap>();

        var frame = new SceneObject("Frame", root).AddComponent<Widget>();
        frame.Place(MapUi.Centre, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, 1280f));
        frame.Object.AddComponent<UIScrollViewport>();
        var panel = MapUi.Widget<ImageWidget>(frame.Object, "Panel", MapUi.Centre, Vector2.Zero, Vector2.Zero);
        // Below the top bar, so the menu button above every popup stays clear of it.
        const float margin = 22f, belowBar = MapBuilder.TopBarHeight + 10f;
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.Size = new Vector2(-2f * margin, -(belowBar + margin));
        panel.Offset = new Vector2(0, (margin - belowBar) / 2f);
        panel.SpritePath = EpisodeListArt.Panel;
        panel.BlocksPointer = true;
        var title = MapUi.Text(panel.Object, "Title", "Episodes", new Vector2(0, -62), new Vector2(460, 70), 50, MapUi.Title, anchor: new Vector2(0.5f, 1f));
        var close = MapUi.Widget<ImageWidget>(panel.Object, "Close", new Vector2(1f, 1f), new Vector2(-52, -58), new Vector2(76, 76));
        close.SpritePath = MapArt.Close;
        var closeButton = close.Object.AddComponent<Button>();
        closeButton.Target = close;
        closeButton.Clicked += list.close;

        var view = MapUi.Widget<Widget>(panel.Object, "Viewport", MapUi.Centre, Vector2.Zero, Vector2.Zero);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        const float top = 118f, bottom = 26f;
        view.Size = new Vector2(-28f, -(top + bottom));
        view.Offset = new Vector2(0, (bottom - top) / 2f);
        // It takes the pointer itself, so the wheel and a drag over the cards reach it, not the panel.
        view.BlocksPointer = true;
        var scroll = view.Object.AddComponent<ScrollView>();
        var content = MapUi.Widget<Widget>(view.Object, "scrollContent", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Canvas.ReferenceWidth, 10));
        content.Pivot = new Vector2(0.5f, 1f);
        content.Offset = Vector2.Zero;
        scroll.Content = content;
        list.scrollContent = content.Object;
        list.View = scroll;
        var column = content.Object.AddComponent<UIScrollContent>();

        var config = Configuration.instance;
        list.EpisodesLabel = config?.EpisodesLabel ?? [];
        var episodes = Math.Max(0, config?.episode ?? 0);
        for (var i = 0; i < episodes; i++) column.images.Add(Card(content.Object, list, i));

        // The markers wait beside the column until the current card takes them.
        var point = MapUi.Widget<ImageWidget>(panel.Object, CurrentPointName, MapUi.Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        point.SpritePath = EpisodeListArt.Highlight;
        point.BlocksPointer = false;
        var pointer = MapUi.Image(point.Object, "Pointer", MapArt.Pointer, MapUi.Centre, new Vector2(CardWidth / 2f - 62, 0), new Vector2(56, 64));
        // Turned to point left, at the card.
        pointer.Transform.LocalRotation = -90f;
        Tweens.Move(pointer.Object, pointer.Transform.LocalPosition + new Vector3(12, 0, 0), 0.8f).Local().Eased(Ease.InOutSine).Looping(TweenLoop.PingPong);
        new SceneObject(TargetName, panel.Object).AddComponent<Widget>().Place(MapUi.Centre, Vector2.Zero, Vector2.Zero);
        return root;
    }

    private static ImageWidget Card(SceneObject content, LevelMap list, int index)
    {
        var card = MapUi.Widget<Widget>(content, "Episode", new Vector2(0.5f, 1f), new Vector2(0, -5 - CardHeight * (index + 0.5f)), new Vector2(CardWidth, CardHeight));
        // Far from the view the whole card is skipped: a long list draws only what is near.
        card.SkippedOutsideClip = true;
        var control = card.Object.AddComponent<EpisodeControl>();
        control.LevelMapList = list;

        var back = MapUi.Image(card.Object, "Back", EpisodeListArt.Card, MapUi.Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        control.Back = back.Object;
        var mapSize = new Vector2(124, 162);
        var map = MapUi.Image(card.Object, "Map", MapBackgroundArt.BigMap(1), new Vector2(0f, 0.5f), new Vector2(28 + mapSize.X / 2f, 0), mapSize);
        control.Map = map;
        var episode = MapUi.Outlined(card.Object, "EpisodeText", "", new Vector2(50, 30), new Vector2(330, 56), 38);
        episode.Align = TextAlign.Left;
        control.EpisodeText = episode;
        // The card's own number label says the same, from its place in the column.
        card.Object.AddComponent<Number>().NumberText = episode;
        var name = MapUi.Outlined(card.Object, "TitleText", "", new Vector2(50, -28), new Vector2(330, 48), 30);
        name.Align = TextAlign.Left;
        control.TitleText = name;
        var lockImage = MapUi.Image(card.Object, "Lock", MapArt.Lock, new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(76, 76));
        lockImage.Object.SetActive(false);
        control.Lock = lockImage.Object;
        return back;
    }
}

/// <summary>The episode list's panel, card back and the current card's frame.</summary>
public static class EpisodeListArt
{
    public const string Panel = "Sprites/Episodes/List Panel";
    public const string Card = "Sprites/Episodes/Card";
    public const string Highlight = "Sprites/Episodes/Card Frame";
    public const string Icon = "Sprites/Episodes/List Icon";

    public static void Register(ResourceStore resources)
    {
        if (resources.Has<Sprite>(Panel)) return;
        Sprite.Register(resources, Panel, () => new SpriteRecipe(338, 618, 50)
            .Soft(Shape.Rect(6, 10, 326, 602, 26), 8, Color.Black.WithAlpha(0.35f))
            .Fill(Shape.Rect(2, 2, 334, 604, 26), Color.FromHex("#6a4ab8"))
            .Fill(Shape.Rect(8, 8, 322, 592, 21), Paint.Linear(new Vector2(0, 8), new Vector2(0, 600), Color.FromHex("#fbf6ff"), Color.FromHex("#e2d6f8"))));
        // Light, so the tint of a locked or current card shows as it is meant.
        Sprite.Register(resources, Card, () => new SpriteRecipe(310, 95, 50)
            .Soft(Shape.Rect(6, 8, 298, 82, 16), 4, Color.Black.WithAlpha(0.3f))
            .Fill(Shape.Rect(4, 4, 302, 82, 16), Color.FromHex("#8a6ad0"))
            .Fill(Shape.Rect(7, 7, 296, 76, 13), Paint.Linear(new Vector2(0, 7), new Vector2(0, 83), Color.FromHex("#c9b4f5"), Color.FromHex("#9a7ee0"))));
        // A folded map with its winding path and a pin.
        Sprite.Register(resources, Icon, () => new SpriteRecipe(100, 100, 100)
            .Soft(Shape.Polygon(new Vector2(8, 22), new Vector2(36, 12), new Vector2(64, 22), new Vector2(94, 12), new Vector2(94, 86), new Vector2(64, 96), new Vector2(36, 86), new Vector2(8, 96)), 4, Color.Black.WithAlpha(0.3f))
            .Fill(Shape.Polygon(new Vector2(6, 18), new Vector2(36, 8), new Vector2(36, 82), new Vector2(6, 92)), Color.FromHex("#8fd86a"))
            .Fill(Shape.Polygon(new Vector2(36, 8), new Vector2(64, 18), new Vector2(64, 92), new Vector2(36, 82)), Color.FromHex("#6fc05a"))
            .Fill(Shape.Polygon(new Vector2(64, 18), new Vector2(94, 8), new Vector2(94, 82), new Vector2(64, 92)), Color.FromHex("#8fd86a"))
            .Fill(Shape.Circle(16, 78, 3.5f).Plus(Shape.Circle(26, 64, 3.5f)).Plus(Shape.Circle(40, 58, 3.5f)).Plus(Shape.Circle(52, 52, 3.5f)), Color.FromHex("#fff8e6"))
            .Fill(Shape.Circle(70, 30, 12), Color.FromHex("#ff5a5a"))
            .Fill(Shape.Circle(70, 30, 5), Color.White));
        Sprite.Register(resources, Highlight, () => new SpriteRecipe(310, 95, 50)
            .Outline(Shape.Rect(4, 4, 302, 82, 16), 5, Color.FromHex("#ffd34a")));
    }
}
