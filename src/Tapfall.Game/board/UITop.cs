using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The in-level top bar: level number, score with a short count-up, moves left, the star bar with
/// its three marks and the moves bar. It only shows the board's numbers.
/// </summary>
public sealed class UITop : Component
{
    public Label? levelText;
    public Label? scoreText;
    public Label? movesText;
    public ImageWidget? progess;
    public ImageWidget? progessmoves;
    public ImageWidget? progressStar1, progressStar2, progressStar3;

    public float progress;
    public readonly float progress1 = 0.33f, progress2 = 0.66f, progress3 = 1.0f;
    public int star1, star2, star3;
    public bool greeting1, greeting2, greeting3;
    public readonly float duration = 0.5f;
    public int start;

    public itemGrid? board;

    private itemGrid? Board => board != null && board.IsAlive ? board : board = itemGrid.instance;

    protected override void OnStart()
    {
        var stage = StageLoader.instance;
        var grid = Board;
        if (levelText != null) levelText.Text = "Level " + (stage?.Stage ?? 0).ToString(CultureInfo.InvariantCulture);
        if (scoreText != null) scoreText.Text = "0";
        scoreWanted = false;
        if (grid != null && Configuration.instance is { beginFiveMoves: true } config) grid.moveLeft += config.plusMoves;
        if (movesText != null && grid != null) movesText.Text = Number(grid.moveLeft);
        if (stage != null)
        {
            star1 = stage.score_Star_1;
            star2 = stage.score_Star_2;
            star3 = stage.score_Star_3;
        }
        if (progess != null) progess.FillAmount = 0;
        if (progessmoves != null) progessmoves.FillAmount = 1;
    }

    // Small numbers are the usual case; their texts are made once.
    private static readonly string[] smallNumbers = Enumerable.Range(0, 200).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string Number(int n) => (uint)n < (uint)smallNumbers.Length ? smallNumbers[n] : n.ToString(CultureInfo.InvariantCulture);

    // Every piece that dies starts a count-up, and several run at once: the label takes the last number
    // the frame's count-ups wanted, once, in the late update (before drawing), and a new text only when
    // that number changed, instead of one text for each count-up each frame.
    private int wantedScore;
    private bool scoreWanted;

    private void WantScore(int n)
    {
        wantedScore = n;
        scoreWanted = true;
    }

    protected override void OnLateUpdate()
    {
        if (!scoreWanted) return;
        scoreWanted = false;
        if (scoreText != null) ShowNumber(scoreText, wantedScore);
    }

    private static void ShowNumber(Label label, int n)
    {
        if (!Shows(label.Text, n)) label.Text = Number(n);
    }

