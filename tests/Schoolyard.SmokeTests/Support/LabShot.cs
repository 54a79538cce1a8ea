namespace Schoolyard.SmokeTests.Support;

/// <summary>A developer scene run for some seconds in the real window, and the picture it ends on.</summary>
public static class LabShot
{
    public static PngImage Take(DisplayFixture display, string scene, string fileName, int seconds = 1)
    {
        display.Require();
        var shot = Path.Combine(Paths.Artifacts, fileName);
        File.Delete(shot);
        var run = ChildRun.Start(
            [Paths.GameDll, "--user-dir", Paths.NewTempDir("schoolyard-smoke"), "--scene", scene, "--seconds", seconds.ToString(), "--screenshot", shot],
            display.Display, TimeSpan.FromSeconds(120));
        Assert.False(run.TimedOut, run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }
}
