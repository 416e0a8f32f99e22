/*
 * Checks single board pieces: which kind predicates and type getters answer for a type, how
 * conversions change a piece's type, colour and sprite, and how it falls into its cell. The
 * predicate and getter tests put a bare Item on a scene object inside a GameHarness. The others
 * draw a small board as text with BoardFixture.Build and reach a piece by row, then column. The
 * falling tests relink a piece to a lower node by hand, call Drop, and step the harness until
 * dropping goes false, watching the grid's droppingItems count on the way.
 */
using System.Numerics;
using Tapfall.Game.Tests.Support;

namespace Tapfall.Game.Tests.Board;

public class PieceTests
{
    // Flags: m movable, t matchable, d destroyable, k cube, c collectible, g rocket toy, s marshmallow,
    // h toy mine, l lego box, b special, r breaker, u colour hunter.
    [Theory]
    [InlineData(ITEM_TYPE.ITEM_COLORCONE, "mtdb")]
    [InlineData(ITEM_TYPE.ITEM_BOMB, "mtdbr")]
    [InlineData(ITEM_TYPE.ITEM_BIGBOMB, "mtdb")]
    [InlineData(ITEM_TYPE.ITEM_MEDBOMB, "mtdb")]
    [InlineData(ITEM_TYPE.ITEM_COLORHUNTER, "mtd")]
    [InlineData(ITEM_TYPE.ITEM_COLORHUNTER1, "mtdbu")]
    [InlineData(ITEM_TYPE.ITEM_COLORHUNTER6, "mtdbu")]
    [InlineData(ITEM_TYPE.ITEM_CROSS, "mtdbr")]
    [InlineData(ITEM_TYPE.ITEM_COLUMN, "mtdbr")]
    [InlineData(ITEM_TYPE.ITEM_ROW, "mtdbr")]
    [InlineData(ITEM_TYPE.BlueBox, "mtdk")]
    [InlineData(ITEM_TYPE.YELLOWBOX, "mtdk")]
    [InlineData(ITEM_TYPE.BREAKABLE, "mds")]
    [InlineData(ITEM_TYPE.ROCKET_1, "mtdg")]
    [InlineData(ITEM_TYPE.ROCKET_6, "mtdg")]
    [InlineData(ITEM_TYPE.MINE_1_LAYER, "dh")]
    [InlineData(ITEM_TYPE.MINE_6_LAYER, "dh")]
    [InlineData(ITEM_TYPE.ROCK_CANDY_1, "dl")]
    [InlineData(ITEM_TYPE.ROCK_CANDY_6, "dl")]
    [InlineData(ITEM_TYPE.COLLECTIBLE_1, "mc")]
    [InlineData(ITEM_TYPE.COLLECTIBLE_20, "mc")]
    public void Kind_predicates(ITEM_TYPE type, string flags)
    {
        using var h = new GameHarness();
        var piece = new Tapfall.Engine.SceneObject("Item").AddComponent<Item>();
        piece.type = type;
        // The letters are joined in the fixed order m t d k c g s h l b r u, so each expected
        // string must keep that order. A letter left out also asserts that its predicate is false:
        // "dh" says a mine neither moves nor matches.
        var actual = string.Concat(
            piece.Movable() ? "m" : "", piece.Matchable() ? "t" : "", piece.Destroyable() ? "d" : "",
            piece.IsCookie() ? "k" : "", piece.IsCollectible() ? "c" : "", piece.IsGingerbread() ? "g" : "",
            piece.IsMarshmallow() ? "s" : "", piece.IsChocolate() ? "h" : "", piece.IsRockCandy() ? "l" : "",
            piece.IsBooster() ? "b" : "", piece.IsBreaker(type) ? "r" : "", piece.IsColorHunterBreaker(type) ? "u" : "");
        Assert.Equal(flags, actual);
        // One call reads the piece's own type and the other takes the type as an argument, so this
        // holds the two answers together for each row of data.
        Assert.Equal(piece.IsBooster(), piece.IsBoosterItem(type));
    }

