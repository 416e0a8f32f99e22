using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

// A colour hunter combined with a bomb, a line breaker or an X breaker: markers fly from the hunter
// to every cube of its colour and turn each into that special, then every special of the board
// fires, 0.3 s apart. Also the changing list, which destroys converted pieces one at a time.
public sealed partial class Item
{
    /// <summary>Gathers the pieces of the hunter's colour and turns their cubes into bombs.</summary>
    public void DestroyItemsSameColorBomb(Item boosterItem)
    {
        if (GatherSameColour(boosterItem)) board!.DestroySameColorListBomb(boosterItem);
    }

    /// <summary>Gathers the pieces of the hunter's colour and turns their cubes into row or column breakers.</summary>
    public void DestroyItemsSameColorRow(Item boosterItem)
    {
        if (GatherSameColour(boosterItem)) board!.DestroySameColorListRow(boosterItem);
    }

    /// <summary>Gathers the pieces of the hunter's colour and turns their cubes into X breakers.</summary>
    public void DestroyItemsSameColorCross(Item boosterItem)
    {
        if (GatherSameColour(boosterItem)) board!.DestroySameColorListCross(boosterItem);
    }

    // Every piece of the board whose colour the hunter destroys, in board order.
    private bool GatherSameColour(Item boosterItem)
    {
        var grid = board;
        if (grid == null) return false;
        foreach (var piece in grid.PiecesNow())
            if (piece != null && piece.color == boosterItem.destroycolor) grid.sameColorList.Add(piece);
        return true;
    }

    /// <summary>Turns every cube of the colour into the given special with a glow, then destroys them one at a time.</summary>
    public void ChangeItemsType(int color, ITEM_TYPE changeToType)
    {
        var grid = board;
        if (grid == null) return;
        foreach (var piece in grid.GetListItems())
        {
            if (piece == null || !piece.IsCookie() || piece.color != color) continue;
            Effects.Spawn(Configuration.RainbowExplosion(), piece.Transform.Position);
            switch (changeToType)
            {
                case ITEM_TYPE.ITEM_BOMB: piece.ChangeToBombBreaker(); break;
                case ITEM_TYPE.ITEM_CROSS: piece.ChangeToXBreaker(); break;
                case ITEM_TYPE.ITEM_COLUMN or ITEM_TYPE.ITEM_ROW: piece.ChangeToColRowBreaker(); break;
                case >= ITEM_TYPE.ITEM_COLORHUNTER1 and <= ITEM_TYPE.ITEM_COLORHUNTER6: piece.ChangeToHunterBreaker(); break;
            }
            grid.changingList.Add(piece);
        }
        grid.DestroyChangingList();
    }
}

public sealed partial class itemGrid
{
    public void DestroySameColorListBomb(Item boosterItem) => RunRoutine(StartDestroySameColorListBomb(boosterItem));
    public void DestroySameColorListRow(Item boosterItem) => RunRoutine(StartDestroySameColorListRow(boosterItem));
    public void DestroySameColorListCross(Item boosterItem) => RunRoutine(StartDestroySameColorListCross(boosterItem));

    public IEnumerator StartDestroySameColorListBomb(Item boosterItem) =>
        Conversion(boosterItem, Configuration.Item1Bomb(), cube => cube.ChangeToBombBreaker());

    public IEnumerator StartDestroySameColorListRow(Item boosterItem) =>
        Conversion(boosterItem, Configuration.Item1Column(), cube => cube.ChangeToColRowBreaker());

    public IEnumerator StartDestroySameColorListCross(Item boosterItem) =>
        Conversion(boosterItem, Configuration.Item1Cross(), cube => cube.ChangeToXBreaker());

    /// <summary>
    /// A marker carrying the special's look flies from the hunter to each plain cube of the list,
    /// 0.1 s apart, and converts it on landing; 2 s later every special of the board fires.
    /// </summary>
    private IEnumerator Conversion(Item? hunter, string lookPath, Action<Item> convert)
    {
        if (hunter == null || !hunter.IsAlive)
        {
            // Nothing converts; the gathered list must not linger into the next sequence.
            sameColorList.Clear();
            yield break;
        }
        AudioManager.instance?.RainbowBoosterAudio();
        huntering = true;
        SetStateUnlessDecided(GAME_STATE.DESTROYING_ITEMS);
        var flySprite = Resources.LoadTemplate(lookPath)?.GetComponent<SpriteRenderer>()?.Sprite;
        // The markers start where the hunter is now, even if it is gone by the time one launches.
        var origin = hunter.Transform.Position;
        yield return Wait.Seconds(0.2f);
        for (var k = 0; k < sameColorList.Count; k++)
        {
            var cube = sameColorList[k];
            if (cube == null || !cube.IsAlive || cube.destroying || !cube.IsCookie()) continue;
            RunRoutine(StartFlyTarget(origin, cube, convert, flySprite));
            yield return Wait.Seconds(0.1f);
        }
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(2f);
        RunRoutine(StartBoosterList());
        sameColorList.Clear();
    }

    // A marker's cube may have died or changed while the marker flew: only a live plain cube converts.
    private static void ConvertOnLanding(Handle<Item> held, Action<Item> convert)
    {
        if (held.Target is { IsAlive: true, destroying: false } cube && cube.IsCookie()) convert(cube);
    }

    /// <summary>Every special of the board fires, 0.3 s apart, then the board goes back to play.</summary>
    public IEnumerator StartBoosterList()
    {
        foreach (var piece in PiecesNow())
            if (piece != null && piece.IsAlive && piece.IsBooster() && !boosterItems.Contains(piece)) boosterItems.Add(piece);
        yield return Wait.Seconds(0.2f);
        for (var k = 0; k < boosterItems.Count; k++)
        {
            var piece = boosterItems[k];
            if (piece == null || !piece.IsAlive) continue;
            piece.Destroy(false);
            yield return Wait.Seconds(0.3f);
        }
        yield return Wait.Seconds(0.5f);
        SetStateUnlessDecided(GAME_STATE.WAITING_USER_SWAP);
        huntering = false;
        lockSwap = false;
        merging = false;
        boosterItems.Clear();
        FindMatches();
    }

    public void DestroyChangingList() => RunRoutine(StartDestroyChangingList());

    /// <summary>The converted pieces go one at a time; each waits until nothing dies and nothing falls.</summary>
    public IEnumerator StartDestroyChangingList()
    {
        SetStateUnlessDecided(GAME_STATE.DESTROYING_ITEMS);
        yield return Wait.Seconds(0.5f);
        for (var k = 0; k < changingList.Count; k++)
        {
            var piece = changingList[k];
            if (piece != null && piece.IsAlive) piece.Destroy(false);
            while (destroyingItems > 0) yield return Wait.Seconds(0.2f);
            yield return Wait.EndOfFrame;
            while (droppingItems > 0) yield return Wait.Seconds(0.1f);
            yield return Wait.EndOfFrame;
        }
        changingList.Clear();
        SetStateUnlessDecided(GAME_STATE.WAITING_USER_SWAP);
        FindMatches();
    }
}
