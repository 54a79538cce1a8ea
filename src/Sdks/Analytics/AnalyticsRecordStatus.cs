namespace Schoolyard.Sdks.Analytics;

/// <summary>What became of one logged event.</summary>
public enum AnalyticsRecordStatus
{
    Recorded,

    /// <summary>The SDK was not built yet: the event is dropped.</summary>
    NotStarted,

    /// <summary>No file was configured: the event went only to the debug log.</summary>
    NotStored,

    /// <summary>The file could not be written: the event is lost, the game goes on.</summary>
    WriteFailed,
}
