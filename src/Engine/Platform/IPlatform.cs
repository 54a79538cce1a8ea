namespace Schoolyard.Engine;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>The app's identifier, as stores name it.</summary>
    string AppId { get; }

    /// <summary>An identifier for this machine that is only ever this app's; never the raw machine id.</summary>
    string DeviceId { get; }

    /// <summary>Hands an address to the desktop; false when it was refused or could not be opened.</summary>
    bool OpenUrl(string url);
}
