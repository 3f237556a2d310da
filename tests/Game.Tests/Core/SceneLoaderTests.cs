/*
 * Tests the boot screen's scene loader, from its progress display to the switch into the main
 * scene. BuildBoot assembles the labels, bar, fader and loader by hand, and the progress tests
 * then call UpdateProgressUI directly. The boot test lays a small MainScene over the real content
 * and hands over to RunBoot, which steps the host through the timed sequence. Its checks depend on
 * running in that order, since each one starts from the time already elapsed.
 */
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;

namespace Pebblix.Game.Tests.Core;

public class SceneLoaderTests
{
    sealed class Boot
    {
        public SceneLoader Loader;
        public Text Version, Progress;
        public Slider Bar;
        public UIFader Fader;
    }

    static Boot BuildBoot()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        Text MakeText(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(canvas.Transform, false);
            return o.AddComponent<Text>();
        }
        var b = new Boot { Version = MakeText("Version"), Progress = MakeText("Progress") };
        var bar = new SceneObject("Bar");
        bar.Transform.SetParent(canvas.Transform, false);
        b.Bar = bar.AddComponent<Slider>();
        b.Fader = FaderRig.Build();
        var loaderObject = new SceneObject("SceneLoader");
        b.Loader = loaderObject.AddComponent<SceneLoader>();
        // The loader gets its widgets here, before the host's first step, because that step
        // already expects the version and progress texts to be filled in.
        b.Loader.versionText = b.Version;
        b.Loader.progressText = b.Progress;
        b.Loader.slider = b.Bar;
        return b;
    }

    /// <summary>
    /// Progress is divided by 0.89 and clamped to 0..1, and the percentage is cut off, not rounded:
    /// 0.88 / 0.89 is 0.98876, shown as 98%. Anything from 0.89 up is full.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.445f, 0.5f, "50%")]
    [InlineData(0.88f, 0.98876405f, "98%")]
    [InlineData(0.89f, 1f, "100%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(-0.2f, 0f, "0%")]
    public void ProgressMapsToTheBarAndAWholePercentage(float progress, float bar, string text)
    {
        using var host = new HeadlessHost();
        var boot = BuildBoot();
        boot.Loader.UpdateProgressUI(progress);
        Assert.Equal(bar, boot.Bar.Value, 5);
        Assert.Equal(text, boot.Progress.Value);
    }

    [Fact]
    public void HalfOf089ShowsExactlyHalf()
    {
        using var host = new HeadlessHost();
        var boot = BuildBoot();
        // Compared without tolerance, because the percentage is cut off: a quotient just below one
        // half would show 49%.
        boot.Loader.UpdateProgressUI(0.89f / 2f);
        Assert.Equal(0.5f, boot.Bar.Value);
        Assert.Equal("50%", boot.Progress.Value);
    }

    [Fact]
    public void BootShowsTheVersion_LoadsMainSceneHeldBack_FadesToBlack_ThenSwitches()
    {
        // Locals are disposed in reverse order, so the host goes away while the temporary content
        // root is still set.
        using var content = new TempContent().Write("scenes/MainScene", @"{ 'scene': 'MainScene', 'objects': [
            { 'name': 'One' }, { 'name': 'Two' }, { 'name': 'Three' }, { 'name': 'Four' }, { 'name': 'Five' } ] }");
        using var host = new HeadlessHost();
        // App.Version is static, so it is put back in the finally block even when an assertion
        // fails, or later tests would see 2.3.4.
        var previousVersion = App.Version;
        App.Version = "2.3.4";
        try
        {
            RunBoot(host);
        }
        finally { App.Version = previousVersion; }
    }

    static void RunBoot(HeadlessHost host)
    {
        var boot = BuildBoot();
        var bootScene = SceneManager.ActiveScene;

        host.Step(); // first frame: cover up, fading in over 0.2 s
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal("v2.3.4", boot.Version.Value);
        Assert.Equal("0%", boot.Progress.Value);
        Assert.True(boot.Fader.canvasGroup.SceneObject.ActiveSelf);
        Assert.Null(boot.Loader.Operation);

        host.StepSeconds(0.3f);
        // The 0.2 s fade is over, so the cover is inactive, but the load has not begun.
        Assert.False(boot.Fader.canvasGroup.SceneObject.ActiveSelf);
        Assert.Null(boot.Loader.Operation);

        // The load starts 0.4 s in and reports its progress every frame.
        Assert.True(host.StepUntil(() => boot.Loader.Operation != null, 30));
        // Kept in a local because the loader's own Operation is null again once the scene has
        // switched.
        var op = boot.Loader.Operation;
        Assert.False(op.AllowSceneActivation);
        var shown = new List<string>();
        Assert.True(host.StepUntil(() =>
        {
            shown.Add(boot.Progress.Value);
            return boot.Progress.Value == "100%";
        }, 60));
        // At least three different texts must have been seen, so a jump from 0% straight to 100%
        // fails.
        Assert.True(shown.Distinct().Count() >= 3, string.Join(", ", shown));
        Assert.Same(bootScene, SceneManager.ActiveScene);

        // 0.4 s later the fade to black starts; 0.45 s after that the main scene takes over.
        host.StepSeconds(0.35f);
        // 0.35 s after 100% is still short of the 0.4 s wait; the next 0.1 s brings it to 0.45 s,
        // when the cover must be up.
        Assert.False(boot.Fader.canvasGroup.SceneObject.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(boot.Fader.canvasGroup.SceneObject.ActiveSelf);
        Assert.False(boot.Fader.raycastImage.RaycastTarget);
        Assert.Same(bootScene, SceneManager.ActiveScene);

        Assert.True(host.StepUntil(() => SceneManager.ActiveScene?.Name == "MainScene", 60));
        Assert.True(op.IsDone);
        // The loader belonged to the boot scene and is destroyed with it, yet it must have cleared
        // its operation by then.
        Assert.Null(boot.Loader.Operation);
        Assert.True(boot.Loader.IsDestroyed);
        Assert.Equal(new[] { "One", "Two", "Three", "Four", "Five" }, SceneManager.ActiveScene.RootObjects.Select(o => o.Name));
    }
}
