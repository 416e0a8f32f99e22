/*
 * Checks how a cell turns a requested type into a piece: which template is used, the colour it
 * gets, how random kinds are drawn, and how the level picks a look. Some tests call GenerateItem
 * on a cell and read node.item afterwards, others let the drawing create the piece during the
 * build. Expected paths come from Configuration, from PiecePaths or from literals. The last test
 * then loads the templates and sprites behind those paths, since comparing path strings alone
 * would not notice a missing resource.
 */
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Board;

public class CreationTests
{
    /// <summary>
    /// Supplies type, template path, colour and hunted colour. A null path is turned into "", which
    /// the test reads as "nothing may be made". Cubes, rocket toys, lego boxes and collectibles
    /// take their own number as colour, while the bomb, cross, column and row pieces use values
    /// well away from those, such as 71 and 81, so they cannot match a cube.
    /// </summary>
    public static IEnumerable<object[]> Dispatch()
    {
        object[] Row(ITEM_TYPE t, string? path, int colour, int hunted = 0) => new object[] { t, path ?? "", colour, hunted };
        yield return Row(ITEM_TYPE.BlueBox, Configuration.Item1(), 1);
        yield return Row(ITEM_TYPE.YELLOWBOX, Configuration.Item6(), 6);
        yield return Row(ITEM_TYPE.BREAKABLE, Configuration.Breakable(), 0);
        yield return Row(ITEM_TYPE.ROCKET_3, Configuration.Rocket3(), 3);
        yield return Row(ITEM_TYPE.MINE_3_LAYER, Configuration.ToyMine3(), 0);
        yield return Row(ITEM_TYPE.ROCK_CANDY_4, Configuration.LegoBox4(), 4);
        yield return Row(ITEM_TYPE.COLLECTIBLE_7, Configuration.Collectible7(), 7);
        yield return Row(ITEM_TYPE.COLLECTIBLE_20, Configuration.Collectible20(), 20);
        yield return Row(ITEM_TYPE.ITEM_COLORCONE, Configuration.ItemColorCone(), 0);
        yield return Row(ITEM_TYPE.ITEM_BOMB, Configuration.Item1Bomb(), 71);
        yield return Row(ITEM_TYPE.ITEM_BIGBOMB, Configuration.BigBomb(), 0);
        yield return Row(ITEM_TYPE.ITEM_MEDBOMB, Configuration.MedBomb(), 0);
        yield return Row(ITEM_TYPE.ITEM_COLORHUNTER2, Configuration.ColorHunter2(), 202, 2);
        yield return Row(ITEM_TYPE.ITEM_CROSS, Configuration.Item1Cross(), 81);
        yield return Row(ITEM_TYPE.ITEM_COLUMN, Configuration.Item1Column(), 51);
        yield return Row(ITEM_TYPE.ITEM_ROW, Configuration.Item1Row(), 61);
        yield return Row(ITEM_TYPE.NONE, null, 0);
        yield return Row(ITEM_TYPE.ITEM_COLORHUNTER, null, 0);
        // A cast to an enum is not checked, so an arbitrary number can reach GenerateItem and must
        // be ignored without an exception.
        yield return Row((ITEM_TYPE)63, null, 0);
    }

    [Theory]
    [MemberData(nameof(Dispatch))]
    public void Each_type_is_made_from_its_template_with_its_colour(ITEM_TYPE type, string path, int colour, int hunted)
    {
        using var b = BoardFixture.Build(".", stage: 1);
        var node = b.Node(0, 0);
        // The return value is null even when a piece is made. The result has to be read from
        // node.item.
        Assert.Null(node.GenerateItem(type));
        if (path == "")
        {
            Assert.Null(node.item);
            return;
        }
        var p = node.item!;
        Assert.Equal(path, p.Object.TemplatePath);
        Assert.Equal("Item", p.Name);
        Assert.Same(node.Object, p.Object.Parent);
        // The piece is a child of the cell's object yet carries the full cell offset in its own
        // local position.
        Assert.Equal(b.Grid.NodeLocalPosition(0, 0), p.Transform.LocalPosition);
        Assert.Equal((type, colour, hunted), (p.type, p.color, p.destroycolor));
        Assert.Same(node, p.node);
        Assert.Same(b.Grid, p.board);
    }

