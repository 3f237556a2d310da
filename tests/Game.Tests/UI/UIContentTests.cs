/*
 * Runs one theory case for each path that TheoryOf("ui") yields and requires TryLoad to return a
 * root, showing its error text on failure.
 */
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Game.Economy;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.UI;

public class UIContentTests
{
    public static TheoryData<string> UITemplates => Tests.Content.ContentFolder.TheoryOf("ui");

    [Theory]
    [MemberData(nameof(UITemplates))]
    public void TemplatesLoad(string path)
    {
        using var host = new HeadlessHost();
        Assert.True(Templates.TryLoad(path, out var root, out var error), error);
        Assert.NotNull(root);
    }
}