    [Fact]
    public void A_cage_holds_any_piece_in_place()
    {
        // The k suffix cages a piece. Row 0 is caged and row 1 holds the same kinds free, so the
        // difference in Movable can come only from the cage.
        using var b = BoardFixture.Build("1k Rk bk\n1 R1 b");
        for (var j = 0; j < 3; j++)
        {
            Assert.False(b.Piece(0, j).Movable());
            Assert.True(b.Piece(1, j).Movable());
        }
    }

    /// <summary>
    /// Rows answer as well as columns and cubes, while the cross and BREAKABLE get NONE from each
    /// getter.
    /// </summary>
    [Theory]
    [InlineData(ITEM_TYPE.ITEM_COLUMN, true)]
    [InlineData(ITEM_TYPE.BlueBox, true)]
    [InlineData(ITEM_TYPE.YELLOWBOX, true)]
    [InlineData(ITEM_TYPE.ITEM_ROW, true)]
    [InlineData(ITEM_TYPE.ITEM_CROSS, false)]
    [InlineData(ITEM_TYPE.BREAKABLE, false)]
    public void Type_getters_answer_for_column_breakers_and_cubes_only(ITEM_TYPE check, bool answers)
    {
        using var h = new GameHarness();
        // The piece's own type is left unset, so the answers have to come from the check argument.
        var p = new Tapfall.Engine.SceneObject("Item").AddComponent<Item>();
        var none = ITEM_TYPE.NONE;
        Assert.Equal(answers ? ITEM_TYPE.ITEM_BOMB : none, p.GetBombBreaker(check));
        Assert.Equal(answers ? ITEM_TYPE.ITEM_CROSS : none, p.GetXBreaker(check));
        Assert.Equal(answers ? ITEM_TYPE.ITEM_COLORCONE : none, p.GetColorConeBreaker(check));
        // Either line direction is accepted here, because only the kind of answer is pinned and
        // not which way the line runs.
        var colRow = p.GetColRowBreaker(check, Vector3.Zero);
        Assert.True(answers ? colRow is ITEM_TYPE.ITEM_COLUMN or ITEM_TYPE.ITEM_ROW : colRow == none);
        // The last two getters are narrower and answer for cubes alone, so ITEM_COLUMN gives NONE
        // here although the getters above accept it. A cube's hunter type lies nine enum values
        // below the cube, so reordering the enum would break this.
        Assert.Equal(ItemKinds.IsCookie(check) ? check - 9 : none, p.GetHunterBreaker(check));
        Assert.Equal(ItemKinds.IsCookie(check) ? check : none, p.GetCookie(check));
    }

