using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Game.Economy;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.UI;

public class UIContentTests
{
    [Theory]
    [InlineData("ui/MainCanvas")]
    [InlineData("ui/WinScreen")]
    [InlineData("ui/QuitPanel")]
    [InlineData("ui/GameOverPanel")]
    [InlineData("ui/ConfirmPanel")]
    [InlineData("ui/InfoPanel")]
    [InlineData("ui/PopupText")]
    [InlineData("ui/FlyingHeart")]
    [InlineData("ui/ChestOpeningPanel")]
    [InlineData("ui/ChestRewards")]
    [InlineData("ui/AnimationCurvesLibrary")]
    public void TemplatesLoad(string path)
    {
        using var host = new HeadlessHost();
        Assert.True(Templates.TryLoad(path, out var root, out var error), error);
        Assert.NotNull(root);
    }
}
