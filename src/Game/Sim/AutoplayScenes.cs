using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;

namespace Pebblix.Game.Sim;

/// <summary>
/// The scene "autoplay" for a windowed host: level N plays itself (in the main scene when it
/// exists, else in the stand-in scene), so it can be watched and screenshotted.
/// </summary>
public static class AutoplayScenes
{
    public const string Name = "autoplay";

    /// <param name="dig">False: the level starts by itself but nobody digs (a replay's touches do).</param>
    public static void Register(int levelIndex, bool useMainScene = true, bool dig = true)
    {
        SceneManager.Register(Name, (_, scene) => Build(scene, Math.Max(0, levelIndex), useMainScene, dig));
    }

    static IEnumerable<float> Build(Scene scene, int levelIndex, bool useMainScene, bool dig)
    {
        var store = KeyValueStore.Current;
        store.SetInt(GameData.KeyCurrentLevel, levelIndex);
        store.SetInt(GameData.KeyFirstBoot, 0);

        bool main = false;
        if (useMainScene && SceneManager.DefaultSource != null && ContentSystem.Exists("scenes/" + AutoplayRunner.MainSceneName + ".json"))
        {
            main = true;
            IEnumerator<float> steps = null;
            try { steps = SceneManager.DefaultSource(AutoplayRunner.MainSceneName, scene).GetEnumerator(); }
            catch (Exception e) { Log.Warning($"Main scene could not be read ({e.Message})"); main = false; }
            while (main)
            {
                bool more;
                try { more = steps.MoveNext(); }
                catch (Exception e) { Log.Warning($"Main scene could not be read ({e.Message})"); main = false; break; }
                if (!more) break;
                yield return steps.Current;
            }
            if (!main) foreach (var root in scene.RootObjects.ToArray()) SceneObject.DestroyImmediate(root);
        }
        var director = new SceneObject("AutoplayDirector", scene).AddComponent<AutoplayDirector>();
        director.LevelIndex = levelIndex;
        director.BuildStandIn = !main;
        director.Dig = dig;
    }
}