    [Fact]
    public void Conversions_change_kind_colour_and_look_in_place()
    {
        // One row of seven cubes gives each conversion its own piece: column 0 for the hunter, 1
        // to 5 for the table of steps, and 6 for the line breaker.
        using var b = BoardFixture.Build("4 1 2 3 5 6 1");
        var hunter = b.Piece(0, 0);
        // MinShake has to be false first, or the check after the conversion would not show that
        // the conversion turned it on.
        Assert.False(CameraSize.instance!.MinShake);
        hunter.ChangeToHunterBreaker();
        Assert.True(CameraSize.instance.MinShake);
        Assert.Equal(ITEM_TYPE.ITEM_COLORHUNTER4, hunter.type);
        // The old colour 4 lives on in destroycolor and picks ITEM_COLORHUNTER4, while color moves
        // into 333 to 342, where it can't equal a cube colour such as 4.
        Assert.Equal(4, hunter.destroycolor);
        Assert.InRange(hunter.color, 333, 342);
        Assert.False(hunter.ShapeSprite!.Object.ActiveSelf);
        Assert.Equal(LookOf(b, Configuration.ColorHunter4()), hunter.Renderer!.Sprite);

        var steps = new (Action<Item> change, ITEM_TYPE type, string look)[]
        {
            (p => p.ChangeToBigBomb(), ITEM_TYPE.ITEM_BIGBOMB, Configuration.BigBomb()),
            (p => p.ChangeToMedBomb(), ITEM_TYPE.ITEM_MEDBOMB, Configuration.MedBomb()),
            (p => p.ChangeToXBreaker(), ITEM_TYPE.ITEM_CROSS, Configuration.Item1Cross()),
            (p => p.ChangeToRainbow(), ITEM_TYPE.ITEM_COLORCONE, Configuration.ItemColorCone()),
            (p => p.ChangeToBombBreaker(), ITEM_TYPE.ITEM_BOMB, Configuration.Item1Bomb()),
        };
        for (var k = 0; k < steps.Length; k++)
        {
            var p = b.Piece(0, k + 1);
            steps[k].change(p);
            Assert.Equal(steps[k].type, p.type);
            Assert.InRange(p.color, 333, 342);
            // The node must still hold the same Item object, which shows that the piece was
            // changed and not swapped for a new one.
            Assert.Same(p, b.Node(0, k + 1).item);
            Assert.Equal(LookOf(b, steps[k].look), p.Renderer!.Sprite);
        }

        var line = b.Piece(0, 6);
        line.ChangeToColRowBreaker();
        Assert.Contains(line.type, new[] { ITEM_TYPE.ITEM_COLUMN, ITEM_TYPE.ITEM_ROW });
        Assert.InRange(line.color, 333, 342);
    }

    /// <summary>
    /// Gives the sprite of the template at a resource path, to compare with what a converted piece
    /// shows. A missing template or renderer throws here instead of letting two nulls compare
    /// equal.
    /// </summary>
    private static Tapfall.Engine.Sprite? LookOf(BoardFixture b, string path) =>
        b.World.Resources.LoadTemplate(path)!.GetComponent<Tapfall.Engine.SpriteRenderer>()!.Sprite;

    [Fact]
    public void Recolouring_sets_the_cube_type_and_look_but_not_the_colour()
    {
        using var b = BoardFixture.Build("1");
        var p = b.Piece(0, 0);
        p.ChangeSpriteAndType(5);
        Assert.Equal(ITEM_TYPE.REDBOX, p.type);
        Assert.Equal(1, p.color);
        Assert.Equal(LookOf(b, Configuration.Item5()), p.Renderer!.Sprite);
        // 7 names no cube on these boards, so the call must leave the type set by the earlier 5.
        p.ChangeSpriteAndType(7);
        Assert.Equal(ITEM_TYPE.REDBOX, p.type);
    }

    [Theory]
    [InlineData("R2\n1", false)]          // a rocket toy above: the cube stays
    [InlineData("#\nR2\n1", false)]
    [InlineData("3\n1", true)]
    [InlineData("M1\n1", true)]           // an immovable piece above does not count: the cube's own piece is looked at
    public void A_cube_becomes_a_rocket_toy_unless_one_is_above(string drawing, bool changes)
    {
        using var b = BoardFixture.Build(drawing);
        // The cube under test is the lowest one in column 0. "#\nR2\n1" has three rows, so it sits
        // at row 2 with the rocket toy directly above it.
        var rows = drawing.Split('\n').Length;
        var cube = b.Piece(rows - 1, 0);
        cube.ChangeToGingerbread(ITEM_TYPE.ROCKET_4);
        Assert.Equal(changes ? ITEM_TYPE.ROCKET_4 : ITEM_TYPE.BlueBox, cube.type);
        // The new colour follows the rocket type, so ROCKET_4 gives 4. A refused change keeps
        // colour 1 and the visible shape sprite.
        Assert.Equal(changes ? 4 : 1, cube.color);
        Assert.Equal(!changes, cube.ShapeSprite!.Object.ActiveSelf);
    }