    /// <summary>
    /// Each maker accepts only its own kinds. A random kind is refused by InstantiateItem too, so
    /// it has to be resolved to a real type before that call; GenerateItem does this in the next
    /// test.
    /// </summary>
    [Fact]
    public void Plain_and_special_makers_refuse_each_others_types()
    {
        using var b = BoardFixture.Build(".");
        var node = b.Node(0, 0);
        Assert.Null(node.InstantiateItem(ITEM_TYPE.ITEM_BOMB));
        Assert.Null(node.InstantiateItem(ITEM_TYPE.ROCKET_RANDOM));
        Assert.Null(node.InstantiateBoosterItem(ITEM_TYPE.BlueBox));
        Assert.Null(node.item);
    }

    [Theory]
    [InlineData(ITEM_TYPE.ROCKET_RANDOM, ITEM_TYPE.ROCKET_2)]
    [InlineData(ITEM_TYPE.ROCK_CANDY_RANDOM, ITEM_TYPE.ROCK_CANDY_2)]
    [InlineData(ITEM_TYPE.ITEM_RAMDOM, ITEM_TYPE.GreenBox)]
    public void Random_kinds_draw_with_the_cube_weights(ITEM_TYPE asked, ITEM_TYPE made)
    {
        using var b = BoardFixture.Build(".", setup: s =>
        {
            // The three lists are parallel, one entry per cube kind, and must be cleared and
            // filled together. With a single entry left, the draw can only give colour 2, whatever
            // its weight.
            s.usingItems.Clear(); s.usingColors.Clear(); s.itemWeight.Clear();
            s.usingItems.Add(ITEM_TYPE.GreenBox); s.usingColors.Add(2); s.itemWeight.Add(3);
            // A decoy: if the rocket draw used this list, the result would be ROCKET_5 and not
            // ROCKET_2.
            s.rocketToys.Add(ITEM_TYPE.ROCKET_5); s.rockettoysWeight.Add(10);
        });
        b.Node(0, 0).GenerateItem(asked);
        Assert.Equal(made, b.Piece(0, 0).type);
        Assert.Equal(2, b.Piece(0, 0).color);
    }

    /// <summary>
    /// There are nine looks including the base one: 359 / 40 = 8 is the last, and 360 / 40 = 9
    /// wraps to 0. A period of 0 must not reach the division.
    /// </summary>
    [Theory]
    // stage, period, the look expected (0 is the base look)
    [InlineData(39, 40, 0)]
    [InlineData(40, 40, 1)]
    [InlineData(359, 40, 8)]
    [InlineData(360, 40, 0)]
    [InlineData(40, 0, 1)]       // an unusable period falls back to its default of 40
    public void Marshmallow_looks_by_level(int stage, int period, int look)
    {
        using var b = BoardFixture.Build("B", stage, s => s.BreakableChangeLevels = period);
        Assert.Equal(PiecePaths.Breakable(look), b.Piece(0, 0).Object.TemplatePath);
    }

    /// <summary>
    /// Toy mines have six looks and lego boxes five, with the base look in the parent folder and no
    /// letter. Mines: 80 / 40 = 2 gives "b", 239 / 40 = 5 gives "e", and 240 / 40 = 6 wraps to the
    /// base. Lego boxes: 249 / 50 = 4 gives "d", and 250 / 50 = 5 wraps.
    /// </summary>
    [Theory]
    [InlineData("M3", 80, 40, "Prefabs/Collectable Items/newitemprefab/toymine_3b")]
    [InlineData("M6", 239, 40, "Prefabs/Collectable Items/newitemprefab/toymine_6e")]
    [InlineData("M1", 240, 40, "Prefabs/Collectable Items/toymine_1")]
    [InlineData("L2", 50, 50, "Prefabs/Collectable Items/newitemprefab/lego_box_2a")]
    [InlineData("L6", 249, 50, "Prefabs/Collectable Items/newitemprefab/lego_box_6d")]
    [InlineData("L1", 250, 50, "Prefabs/Collectable Items/lego_box_1")]
    public void Toy_mine_and_lego_looks_by_level(string cell, int stage, int period, string path)
    {
        // Both periods are set for simplicity; a row depends only on the one that belongs to its
        // piece.
        using var b = BoardFixture.Build(cell, stage, s => s.ChocolateChangeLevels = s.LegoChangeLevels = period);
        Assert.Equal(path, b.Piece(0, 0).Object.TemplatePath);
    }

