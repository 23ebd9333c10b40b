namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// Tests that start their own Xvfb server run one at a time: two servers starting together can
/// pick the same display number, and one of them fails.
/// </summary>
[CollectionDefinition(Name)]
public sealed class XvfbCollection
{
    public const string Name = "Xvfb displays";
}
