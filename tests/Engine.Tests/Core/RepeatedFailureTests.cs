using System.Text.RegularExpressions;
using Schoolyard.Engine.Tests.Platform;

namespace Schoolyard.Engine.Tests;

public class RepeatedFailureTests
{
    private sealed class Failing : Component
    {
        public Func<Exception> Make = () => new InvalidOperationException("boom");
        public override void OnUpdate() => throw Make();
    }

    private static long Counted(string line) => long.Parse(Regex.Match(line, @"failed (\d+) more times").Groups[1].Value);

    [Fact]
    public void A_component_failing_every_frame_is_logged_whole_once_then_counted_once_a_minute()
    {
        var f = new LoopFixture();
        using var log = new LogCapture();
        var heard = 0;
        f.Runtime.UnhandledException += (_, _) => heard++;
        var n = 0;
        var bad = new Failing { Make = () => new InvalidOperationException($"boom {++n}") };
        f.Add("Bad", true, bad);
        f.Add("Other", true, new Failing { Make = () => new ArgumentException("odd") });

        // 125 s of the loop's time, a failure of each in every frame.
        for (var i = 0; i < 1250; i++) f.Runtime.Step(0.1f);
        bad.Make = () => new NotSupportedException("another kind");
        f.Runtime.Step(0.1f);

        var lines = log.At(LogLevel.Error).Where(l => l.Contains("Bad.Failing", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, lines.Count);
        Assert.StartsWith("unhandled error in Bad.Failing: InvalidOperationException: boom 1 ", lines[0]);
        Assert.Contains(nameof(Failing.OnUpdate), lines[0]);
        Assert.All(lines[1..3], l => Assert.Matches(@"^Bad\.Failing failed \d+ more times in 60 s with InvalidOperationException: boom \d+$", l));
        // What was counted and not yet said is all that is missing: under a minute's worth.
        Assert.InRange(1 + Counted(lines[1]) + Counted(lines[2]), 1250 - 600, 1250);
        Assert.StartsWith("unhandled error in Bad.Failing: NotSupportedException: another kind", lines[3]);
        Assert.Equal(3, log.At(LogLevel.Error).Count(l => l.Contains("Other.Failing", StringComparison.Ordinal)));
        // Listeners still hear every one: a crash reporter keeps its own counts.
        Assert.Equal(2 * 1250 + 2, heard);
    }
}
