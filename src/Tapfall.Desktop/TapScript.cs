using System.Globalization;
using System.Numerics;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Desktop;

/// <summary>One scripted tap: game seconds after the board first waits for a tap, and the cell.</summary>
public readonly record struct ScriptedTap(float Seconds, int Row, int Column);

/// <summary>
/// The --taps option: reads the taps, then plays each one as a press and a release of the primary
/// pointer over its cell, through the world's input like a mouse click.
/// </summary>
public sealed class TapScript : Component
{
    private readonly Queue<ScriptedTap> taps = new();
    private TapOverlay? input;
    private double? boardReadyAt;

    /// <summary>Reads a taps file: one "SECONDS ROW COLUMN" per line; blank lines and lines starting with # are skipped.</summary>
    public static List<ScriptedTap> Read(string path)
    {
        var list = new List<ScriptedTap>();
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"--taps: cannot read {path}: {e.Message}");
        }
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) || seconds < 0
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var row) || row < 0
                || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var column) || column < 0)
                throw new CommandLineException($"--taps: {path} line {n + 1}: \"{line}\" is not SECONDS ROW COLUMN (seconds 0 or more, row and column 0 or more)");
            list.Add(new ScriptedTap(seconds, row, column));
        }
        list.Sort((a, b) => a.Seconds.CompareTo(b.Seconds));
        return list;
    }

    /// <summary>A kept object that plays the taps in the current world.</summary>
    public static TapScript Start(IEnumerable<ScriptedTap> taps)
    {
        var obj = new SceneObject("TapScript");
        obj.KeepAlive();
        var script = obj.AddComponent<TapScript>();
        foreach (var t in taps) script.taps.Enqueue(t);
        return script;
    }

    protected override void OnUpdate()
    {
        // The window host installs its own input source when it starts; ours goes on top of it.
        var overlay = input;
        if (overlay == null || World.InputSource != overlay) input = overlay = new TapOverlay(World.InputSource);
        World.InputSource = overlay;

        var board = itemGrid.instance;
        if (boardReadyAt == null)
        {
            if (board == null || board.state != GAME_STATE.WAITING_USER_SWAP) return;
            boardReadyAt = World.Time.GameTimeExact;
        }
        while (taps.Count > 0 && World.Time.GameTimeExact >= boardReadyAt + taps.Peek().Seconds - 1e-6)
        {
            var tap = taps.Dequeue();
            if (board == null || board.GetNode(tap.Row, tap.Column) == null)
            {
                Log.Warn($"scripted tap at row {tap.Row}, column {tap.Column}: there is no such cell on the board");
                continue;
            }
            var camera = Camera.Main;
            if (camera == null) continue;
            overlay.Tap(camera.WorldToScreen(board.NodeLocalPosition(tap.Row, tap.Column)));
        }
    }
}
