/*
 * Keeps scheduled notifications in one in-memory list and mirrors it, with the badge number, to a
 * JSON file. The constructor reads the file back and then registers Tick, which compares the due
 * times with the world's clock and hands due entries to DeliverDue. That method moves them to the
 * delivered list, re-adds repeating ones at their next time, raises the event and saves once.
 * Schedule, the cancel methods and the badge setter change the state and have Save rewrite the
 * whole file. Replies to GetPending wait in a queue of their own, which Tick empties on a later
 * frame.
 */
using System.Globalization;
using System.Text.Json;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The local notification service. Pending notifications are kept in notifications.json in the data
/// folder (in memory without one) and run on the world's wall clock: one that falls due while the
/// game runs is delivered as an in-game toast; one that fell due while the game was closed is
/// reported when the service starts; a repeating one then moves on to its next time.
/// </summary>
public sealed class LocalNotifications : INotificationService
{
    public const string FileName = "notifications.json";

    private readonly World world;
    private readonly string? path;
    /// <summary>
    /// In order of scheduling, not of due time, so readers that need time order sort a copy.
    /// Schedule keeps at most one entry per id.
    /// </summary>
    private readonly List<PendingNotification> pending = new();
    /// <summary>
    /// Each answer carries the frame it was asked in, and it runs only once the frame count has
    /// passed that.
    /// </summary>
    private readonly List<(long frame, Action answer)> answers = new();
    /// <summary>
    /// Divides the two kinds of delivery: a due time at or before this moment counts as fallen due
    /// while the game was closed.
    /// </summary>
    private readonly DateTime createdAt;
    private int badge;

    public LocalNotifications(World world)
    {
        this.world = world;
        // A null path turns both Load and Save into no-ops.
        path = world.DataFolder == null ? null : Path.Combine(world.DataFolder, FileName);
        createdAt = world.Clock.UtcNow;
        Load();
        NotificationToast.Attach(this);
        // Overdue entries read by Load are delivered from the first Tick and not from here, so
        // code that subscribes to the events right after construction still hears of them.
        world.AddTicker(Tick);
    }

    public bool IsInitialized { get; private set; }
    public void Initialize() => IsInitialized = true;

    public IReadOnlyList<PendingNotification> Pending => pending;

    /// <summary>Notifications delivered and not yet cleared, oldest first.</summary>
    public List<(PendingNotification note, bool whileClosed)> Delivered { get; } = new();

    /// <summary>A notification was delivered (true: it fell due while the game was closed).</summary>
    public event Action<PendingNotification, bool>? DeliveredNow;

    public event Action<PendingNotification>? Opened;

    public int Badge
    {
        get => badge;
        // Negative values become 0, and each assignment writes the file, even when the number
        // stays the same.
        set { badge = Math.Max(0, value); Save(); }
    }

    public void Schedule(string id, TimeSpan delay, NotificationContent content, NotificationRepeat repeat = NotificationRepeat.None)
    {
        // A negative delay counts as zero, which makes the entry due at the next Tick; nothing is
        // delivered inside this call.
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        pending.RemoveAll(p => p.Id == id);
        pending.Add(new PendingNotification(id, content, world.Clock.UtcNow + delay, repeat));
        Save();
    }

    public void Cancel(string id)
    {
        if (pending.RemoveAll(p => p.Id == id) > 0) Save();
    }

    public void CancelAll()
    {
        if (pending.Count == 0) return;
        pending.Clear();
        Save();
    }

    public void ClearDelivered()
    {
        Delivered.Clear();
        // Goes through the property, so the reset also reaches the file. Pending notifications
        // stay as they are.
        Badge = 0;
    }

    public void GetPending(Action<IReadOnlyList<PendingNotification>> answer)
    {
        // The sorted copy is taken now, so the answer shows the list as it was when asked, without
        // later schedules or cancels.
        var list = pending.OrderBy(p => p.NextTriggerUtc).ToList();
        answers.Add((world.Time.FrameCount, () => answer(list)));
    }

    /// <summary>The player tapped a delivered notification (its toast).</summary>
    public void Open(PendingNotification note) => Opened?.Invoke(note);

