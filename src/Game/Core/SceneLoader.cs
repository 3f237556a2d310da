using System.Collections;
using Pebblix.Engine.Content;
using Pebblix.Engine;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Core;

/// <summary>
/// The boot scene's loading screen: shows the version and the load progress of the main scene, then
/// fades to black and lets it take over.
/// </summary>
public class SceneLoader : Component
{
    public const string MainSceneName = "MainScene";
    /// <summary>A held-back load reports at most 0.9; from here on it counts as loaded.</summary>
    public const float LoadedProgress = 0.89f;

    [Required] public Text versionText;
    [Required] public Text progressText;
    [Required] public Slider slider;
    SceneLoadOperation _operation;

    /// <summary>The load in progress; null once the scene was allowed to activate.</summary>
    public SceneLoadOperation Operation => _operation;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        UIFader.Instance.FadeOutImmediate();
        UIFader.Instance.FadeIn(0.2f);
        UpdateProgressUI(0f);
        LoadScene(MainSceneName);
        versionText.Value = "v" + App.Version;
    }

    public void LoadScene(string sceneName)
    {
        UpdateProgressUI(0f);
        StartRoutine(BeginLoad(sceneName));
    }

    public IEnumerator BeginLoad(string sceneName)
    {
        yield return Wait.Seconds(0.4f);
        _operation = SceneManager.LoadSceneAsync(sceneName);
        _operation.AllowSceneActivation = false;
        while (true)
        {
            float p = _operation.Progress;
            UpdateProgressUI(p);
            if (p >= LoadedProgress) break;
            yield return null;
        }
        // While the screen waits, the level loader of the scene just built reads its chunk templates,
        // a few milliseconds a frame: read in the main scene's first frame, they made it some 40 ms longer.
        var readAhead = ReadAhead(_operation.Scene);
        double until = Time.GameTimeExact + 0.4;
        while (readAhead.MoveNext() || Time.GameTimeExact < until - 1e-6) yield return null;
        UIFader.Instance.FadeOut(0.4f);
        yield return Wait.Seconds(0.45f);
        _operation.AllowSceneActivation = true;
        _operation = null;
    }

    const double ReadAheadMsPerFrame = 4;

    static IEnumerator ReadAhead(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            var loader = root.GetComponentInChildren<Levels.LevelLoader>(true);
            if (loader != null) return Levels.LevelLoader.ReadChunkTemplatesAhead(loader.Config.chunks, ReadAheadMsPerFrame);
        }
        return Enumerable.Empty<object>().GetEnumerator();
    }

    public void UpdateProgressUI(float progress)
    {
        float v = Mathf.Clamp(progress / LoadedProgress, 0f, 1f);
        slider.Value = v;
        progressText.Value = ProgressText(v);
    }

    /// <summary>The percentage for a bar value in 0..1: its whole part, then "%".</summary>
    public static string ProgressText(float value) => ((int)(value * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