    [Fact]
    public void A_new_special_appears_large_and_shrinks_into_place()
    {
        using var b = BoardFixture.Build("1");
        var node = b.Node(0, 0);
        // The cell already holds a cube, and node.item must point to the new cross straight after
        // the call. The starting scale of 3 tells the two apart.
        node.GenerateItem(ITEM_TYPE.ITEM_CROSS);
        var p = node.item!;
        Assert.Equal(3f, p.Transform.LocalScale.X);
        Assert.Equal(Tapfall.Engine.SortingLayers.Effect, p.Renderer!.SortingLayer);
        Assert.Equal(102, p.Renderer.SortingOrder);
        // Long enough for the shrinking to finish; stopping earlier could catch a scale between 3
        // and 1.
        b.Harness.RunSeconds(0.8f);
        Assert.Equal(1f, p.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Every_template_and_sprite_the_board_asks_for_exists()
    {
        using var b = BoardFixture.Build(@"
            1 B M3 L2 R4 C9 b
            x .w3 ?k G g H1 o", stage: 100);
        var resources = b.World.Resources;
        // Every look of every kind, so a missing skin shows up here rather than on some level.
        var paths = new List<string>();
        // The counter serves as a colour for cubes, rockets and hunters, as a number of layers for
        // toy mines, and as the box number for lego boxes. All of them run from 1 to 6.
        for (var c = 1; c <= 6; c++)
        {
            paths.Add(PiecePaths.Cube(c)); paths.Add(PiecePaths.Rocket(c)); paths.Add(PiecePaths.ColorHunter(c));
            for (var k = 0; k < PiecePaths.MineLooks; k++) paths.Add(PiecePaths.ToyMine(c, k));
            for (var k = 0; k < PiecePaths.LegoLooks; k++) paths.Add(PiecePaths.LegoBox(c, k));
        }
        for (var k = 0; k < PiecePaths.BreakableLooks; k++) paths.Add(PiecePaths.Breakable(k));
        for (var n = 1; n <= 20; n++) paths.Add(PiecePaths.Collectible(n));
        for (var l = 1; l <= 3; l++) for (var k = 0; k < 3; k++) paths.Add(PiecePaths.Waffle(l, k));
        foreach (var side in BoardCellArt.Sides)
            foreach (var name in BoardCellArt.BorderNames(side))
                paths.Add(side switch
                {
                    "top" => Configuration.TileBorderTop(), "bottom" => Configuration.TileBorderBottom(),
                    "left" => Configuration.TileBorderLeft(), _ => Configuration.TileBorderRight(),
                } + name);
        paths.AddRange(new[] { Configuration.Lock1(), Configuration.Mask(), Configuration.CollectibleBox(), Configuration.BoosterActive(), Configuration.NodePrefab() });
        // Guards the loop above: if the border names came back short, fewer paths would be checked
        // and the test would pass without noticing.
        Assert.Equal(36, paths.Count(p => p.Contains("Border/", StringComparison.Ordinal)));
        // Adds the templates this build really asked for, which catches paths that the hand-made
        // list leaves out.
        foreach (var path in paths.Concat(resources.Requested.Where(p => p.StartsWith("Prefabs/", StringComparison.Ordinal))))
        {
            var template = resources.LoadTemplate(path);
            Assert.True(template != null, $"no template at {path}");
            // Inactive children are included, since a part hidden at first would otherwise show
            // its missing sprite only once switched on. A direct "Shape" child may go without one;
            // if there is none, the comparison is with null and no renderer is skipped.
            foreach (var r in template!.GetComponentsInChildren<Tapfall.Engine.SpriteRenderer>(includeInactive: true))
                if (r.Object != template.Transform.Find("Shape")?.Object)
                    Assert.True(r.Sprite != null, $"{path}: a renderer without a sprite");
        }
        // Sprites loaded by path belong to no template, so they are checked separately, limited to
        // those requested during this build.
        foreach (var path in resources.Requested.Where(p => p.StartsWith("Sprites/", StringComparison.Ordinal)))
            Assert.True(resources.Load<Tapfall.Engine.Sprite>(path) != null, $"no sprite at {path}");
    }
}
