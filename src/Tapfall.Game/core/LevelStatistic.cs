namespace Tapfall.Game;

/// <summary>
/// The best result of one finished level: an ordered map of integer members, "level_number",
/// "level_score" and "level_star" for records made by the game. Records loaded from a save keep
/// their members, and the order of them, as the file had them.
/// </summary>
public sealed class LevelStatistic
{
    private readonly List<KeyValuePair<string, int>> members = new();

    public LevelStatistic() { }

    public LevelStatistic(int level, int score, int star)
    {
        this[Configuration.level_number] = level;
        this[Configuration.level_score] = score;
        this[Configuration.level_star] = star;
    }

    public IReadOnlyList<KeyValuePair<string, int>> Members => members;

    public bool Has(string key) => IndexOf(key) >= 0;

    /// <summary>Reading a member the record lacks throws; a set replaces in place or appends.</summary>
    public int this[string key]
    {
        get
        {
            var i = IndexOf(key);
            if (i < 0) throw new KeyNotFoundException($"level record has no member \"{key}\"");
            return members[i].Value;
        }
        set
        {
            var i = IndexOf(key);
            if (i >= 0) members[i] = new(key, value);
            else members.Add(new(key, value));
        }
    }

    public int LevelNumber => this[Configuration.level_number];
    public int Score => this[Configuration.level_score];
    public int Star => this[Configuration.level_star];

    private int IndexOf(string key)
    {
        for (var i = 0; i < members.Count; i++)
            if (members[i].Key == key) return i;
        return -1;
    }
}
