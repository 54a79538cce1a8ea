using System.Diagnostics;
using System.Net.Sockets;
using Schoolyard.Engine.Raylib;

namespace Schoolyard.SmokeTests;

/// <summary>The display check's own socket calls: it must tell a listening display from a stale name, or the window call kills the game.</summary>
public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_display_socket_answers_while_something_listens_on_it_and_not_once_it_is_gone(bool abstractName)
    {
        var dir = Directory.CreateTempSubdirectory("display-check-");
        try
        {
            var file = Path.Combine(dir.FullName, "X42");
            var name = abstractName ? "\0" + file : file;
            using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            {
                server.Bind(new UnixDomainSocketEndPoint(name));
                server.Listen(4);
                Assert.True(DisplayCheck.UnixAnswers(name));
                // A name one letter off is another display, which nothing serves.
                Assert.False(DisplayCheck.UnixAnswers(name + "0"));
            }
            // The runtime may let the closed socket's handle go a moment later (about one run in six on a busy machine,
            // for a name in the abstract space): the name is gone once it has.
            var gone = Stopwatch.StartNew();
            while (DisplayCheck.UnixAnswers(name) && gone.Elapsed < TimeSpan.FromSeconds(2)) Thread.Sleep(10);
            Assert.False(DisplayCheck.UnixAnswers(name));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_plain_file_or_a_name_too_long_for_a_socket_is_no_display()
    {
        var dir = Directory.CreateTempSubdirectory("display-check-");
        try
        {
            var file = Path.Combine(dir.FullName, "X0");
            File.WriteAllText(file, "");
            Assert.False(DisplayCheck.UnixAnswers(file));
            Assert.False(DisplayCheck.UnixAnswers("/tmp/" + new string('x', 200)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
