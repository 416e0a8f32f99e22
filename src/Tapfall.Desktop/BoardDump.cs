/*
 * Writes the board that is live at shutdown to a JSON file. Start puts the component on a scene
 * object of its own, asks for that object to be kept alive and stores the path. When the quit
 * callback runs, it looks up the current board, and Json turns it into bytes that are written in
 * one call. The board is not read before then, so the dump shows its state at the quit.
 */
using System.Text;
using System.Text.Json;
using Tapfall.Engine;
using Tapfall.Game;

namespace Tapfall.Desktop;

/// <summary>The --dump-board option: when the program ends, the live board is written as JSON.</summary>
public sealed class BoardDump : Component
{
    private string path = "";

    public static BoardDump Start(string path)
    {
        var obj = new SceneObject("BoardDump");
        obj.KeepAlive();
        var dump = obj.AddComponent<BoardDump>();
        dump.path = path;
        return dump;
    }

    protected override void OnQuit()
    {
        var board = itemGrid.instance;
        if (board == null)
        {
            Log.Error($"--dump-board: there is no board to write to {path}");
            return;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            // Missing parent folders are created; folders that already exist are left as they are.
            // The folder name is null only when the path is a root.
            if (dir != null) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllBytes(full, Json(board));
            Log.Info($"board written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"--dump-board: cannot write {path}: {e.Message}");
        }
    }

    /// <summary>The board as the JSON the option writes.</summary>
    public static byte[] Json(itemGrid board)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes the buffered JSON; the stream
        // must not be read before that.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("stage", StageLoader.instance?.Stage ?? 0);
            w.WriteNumber("rows", board.Rows);
            w.WriteNumber("columns", board.Columns);
            w.WriteString("state", board.state.ToString());
            w.WriteNumber("moveLeft", board.moveLeft);
            w.WriteNumber("score", board.score);
            w.WriteNumber("star", board.star);
            w.WriteStartArray("targetsLeft");
            w.WriteNumberValue(board.target1Left);
            w.WriteNumberValue(board.target2Left);
            w.WriteNumberValue(board.target3Left);
            w.WriteNumberValue(board.target4Left);
            w.WriteEndArray();
            w.WriteStartArray("cells");
            for (var i = 0; i < board.Rows; i++)
            for (var j = 0; j < board.Columns; j++)
            {
                var node = board.GetNode(i, j);
                // Positions without a node are left out, so the array can be shorter than rows
                // times columns, and readers must place a cell by its index.
                if (node == null) continue;
                // A piece that is no longer alive counts as absent, so item and color are then
                // both null.
                var piece = node.item is { IsAlive: true } p ? p : null;
                w.WriteStartObject();
                w.WriteNumber("index", board.NodeOrder(i, j));
                // Types are written as enum numbers, unlike the state above, so renumbering an
                // enum changes the format.
                w.WriteNumber("tile", (int)(node.tile?.type ?? TILE_TYPE.NONE));
                if (piece != null) w.WriteNumber("item", (int)piece.type);
                else w.WriteNull("item");
                if (piece != null) w.WriteNumber("color", piece.color);
                else w.WriteNull("color");
                w.WriteNumber("waffle", (int)(node.waffle is { IsAlive: true } wf ? wf.type : WAFFLE_TYPE.NONE));
                w.WriteNumber("lock", (int)(node.cage is { IsAlive: true } c ? c.type : LOCK_TYPE.NONE));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }
}
