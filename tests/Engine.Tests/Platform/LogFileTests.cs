/*
 * Writes far more than the cap allows through the shared static Log, then reads back what is left;
 * the finally block restores the cap and console setting for other tests.
 */
namespace Schoolyard.Engine.Tests.Platform;

public class LogFileTests
{
    [Fact]
    public void The_log_file_is_moved_aside_at_its_cap_keeping_one_old_file_and_every_line_between()
    {
        using var dir = new TempDir();
        var path = dir["game.log"];
        var (cap, console) = (Log.MaxFileBytes, Log.ToConsole);
        try
        {
            Log.ToConsole = false;
            Log.MaxFileBytes = 10_000;
            Log.OpenFile(path);
            for (var i = 0; i < 1000; i++) Log.Info($"line {i:0000} " + new string('x', 80));
            Log.CloseFile();

            Assert.InRange(new FileInfo(path).Length, 1, 10_000);
            // The old file reaches the cap and may pass it by about a line.
            Assert.InRange(new FileInfo(path + ".1").Length, 10_000, 10_200);
            Assert.Equal(["game.log", "game.log.1"], Directory.GetFiles(dir.Root).Select(Path.GetFileName).Order());
            var kept = File.ReadLines(path + ".1").Concat(File.ReadLines(path)).Select(l => int.Parse(l.Split("line ")[1][..4])).ToList();
            // The numbers must run unbroken up to 999: if 200 lines are kept, they are 800 to 999.
            Assert.Equal(Enumerable.Range(1000 - kept.Count, kept.Count), kept);
        }
        finally
        {
            Log.CloseFile();
            (Log.MaxFileBytes, Log.ToConsole) = (cap, console);
        }
    }
}