    /// <summary>The next time of a repeat after <paramref name="time"/>, or null for one that does not repeat.</summary>
    public static DateTime? NextAfter(DateTime time, NotificationRepeat repeat, DateTime now)
    {
        TimeSpan step = repeat switch
        {
            NotificationRepeat.EveryMinute => TimeSpan.FromMinutes(1),
            NotificationRepeat.EveryHour => TimeSpan.FromHours(1),
            NotificationRepeat.EveryDay => TimeSpan.FromDays(1),
            NotificationRepeat.EveryWeek => TimeSpan.FromDays(7),
            _ => TimeSpan.Zero,
        };
        // A zero step marks a notification that does not repeat; leaving here also keeps the
        // division below from dividing by zero.
        if (step == TimeSpan.Zero) return null;
        if (time > now) return time;
        // Whole steps already passed, plus one, give the first time strictly after now on the
        // original rhythm. A daily one due Monday 20:00 and seen Thursday 09:00 is 2 days 13 hours
        // late: 2 + 1 = 3 steps, so Thursday 20:00. With now equal to the time, it is 0 + 1, one
        // step on.
        var steps = (now - time).Ticks / step.Ticks + 1;
        return time + TimeSpan.FromTicks(step.Ticks * steps);
    }

    // Runs every frame: the lambdas live in methods of their own, because a captured local makes
    // its closure at the start of the method that declares it, even on the early return.
    private void Tick()
    {
        if (AnyDue(world.Clock.UtcNow)) DeliverDue();
        if (answers.Count > 0) AnswerDue();
    }

    private void AnswerDue()
    {
        var frame = world.Time.FrameCount;
        var due = answers.Where(a => a.frame < frame).ToList();
        // Removed before the answers run, because an answer may call GetPending again and add to
        // this list. Such a new entry bears the current frame and waits for a later one.
        answers.RemoveAll(a => a.frame < frame);
        foreach (var (_, answer) in due) answer();
    }

    private bool AnyDue(DateTime now)
    {
        for (var i = 0; i < pending.Count; i++)
            if (pending[i].NextTriggerUtc <= now) return true;
        return false;
    }

    private void DeliverDue()
    {
        var now = world.Clock.UtcNow;
        // A copy, since the loop removes from and adds to the pending list; the oldest due time is
        // delivered first.
        var due = pending.Where(p => p.NextTriggerUtc <= now).OrderBy(p => p.NextTriggerUtc).ToList();
        foreach (var note in due)
        {
            // Due before this run began: it fell due while the game was closed.
            var whileClosed = note.NextTriggerUtc <= createdAt;
            pending.Remove(note);
            // The next time is counted from now, so a repeat that was missed several times is
            // delivered once and not once per missed time.
            if (NextAfter(note.NextTriggerUtc, note.Repeat, now) is { } next) pending.Add(note with { NextTriggerUtc = next });
            Delivered.Add((note, whileClosed));
            // Sets the field and not the property, which would write the file for each note; the
            // Save after the loop covers them all. A content badge of 0 leaves the number as it
            // is.
            if (note.Content.Badge > 0) badge = note.Content.Badge;
            if (whileClosed)
                Log.Info($"notification \"{note.Id}\" fell due at {note.NextTriggerUtc.ToString("o", CultureInfo.InvariantCulture)} while the game was closed: {note.Content.Title} {note.Content.Body}".TrimEnd());
            DeliveredNow?.Invoke(note, whileClosed);
        }
        Save();
    }

