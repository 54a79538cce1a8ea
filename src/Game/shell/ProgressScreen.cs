using System.Globalization;
using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// "Your progress" on the main menu: a table of every level's best result, from the analytics file (tries, wins,
/// fails, best time left) and the preferences (which levels are open, which were won). The rows are made here
/// once, so the scene file holds only the panel, its title, the note and the close button.
/// </summary>
public sealed class ProgressScreen : Component
{
    public SceneObject Panel = null!;

    /// <summary>The area the header and the rows are laid in, inside the panel's card.</summary>
    public SceneObject Table = null!;

    /// <summary>Under the table: "no plays yet", or what of the file had to be left out.</summary>
    public TextLabel Note = null!;

    public float RowHeight = 40f;
    public float FontSize = 23f;
    public Color TextColor = new(0x1F / 255f, 0x3B / 255f, 0x57 / 255f);
    public Color HeaderColor = new(0x3A / 255f, 0x56 / 255f, 0x70 / 255f);
    public Color RowColor = new(0xEE / 255f, 0xF4 / 255f, 0xFA / 255f);
    public Color LockedRowColor = new(0xD9 / 255f, 0xDE / 255f, 0xE3 / 255f);
    public Color WonColor = new(0x1E / 255f, 0x8E / 255f, 0x52 / 255f);
    public Color LockColor = new(0x5A / 255f, 0x67 / 255f, 0x74 / 255f);

    /// <summary>Columns: where each starts across the table (0..1) and how wide it is; text in the first is left-aligned.</summary>
    private static readonly (string Header, float Start, float Width)[] Columns =
    [
        ("Level", 0.00f, 0.33f),
        ("Result", 0.33f, 0.20f),
        ("Tries", 0.53f, 0.10f),
        ("Wins", 0.63f, 0.09f),
        ("Fails", 0.72f, 0.10f),
        ("Best time left", 0.82f, 0.18f),
    ];

    private readonly List<(Image Back, TextLabel[] Cells, SceneObject Lock)> rows = new();

    public override void OnStart() => BuildTable();

    /// <summary>True from opening until the file has been read and the table filled.</summary>
    [NotInScene] public bool Reading { get; private set; }

    private int opening;

    /// <summary>
    /// Shows the panel at once and reads the file on another thread: a full file and the part moved aside are
    /// tens of thousands of lines, which would hold the menu still for a moment.
    /// </summary>
    public void Open()
    {
        if (rows.Count == 0) BuildTable();
        var unlocked = Prefs.GetInt(GameConstants.LevelsUnlocked);
        var file = AnalyticsLog.CurrentFile;
        var loop = SceneObject.Runtime ?? Runtime.Current;
        var ticket = ++opening;
        Reading = true;
        Note.Text = "Reading your results...";
        Panel.SetActive(true);
        if (loop is null)
        {
            Fill(ticket, AnalyticsLog.Read(file, GameConstants.TotalLevels), unlocked);
            return;
        }
        Task.Run(() =>
        {
            AnalyticsSummary summary;
            try { summary = AnalyticsLog.Read(file, GameConstants.TotalLevels); }
            catch (Exception e)
            {
                // The reader passes over every fault it knows; anything else still must not leave the screen waiting.
                Log.Error($"progress: reading {file} failed: {e}");
                summary = AnalyticsLog.Read((string?)null, GameConstants.TotalLevels);
                summary.Problem = e.Message;
            }
            loop.Post(() => Fill(ticket, summary, unlocked));
        });
    }

    private void Fill(int ticket, AnalyticsSummary summary, int unlocked)
    {
        // A read that a later opening overtook, or one that ends after the menu is gone, shows nothing.
        if (ticket != opening || !this.IsAlive()) return;
        Show(ProgressRow.From(summary, unlocked), summary);
        Reading = false;
    }

    public void Close() => Panel.SetActive(false);

    private void Show(IReadOnlyList<ProgressRow> figures, AnalyticsSummary summary)
    {
        for (var i = 0; i < rows.Count && i < figures.Count; i++)
        {
            var (back, cells, padlock) = rows[i];
            var r = figures[i];
            back.Color = r.Locked ? LockedRowColor : RowColor;
            cells[0].Text = $"{r.Number}  {r.Name}";
            cells[1].Text = r.Result;
            cells[1].Color = r.Locked ? LockColor : r.Won ? WonColor : TextColor;
            cells[2].Text = r.Tries;
            cells[3].Text = r.Wins;
            cells[4].Text = r.Fails;
            cells[5].Text = r.BestTimeLeft;
            padlock.SetActive(r.Locked);
        }
        Note.Text = NoteFor(summary);
    }

