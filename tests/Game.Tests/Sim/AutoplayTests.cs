using Pebblix.Game.Sim;
using Xunit.Abstractions;

namespace Pebblix.Game.Tests.Sim;

public class AutoplayTests
{
    readonly ITestOutputHelper _out;
    public AutoplayTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(0)]
    public void TheDiggerWinsALevel(int index)
    {
        var runner = new AutoplayRunner { LevelIndex = index, UseMainScene = false, MaxFrames = 60 * 90 };
        var result = runner.Run();
        _out.WriteLine(result.ToJson());
        Assert.Equal("win", result.Outcome);
        Assert.True(result.Stars >= 1);
        Assert.True(result.TotalBalls > 0);
    }
}
