/*
 * Checks how a stable device id is derived from a key and the first usable machine-id file, or
 * from a random id kept in the data folder when there is none. Most tests call DeviceId.Compute
 * with their own list of files, so the machine's real id plays no part; the last one goes through
 * DesktopPlatform. The test class is created anew for each test, which gives each its own folder
 * and log capture. Log counts matter as much as ids: they show when a fallback was reported and
 * that it was not reported twice.
 */
namespace Schoolyard.Engine.Tests.Platform;

public sealed class DeviceIdTests : IDisposable
{
    private const string MachineId = "4c4c4544004d3510804bb4c04f563432";
    private readonly TempDir dir = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    private string Data => dir["data"];
    /// <summary>
    /// Nothing creates this path, so it stands for a machine without the file.
    /// </summary>
    private string NoMachineId => dir["no-such-machine-id"];

    private string MachineIdFile(string content, string name = "machine-id")
    {
        File.WriteAllText(dir[name], content);
        return dir[name];
    }

    [Fact]
    public void TheMachineIdIsHashedWithTheAppsKeyAndNeverShown()
    {
        var file = MachineIdFile(MachineId + "\n");

        var id = DeviceId.Compute("key-one", Data, [file]);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceId.Compute("key-one", Data, [file]));
        Assert.NotEqual(id, DeviceId.Compute("key-two", Data, [file]));
        // The other id differs only in its first digit, yet the result must change.
        Assert.NotEqual(id, DeviceId.Compute("key-one", Data, [MachineIdFile("5c4c4544004d3510804bb4c04f563432", "other")]));
        // No run of the raw id long enough to matter survives into the result.
        for (var i = 0; i + 8 <= MachineId.Length; i++) Assert.DoesNotContain(MachineId.Substring(i, 8), id);
        Assert.False(Directory.Exists(Data), "a machine with a machine id needs no file of its own");
        Assert.Equal(0, log.Count);
    }

    [Fact]
    public void TheDbusCopyServesWhenTheFirstFileIsMissingOrUnset()
    {
        // The upper-case copy must give the same id as the lower-case one, so case is evened out
        // before hashing.
        var dbus = MachineIdFile(MachineId.ToUpperInvariant(), "dbus-machine-id");
        var expected = DeviceId.Compute("k", Data, [MachineIdFile(MachineId)]);

        Assert.Equal(expected, DeviceId.Compute("k", Data, [NoMachineId, dbus]));
        // The word "uninitialized" is what systemd leaves in the file before an id is set; it has
        // to be passed over, not hashed.
        Assert.Equal(expected, DeviceId.Compute("k", Data, [MachineIdFile("uninitialized\n", "booting"), dbus]));
    }

    [Fact]
    public void WithoutAMachineIdARandomIdIsKeptInTheDataFolder()
    {
        // An empty file counts as no machine id, just like a missing one.
        var first = DeviceId.Compute("k", Data, [NoMachineId, MachineIdFile("", "empty")]);
        var kept = File.ReadAllText(Path.Combine(Data, DeviceId.FileName)).Trim();

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.True(Guid.TryParseExact(kept, "N", out _), kept);
        // The kept id goes through the keyed hash too, so the raw value does not show in the
        // result.
        Assert.DoesNotContain(kept, first);
        Assert.Equal(first, DeviceId.Compute("k", Data, [NoMachineId]));
        Assert.NotEqual(first, DeviceId.Compute("other key", Data, [NoMachineId]));
        // Later calls, even with another key, read the kept id and leave it as it was.
        Assert.Equal(kept, File.ReadAllText(Path.Combine(Data, DeviceId.FileName)).Trim());
        Assert.Equal([DeviceId.FileName], Directory.GetFiles(Data).Select(Path.GetFileName));
    }

    [Fact]
    public void ADamagedKeptIdIsReplacedOnceAndThenKept()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, DeviceId.FileName), "not-a-guid");

        var id = DeviceId.Compute("k", Data, [NoMachineId]);

        Assert.Single(log.At(LogLevel.Warning));
        Assert.Equal(id, DeviceId.Compute("k", Data, [NoMachineId]));
        // Still one warning: the first call replaced the damaged file, so the second found a good
        // one.
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void AnUnwritableDataFolderStillGivesAnIdAndSaysWhy()
    {
        File.WriteAllText(dir["blocked"], "");
        // The parent is a regular file, so this folder cannot be created.
        var data = Path.Combine(dir["blocked"], "data");

        var id = DeviceId.Compute("k", data, [NoMachineId]);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(data, Assert.Single(log.At(LogLevel.Error)));
    }

    [Fact]
    public void ThePlatformWorksTheIdOutOnFirstUseAndFallsBackToTheAppIdAsKey()
    {
        var keyed = new DesktopPlatform("com.example.game", "settings-key", Data);
        var unkeyed = new DesktopPlatform("com.example.game", "", Data);
        // Constructing the platforms logs nothing; the id is left until DeviceId is read.
        Assert.Equal(0, log.Count);

        Assert.Equal("com.example.game", keyed.AppId);
        Assert.Equal(DeviceId.Compute("settings-key", Data), keyed.DeviceId);
        Assert.Equal(DeviceId.Compute("com.example.game", Data), unkeyed.DeviceId);
        Assert.Equal(unkeyed.DeviceId, unkeyed.DeviceId);
        // unkeyed.DeviceId has been read three times by now, yet there is one warning in all.
        Assert.Single(log.At(LogLevel.Warning));
        Assert.False(keyed.OpenUrl("javascript:alert(1)"));
    }
}
