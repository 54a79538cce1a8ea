namespace Schoolyard.Tests;

/// <summary>The dotnet host that runs this test process, for starting a test assembly again as a child.</summary>
public static class DotnetHost
{
    /// <summary>The SDK's own host when the test run names it, else this process's when it is the host, else "dotnet" from the path.</summary>
    public static string Path
    {
        get
        {
            var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
            var self = Environment.ProcessPath;
            if (self is not null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }
    }
}