    [Fact]
    public void A_piece_at_its_cell_does_not_fall()
    {
        using var b = BoardFixture.Build("1\n.");
        var p = b.Piece(0, 0);
        // The path holds only the cell the piece already stands in, so Drop has no distance to
        // cover and must not count it as falling.
        p.dropPath.Add(b.Grid.NodeLocalPosition(0, 0));
        p.Drop();
        Assert.False(p.dropping);
        Assert.Equal(0, b.Grid.droppingItems);
    }

    [Fact]
    public void A_path_fall_starts_at_the_pieces_height_and_ends_in_its_cell()
    {
        using var b = BoardFixture.Build("1 .\n. .\n. .\n. .");
        var p = b.Piece(0, 0);
        var target = b.Node(3, 1);
        // Moving a piece by hand takes three links: the old node's item, the new node's item and
        // the piece's own node. The fall then ends at the new node.
        b.Node(0, 0).item = null;
        target.item = p;
        p.node = target;
        var first = b.Grid.NodeLocalPosition(2, 1);
        p.Transform.LocalPosition = first + new Vector3(-0.96f, 2.4f, 0);
        p.dropPath.AddRange(new[] { first, b.Grid.NodeLocalPosition(3, 1) });   // in fall order
        p.Drop();
        Assert.Equal(5, p.dropPath.Count);   // 2.4 above: 2.4, 1.44, 0.48 add three points
        // The added points go in front of the path, 0.96 apart, so the first lies 3 * 0.96 = 2.88
        // above the given start.
        Assert.Equal(first.Y + 3 * 0.96f, p.dropPath[0].Y, 4);
        Assert.Equal(1, b.Grid.droppingItems);
        b.Harness.RunUntil(() => !p.dropping, 5);
        Assert.Equal(0, b.Grid.droppingItems);
        Assert.Empty(p.dropPath);
        Assert.Equal(b.Grid.NodeLocalPosition(3, 1), p.Transform.LocalPosition);
        // The sorting order follows the row the piece landed in, so row 3 gives 7.
        Assert.Equal(10 - 3, p.Renderer!.SortingOrder);
        Assert.True(b.Grid.balanced);
    }

    [Fact]
    public void A_straight_fall_lands_in_the_cell()
    {
        using var b = BoardFixture.Build("1\n.");
        var p = b.Piece(0, 0);
        b.Node(0, 0).item = null;
        b.Node(1, 0).item = p;
        p.node = b.Node(1, 0);
        // No path is given this time, so Drop has to find the way from the piece's node alone.
        p.Drop();
        Assert.True(p.dropping);
        p.Drop();   // a second call while falling changes nothing
        Assert.Equal(1, b.Grid.droppingItems);
        Assert.True(b.Harness.RunUntil(() => !p.dropping, 5));
        Assert.Equal(b.Grid.NodeLocalPosition(1, 0), p.Transform.LocalPosition);
    }

    [Fact]
    public void The_next_special_of_the_pre_win_play_is_a_line_breaker_or_a_bomb()
    {
        using var b = BoardFixture.Build("1");
        var seen = new HashSet<ITEM_TYPE>();
        // The pick is random, so it is repeated until missing a kind is very unlikely. With three
        // equal chances, 60 draws miss one about once in ten billion runs.
        for (var k = 0; k < 60; k++)
        {
            b.Piece(0, 0).SetRandomNextType();
            seen.Add(b.Piece(0, 0).next);
        }
        // The sorted set must match exactly, so an extra kind fails as well as a missing one. The
        // expected array has to stay in enum order.
        Assert.Equal(new[] { ITEM_TYPE.ITEM_BOMB, ITEM_TYPE.ITEM_COLUMN, ITEM_TYPE.ITEM_ROW }, seen.OrderBy(t => t));
    }
}
