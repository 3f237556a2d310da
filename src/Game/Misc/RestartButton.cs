using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Misc;

/// <summary>A button that reloads the scene it is in, so everything starts again from its authored state.</summary>
public class RestartButton : Component
{
    Button _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(ReloadScene);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(ReloadScene);

    public void ReloadScene()
    {
        var scene = SceneManager.ActiveScene;
        if (scene == null) return;
        Log.Info("Reloading scene " + scene.Name);
        SceneManager.LoadScene(scene.Name);
    }
}
