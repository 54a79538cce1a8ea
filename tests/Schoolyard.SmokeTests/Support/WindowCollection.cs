namespace Schoolyard.SmokeTests.Support;

/// <summary>Tests that open windows share one display and run one at a time: software GL is all the CPU's.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window";
}
