/*
 * Loads the template at each path found under the content root, one test case per path, after
 * GameBootstrap.Register has run inside a fresh headless host.
 */
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;

namespace Pebblix.Game.Tests.Content;

public class EveryTemplateTests
{
    public static TheoryData<string> All => ContentFolder.TheoryOf();

    [Theory]
    [MemberData(nameof(All))]
    public void EveryTemplateInTheContentFolderLoads(string path)
    {
        using var host = new HeadlessHost();
        GameBootstrap.Register();
        Assert.True(Templates.TryLoad(path, out var root, out var error), error);
        Assert.NotNull(root);
    }
}
