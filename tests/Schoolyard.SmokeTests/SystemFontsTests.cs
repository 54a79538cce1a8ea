using System.Diagnostics;
using Schoolyard.Engine.Raylib;

namespace Schoolyard.SmokeTests;

/// <summary>The faces found through the fontconfig library in this process are the ones fc-match names.</summary>
public sealed class SystemFontsTests
{
    [Theory]
    [InlineData("sans-serif")]
    [InlineData("sans-serif:bold")]
    [InlineData("monospace:italic")]
    public void The_library_names_the_face_fc_match_names(string pattern)
    {
        if (!OperatingSystem.IsLinux()) return; // fontconfig is the Linux way to find a face
        var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])["-f", "%{file}", pattern]) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var expected = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();

        Assert.Equal(expected, Fontconfig.Match(pattern));
    }
}
