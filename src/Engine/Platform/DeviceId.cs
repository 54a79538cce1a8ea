using System.Security.Cryptography;
using System.Text;

namespace Schoolyard.Engine;

/// <summary>
/// This app's id for the machine: an HMAC of the machine id keyed with the app's own key, so the id is stable
/// across runs, differs between apps, and the machine id itself never leaves the process. Machines without a
/// machine id (Windows, macOS, some containers) get a random id kept in the data folder instead.
/// </summary>
public static class DeviceId
{
    public const string FileName = "device-id";
    private const int HexLength = 32;

    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    public static string Compute(string appKey, string dataDir) =>
        Compute(appKey, dataDir, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? [] : MachineIdFiles);

    internal static string Compute(string appKey, string dataDir, IReadOnlyList<string> machineIdFiles)
    {
        ArgumentNullException.ThrowIfNull(appKey);
        var source = ReadMachineId(machineIdFiles) ?? KeptRandomId(dataDir);
        var hash = HMACSHA256.HashData(Encoding.UTF8.GetBytes(appKey), Encoding.UTF8.GetBytes(source));
        return Convert.ToHexStringLower(hash)[..HexLength];
    }

    /// <summary>The first well-formed machine id (32 hex digits); early boot can leave "uninitialized" in the file.</summary>
    private static string? ReadMachineId(IReadOnlyList<string> files)
    {
        foreach (var file in files)
        {
            try
            {
                if (!File.Exists(file)) continue;
                var id = File.ReadAllText(file).Trim();
                if (id.Length == 32 && id.All(char.IsAsciiHexDigit)) return id.ToLowerInvariant();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not ours to report: the next file or the kept random id serves as well.
            }
        }
        return null;
    }

    /// <summary>The random id kept in the data folder, made on first use; an unwritable folder gets one for this run only.</summary>
    private static string KeptRandomId(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (ReadKept(path) is { } kept) return kept;
            var fresh = Guid.NewGuid().ToString("N");
            try
            {
                // Another instance may make it at the same moment; its id wins and is read on the next pass.
                if (AtomicFile.Write(path, Encoding.ASCII.GetBytes(fresh + "\n"), replace: File.Exists(path))) return fresh;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"cannot keep the device id in {dataDir} ({e.Message}); using one for this run only");
                return fresh;
            }
        }
        return ReadKept(path) ?? Guid.NewGuid().ToString("N");
    }

    private static string? ReadKept(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            if (Guid.TryParseExact(text, "N", out var id)) return id.ToString("N");
            Log.Warning($"device id file {path} is not an id; making a new one");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read the device id file {path} ({e.Message}); making a new one");
            return null;
        }
    }
}
