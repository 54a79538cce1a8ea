namespace Schoolyard.Game;

public sealed partial class PluginHandler
{
    /// <summary>One parameter of an event; callers make it empty and set both properties.</summary>
    public sealed class Parameter
    {
        public EvenParameter Key { get; set; }
        public string Value { get; set; } = "";
    }
}
