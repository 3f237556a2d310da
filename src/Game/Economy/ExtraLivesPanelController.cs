using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Game.Economy;

/// <summary>
/// Switches an ad offer between its normal look and a loading look (a turning mark) while the video
/// loads. Used by the extra-life panel and by the spin wheel's ad button.
/// </summary>
public class ExtraLivesPanelController : Component
{
    public SceneObject[] normalItems = Array.Empty<SceneObject>();
    [Required] public SceneObject loadingItem;

    bool _set;

    public bool IsLoading { get; private set; }

    protected override void Start()
    {
        if (!_set) SetState(false);
    }

    public void SetState(bool loading)
    {
        _set = true;
        IsLoading = loading;
        foreach (var o in normalItems)
            if (o.IsAlive()) o.SetActive(!loading);
        loadingItem.SetActive(loading);
        Tweens.Kill(loadingItem.Transform);
        if (loading)
            loadingItem.Transform.TweenLocalRotation(new Vector3(0f, 0f, -360f), 2f, RotateMode.LocalAxisAdd)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }
}