    // ---- the file ----

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            badge = Int(root, "badge") is int n ? Math.Max(0, n) : 0;
            if (!root.TryGetProperty("pending", out var list) || list.ValueKind != JsonValueKind.Array) throw new FormatException("\"pending\" is not a list");
            foreach (var entry in list.EnumerateArray())
                pending.Add(ReadOne(entry.ValueKind == JsonValueKind.Object ? entry : throw new FormatException("a pending entry is not an object")));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            // Entries read before the failure are dropped too: if the third of three is bad, none
            // is kept.
            pending.Clear();
            badge = 0;
            string aside;
            // Done before a later Save can write a new file to the same path. If the move fails
            // with an IOException, only the log text changes and the service still starts empty.
            try { aside = AtomicFile.KeepAside(path, world.Clock.UtcNow); }
            catch (IOException) { aside = "(could not move it)"; }
            Log.Error($"notification file {path} is unreadable ({e.Message}); kept it as {aside} and started with no pending notifications");
        }
    }

    /// <summary>
    /// Null for a missing member, a value that is not a number, or one that is no 32-bit integer,
    /// such as 1.5.
    /// </summary>
    private static int? Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;

    private static PendingNotification ReadOne(JsonElement o)
    {
        // A missing or non-text member reads as empty text. The titles and icons accept that,
        // while the id, time and repeat checks below reject it and so fail the whole load.
        string Text(string name) => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        var id = Text("id");
        if (id.Length == 0) throw new FormatException("a pending entry has no id");
        if (!DateTime.TryParseExact(Text("fireAt"), "o", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            throw new FormatException($"pending \"{id}\" has no readable \"fireAt\" time");
        // TryParse also accepts numeric text such as "99", so IsDefined is needed to turn away
        // values that name no repeat.
        if (!Enum.TryParse<NotificationRepeat>(Text("repeat"), out var repeat) || !Enum.IsDefined(repeat))
            throw new FormatException($"pending \"{id}\" has an unknown \"repeat\"");
        var info = new Dictionary<string, object>();
        if (o.TryGetProperty("userInfo", out var u) && u.ValueKind == JsonValueKind.Object)
            foreach (var member in u.EnumerateObject())
            {
                var v = member.Value;
                // Keeps switches, 32-bit whole numbers and texts; a member of another kind, such
                // as null, a fraction or a list, is left out without failing the entry.
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) info[member.Name] = v.GetBoolean();
                else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var iv)) info[member.Name] = iv;
                else if (v.ValueKind == JsonValueKind.String) info[member.Name] = v.GetString()!;
            }
        var content = new NotificationContent
        {
            Title = Text("title"),
            Subtitle = Text("subtitle"),
            Body = Text("body"),
            Badge = Int(o, "badge") ?? 0,
            UserInfo = info,
            CategoryId = Text("category"),
            SmallIcon = Text("smallIcon"),
            LargeIcon = Text("largeIcon"),
        };
        return new PendingNotification(id, content, DateTime.SpecifyKind(at, DateTimeKind.Utc), repeat);
    }

    private void Save()
    {
        if (path == null) return;
        // The text is complete before the file is touched, and it holds the full state, so a later
        // successful Save makes up for a failed one.
        var text = JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("badge", badge);
            w.WriteStartArray("pending");
            foreach (var p in pending)
            {
                w.WriteStartObject();
                w.WriteString("id", p.Id);
                // The same round-trip "o" format that ReadOne demands; another format here would
                // make the next start reject the file.
                w.WriteString("fireAt", p.NextTriggerUtc.ToString("o", CultureInfo.InvariantCulture));
                w.WriteString("repeat", p.Repeat.ToString());
                w.WriteString("title", p.Content.Title);
                w.WriteString("subtitle", p.Content.Subtitle);
                w.WriteString("body", p.Content.Body);
                w.WriteNumber("badge", p.Content.Badge);
                w.WriteStartObject("userInfo");
                foreach (var (k, v) in p.Content.UserInfo)
                {
                    // A value that is neither a switch nor an int is stored as text, so a double
                    // 1.5 comes back as the text "1.5".
                    if (v is bool b) w.WriteBoolean(k, b);
                    else if (v is int i) w.WriteNumber(k, i);
                    else w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture));
                }
                w.WriteEndObject();
                w.WriteString("category", p.Content.CategoryId);
                w.WriteString("smallIcon", p.Content.SmallIcon);
                w.WriteString("largeIcon", p.Content.LargeIcon);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }, indented: true);
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged; the pending list and badge stay in force for this
            // run.
            Log.Error($"could not write notification file {path}: {e.Message}");
        }
    }
}
