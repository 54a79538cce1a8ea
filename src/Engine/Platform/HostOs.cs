namespace Schoolyard.Engine;

/// <summary>The desktop families whose folder rules differ; BSDs follow the Linux ones.</summary>
internal enum HostOs
{
    Linux,
    Windows,
    MacOS,
}