    private static bool Shows(string? text, int n) =>
        text != null && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var shown)
        && shown == n && text.Length == Digits(n);

    private static int Digits(int n)
    {
        var digits = n < 0 ? 2 : 1;
        for (var m = Math.Abs((long)n); m >= 10; m /= 10) digits++;
        return digits;
    }

    // ---- score ----

    public void UpdateScoreAmount(int score) => RunRoutine(StartUpdateScore(score));

    /// <summary>Counts the score label up to <paramref name="target"/> over <see cref="duration"/>, a step a frame.</summary>
    public IEnumerator StartUpdateScore(int target) => Tally.Begin(this, Tally.Kind.Score, target);

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    // ---- star bar ----

    public void UpdateProgressBar(int score)
    {
        progress = StarFill(score, star1, star2, star3, out var band);
        switch (band)
        {
            case 1 when !greeting1:
                greeting1 = true;
                RunRoutine(Star2Gold(progressStar1));
                break;
            case 2 when !greeting2:
                greeting2 = true;
                RunRoutine(Star2Gold(progressStar2));
                break;
            case 3 when !greeting3:
                greeting3 = true;
                RunRoutine(Star2Gold(progressStar3));
                break;
        }
        RunRoutine(StartUpdateProgress(progress));
    }

    /// <summary>
    /// The star bar's fill for a score, and the band it falls in: 0 below the first threshold, 1..3
    /// from the first, second, third threshold on. Only that band's mark is considered.
    /// </summary>
    public static float StarFill(int score, int t1, int t2, int t3, out int band)
    {
        float s = score, a = t1, b = t2, c = t3;
        const float p1 = 0.33f, p2 = 0.66f, p3 = 1.0f;
        if (s < a)
        {
            band = 0;
            return s / a * p1;
        }
        if (s < b)
        {
            band = 1;
            return p1 + (s - a) / (b - a) * (p2 - p1);
        }
        if (s < c)
        {
            band = 2;
            return p2 + (s - b) / (c - b) * (p3 - p2);
        }
        band = 3;
        return p3;
    }

    /// <summary>Moves the star bar towards <paramref name="target"/> over <see cref="duration"/>, a step a frame.</summary>
    public IEnumerator StartUpdateProgress(float target) => Tally.Begin(this, Tally.Kind.Progress, target);

    // Count-ups start for every piece that dies; they are reused step machines, not new iterators,
    // kept by the world so that each level's top bar does not make its own anew.
    private Stack<Tally> IdleTallies => World.Service<BoardSpares>().Tallies;

    /// <summary>One count-up of the score label or the star bar, stepped once a frame until its time is up.</summary>
    internal sealed class Tally : IEnumerator
    {
        public enum Kind { Score, Progress }

        private UITop top = null!;
        private Kind kind;
        private float target;
        private float from;
        private float timer;
        private bool begun;
        private bool done;

        public object? Current => null;

        public static Tally Begin(UITop top, Kind kind, float target)
        {
            var tally = top.IdleTallies.Count > 0 ? top.IdleTallies.Pop() : new Tally();
            tally.top = top;
            tally.kind = kind;
            tally.target = target;
            tally.timer = 0f;
            tally.begun = false;
            tally.done = false;
            return tally;
        }

        public bool MoveNext()
        {
            if (done) return false;
            if (!begun)
            {
                begun = true;
                from = top.progess?.FillAmount ?? 0f;
            }
            else timer += top.World.Time.DeltaTime;
            if (timer < top.duration)
            {
                Show();
                return true;
            }
            if (kind == Kind.Score)
            {
                var score = (int)target;
                top.start = score;
                top.WantScore(score);
            }
            // The star bar stops at its last frame's value, a little short; the next call moves it on.
            done = true;
            top.IdleTallies.Push(this);
            top = null!;
            return false;
        }

        private void Show()
        {
            if (kind == Kind.Score)
            {
                top.WantScore((int)Lerp(top.start, target, timer / top.duration));
            }
            else if (top.progess != null) top.progess.FillAmount = Lerp(from, target, timer / top.duration);
        }

        public void Reset() => throw new NotSupportedException();
    }

    public IEnumerator Star2Gold(ImageWidget? progressStar)
    {
        yield return Wait.Seconds(duration);
        var gold = Resources.LoadTemplate(Configuration.ProgressGoldStar())?.GetComponent<SpriteRenderer>()?.Sprite;
        if (progressStar != null && gold != null) progressStar.Sprite = gold;
    }

    // ---- moves ----

    public void DecreaseMoves(bool effect)
    {
        if (effect) Ring();
        var grid = Board;
        if (grid == null || grid.moveLeft < 0) return;
        if (movesText != null) movesText.Text = Number(grid.moveLeft);
        UpdateProgressBarMoves(grid.moveLeft);
    }

    public void UpdateProgressBarMoves(int moves)
    {
        if (progessmoves == null) return;
        var total = StageLoader.instance?.moves ?? 0;
        // A level without a move count would divide by zero; show the bar full while moves are left.
        progessmoves.FillAmount = total > 0 ? (float)moves / total : moves > 0 ? 1f : 0f;
    }

    public void Set5Moves() => GrantMoves(5);

    /// <summary>Grants 4 moves (the name is the caller's).</summary>
    public void Set2Moves() => GrantMoves(4);

    private void GrantMoves(int moves)
    {
        Ring();
        if (Board is { } grid) grid.moveLeft = moves;
        if (movesText != null) movesText.Text = Number(moves);
    }

    private void Ring()
    {
        var at = movesText != null ? movesText.WorldPosition : Transform.Position;
        Effects.Spawn(Configuration.RingExplosion(), new Vector3(at.X, at.Y, 0));
    }
}

/// <summary>Shows "Last 5 Moves!" once per level when five moves or fewer remain.</summary>
public sealed class Left5Moves : Component
{
    public bool animated;

    protected override void OnUpdate()
    {
        if (animated) return;
        var board = itemGrid.instance;
        if (board == null || board.moveLeft > 5 || board.GameOver || board.merging || board.huntering) return;
        animated = true;
        Configuration.OpenInfoPopupAutoClose("", "Last 5 Moves!", 2f);
        GetComponent<StateAnimator>()?.Play("leftmoves");
        if (CameraSize.instance is { } camera) camera.MinShake = true;
    }
}
