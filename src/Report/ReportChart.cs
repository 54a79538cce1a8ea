using System.Globalization;
using Schoolyard.Game;
using ScottPlot;
using Schoolyard.Engine;

namespace Schoolyard.Report;

/// <summary>The numbers the chart draws: per level, how often it was started, won and failed.</summary>
public sealed record FunnelData(IReadOnlyList<string> Levels, IReadOnlyList<int> Started, IReadOnlyList<int> Won, IReadOnlyList<int> Failed, long Skipped)
{
    /// <summary>
    /// Started counts tries (<see cref="LevelStats.Tries"/>): a retry inside the race or the disco ends without a
    /// start of its own, and a funnel whose top is smaller than what comes out of it would read as a fault.
    /// </summary>
    public static FunnelData From(AnalyticsSummary summary) => new(
        summary.Levels.Select(l => $"{l.Number}. {LevelNames.Of(l.Number)}").ToList(),
        summary.Levels.Select(l => l.Tries).ToList(),
        summary.Levels.Select(l => l.Wins).ToList(),
        summary.Levels.Select(l => l.Fails).ToList(),
        summary.Skipped);

    public bool Empty => Started.All(n => n == 0);
}

/// <summary>Draws the funnel as grouped bars, three to a level, into a PNG.</summary>
public static class ReportChart
{
    public const int Width = 1400;
    public const int Height = 800;

    private static readonly ScottPlot.Color StartedColor = ScottPlot.Color.FromHex("#3D8BFD");
    private static readonly ScottPlot.Color WonColor = ScottPlot.Color.FromHex("#2FBF71");
    private static readonly ScottPlot.Color FailedColor = ScottPlot.Color.FromHex("#E8845C");

    private const string LinuxSansName = "Schoolyard Report Sans";
    private static string? linuxSans;

    // The drawing library's Linux build has no font lookup of its own and falls back to a serif face; a sans face
    // that the usual font packages put in these places reads better. Windows and macOS have their system's.
    private static readonly (string Regular, string Bold)[] LinuxSansFiles =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
    ];

    private static string SansFont()
    {
        if (!OperatingSystem.IsLinux()) return Fonts.Sans;
        if (linuxSans is not null) return linuxSans;
        linuxSans = Fonts.Sans;
        foreach (var (regular, bold) in LinuxSansFiles)
        {
            if (!File.Exists(regular)) continue;
            try
            {
                Fonts.AddFontFile(LinuxSansName, regular, bold: false, italic: false);
                if (File.Exists(bold)) Fonts.AddFontFile(LinuxSansName, bold, bold: true, italic: false);
                linuxSans = LinuxSansName;
            }
            catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
            {
                Log.Debug($"report: cannot use the font {regular} ({e.Message})");
            }
            break;
        }
        return linuxSans;
    }

    public static byte[] Png(FunnelData data)
    {
        using var plot = new Plot();
        plot.Font.Set(SansFont());
        var series = new[] { ("Started", StartedColor, data.Started), ("Won", WonColor, data.Won), ("Failed", FailedColor, data.Failed) };
        const double barWidth = 0.26;
        var bars = new List<Bar>();
        for (var s = 0; s < series.Length; s++)
        {
            var (_, color, values) = series[s];
            for (var i = 0; i < values.Count; i++)
                bars.Add(new Bar
                {
                    Position = i + (s - 1) * barWidth,
                    Value = values[i],
                    FillColor = color,
                    Size = barWidth * 0.92,
                    Label = values[i] > 0 ? values[i].ToString(CultureInfo.InvariantCulture) : "",
                    LineWidth = 0,
                });
        }
        var barPlot = plot.Add.Bars(bars);
        barPlot.ValueLabelStyle.FontSize = 15;
        foreach (var (name, color, _) in series) plot.Legend.ManualItems.Add(new LegendItem { LabelText = name, FillColor = color });
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperRight;
        plot.Legend.FontSize = 18;

        var ticks = data.Levels.Select((name, i) => new Tick(i, name)).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        plot.Axes.Bottom.TickLabelStyle.Rotation = -30;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.UpperRight;
        plot.Axes.Bottom.TickLabelStyle.FontSize = 16;
        plot.Axes.Bottom.MinimumSize = 175;
        plot.Axes.Left.TickLabelStyle.FontSize = 16;
        // Counts are whole numbers: no tick at 0.5 of a try.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Grid.XAxisStyle.MajorLineStyle.Width = 0;

        var top = Math.Max(1, new[] { data.Started, data.Won, data.Failed }.SelectMany(v => v).DefaultIfEmpty(0).Max());
        plot.Axes.SetLimits(-0.6, data.Levels.Count - 0.4, 0, top * 1.18);

        plot.Title(data.Empty ? "Level funnel: no plays yet" : "Level funnel: started, won and failed per level", size: 26);
        plot.XLabel("Level", size: 20);
        plot.YLabel("Times", size: 20);
        if (data.Skipped > 0)
        {
            var note = plot.Add.Annotation(string.Create(CultureInfo.InvariantCulture,
                $"{data.Skipped} line{(data.Skipped == 1 ? "" : "s")} of the analytics file could not be used"), Alignment.UpperLeft);
            note.LabelFontSize = 15;
        }
        return plot.GetImageBytes(Width, Height, ImageFormat.Png);
    }
}