    public static string NoteFor(AnalyticsSummary summary)
    {
        var parts = new List<string>();
        if (summary.NoPlays) parts.Add("No plays yet: the results of the levels you play show here.");
        if (summary.Skipped > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{summary.Skipped} line{(summary.Skipped == 1 ? "" : "s")} of the analytics file could not be used and {(summary.Skipped == 1 ? "was" : "were")} left out."));
        if (summary.Problem is not null) parts.Add("Part of the analytics file could not be read; see the log.");
        return string.Join(" ", parts);
    }

    private void BuildTable()
    {
        if (rows.Count > 0 || !Table.IsAlive()) return;
        var root = new SceneObject("Rows");
        Stretch(root.AddComponent<UIRect>(), 0f, 0f);
        var header = Line(root, "Header", 0);
        for (var c = 0; c < Columns.Length; c++)
        {
            var cell = Cell(header, Columns[c].Header, c);
            cell.Bold = true;
            cell.Color = HeaderColor;
            cell.FontSize = FontSize * 0.9f;
        }
        for (var i = 0; i < GameConstants.TotalLevels; i++)
        {
            var row = Line(root, $"Row{i + 1}", i + 1);
            var back = row.AddComponent<Image>();
            back.Color = RowColor;
            back.CornerRadius = 10;
            back.BlocksPointer = false;
            var cells = new TextLabel[Columns.Length];
            for (var c = 0; c < Columns.Length; c++) cells[c] = Cell(row, "", c);
            rows.Add((back, cells, Padlock(row)));
        }
        root.Transform.SetParent(Table.Transform, keepWorld: false);
        (Table.Runtime ?? Runtime.Current)?.AddObject(root);
    }

    private SceneObject Line(SceneObject parent, string name, int index)
    {
        var line = new SceneObject(name);
        var rect = line.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, index * RowHeight + (index > 0 ? 4 : 0));
        rect.SizeDelta = new Vector2(0, RowHeight - 4);
        line.Transform.SetParent(parent.Transform, keepWorld: false);
        return line;
    }

    private TextLabel Cell(SceneObject line, string text, int column)
    {
        var (_, start, width) = Columns[column];
        var cell = new SceneObject($"Cell{column}");
        var rect = cell.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(start, 0);
        rect.AnchorMax = new Vector2(start + width, 1);
        rect.SizeDelta = new Vector2(column == 0 ? -24 : 0, 0);
        rect.AnchoredPosition = new Vector2(column == 0 ? 12 : 0, 0);
        var label = cell.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = FontSize;
        label.Color = TextColor;
        label.Wrap = false;
        label.Alignment = column == 0 ? TextAlign.Left : TextAlign.Center;
        cell.Transform.SetParent(line.Transform, keepWorld: false);
        return label;
    }

    /// <summary>A padlock drawn from two shapes (the font has no sign for it), left of the word in the result column.</summary>
    private SceneObject Padlock(SceneObject line)
    {
        var (_, start, _) = Columns[1];
        var lockObj = new SceneObject("Padlock");
        var rect = lockObj.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(start, 0.5f);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.AnchoredPosition = new Vector2(10, 0);
        rect.SizeDelta = new Vector2(22, 28);
        var shackle = new SceneObject("Shackle");
        var sr = shackle.AddComponent<UIRect>();
        sr.AnchorMin = sr.AnchorMax = new Vector2(0.5f, 0);
        sr.Pivot = new Vector2(0.5f, 0);
        sr.SizeDelta = new Vector2(14, 18);
        var si = shackle.AddComponent<Image>();
        si.Color = Color.Clear;
        si.OutlineWidth = 3;
        si.OutlineColor = LockColor;
        si.CornerRadius = 7;
        si.BlocksPointer = false;
        shackle.Transform.SetParent(lockObj.Transform, keepWorld: false);
        var body = new SceneObject("Body");
        var br = body.AddComponent<UIRect>();
        br.AnchorMin = br.AnchorMax = new Vector2(0.5f, 1);
        br.Pivot = new Vector2(0.5f, 1);
        br.SizeDelta = new Vector2(22, 16);
        var bi = body.AddComponent<Image>();
        bi.Color = LockColor;
        bi.CornerRadius = 3;
        bi.BlocksPointer = false;
        body.Transform.SetParent(lockObj.Transform, keepWorld: false);
        lockObj.Transform.SetParent(line.Transform, keepWorld: false);
        lockObj.SetActive(false);
        return lockObj;
    }

    private static void Stretch(UIRect rect, float x, float y)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(x, y);
    }
}

/// <summary>One level's line of the progress table, as text the player reads.</summary>
public sealed record ProgressRow(int Number, string Name, bool Locked, bool Won, string Result, string Tries, string Wins, string Fails, string BestTimeLeft)
{
    public const string None = "–";

    /// <summary>
    /// A level counts as won when the file has a win for it, or when the level after it was opened (each win opens
    /// one more), which still holds after the older part of the file is gone.
    /// </summary>
    public static IReadOnlyList<ProgressRow> From(AnalyticsSummary summary, int unlocked) =>
        summary.Levels.Select((s, i) =>
        {
            var locked = i >= unlocked;
            var won = s.Won || i < unlocked - 1;
            var result = locked ? "Locked" : won ? "Won" : s.Played ? "Not won yet" : "Not played";
            return new ProgressRow(s.Number, LevelNames.Of(s.Number), locked, won, result,
                Count(s.Tries), Count(s.Wins), Count(s.Fails),
                s.BestTimeLeft is { } t ? TimeHandler.Format(t) : None);
        }).ToList();

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
