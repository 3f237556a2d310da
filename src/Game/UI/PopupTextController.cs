using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>
/// Short floating messages at a chosen height of the canvas (a fraction from its top edge). Asking
/// for a message that is still showing replaces it instead of stacking a copy; messages never leave
/// the top edge.
/// </summary>
public class PopupTextController : Component
{
    public const string TemplatePath = "ui/PopupText";

    static PopupTextController _instance;
    public static PopupTextController Instance => SceneSingleton.Resolve(ref _instance);

    public UIRect canvas;
    public PopupText popupText;
    readonly Dictionary<int, SceneObject> _popups = new();

    /// <summary>The messages showing, by text.</summary>
    public IEnumerable<PopupText> Showing
    {
        get
        {
            foreach (var o in _popups.Values)
                if (o.IsAlive() && !o.IsPendingDestroy && o.GetComponent<PopupText>() is { } p) yield return p;
        }
    }

    public int ShowingCount => Showing.Count();

    protected override void Awake() => DecisionPanel.AnyShown += OnPanelShown;

    protected override void OnDestroy()
    {
        DecisionPanel.AnyShown -= OnPanelShown;
        if (_instance == this) _instance = null;
    }

    // A message belongs to the screen it was asked on: a panel opening over that screen takes it
    // away, so it never sits on the panel's title. Messages asked for while the panel is open stay.
    void OnPanelShown(DecisionPanel panel)
    {
        foreach (var o in _popups.Values)
            if (o.IsAlive()) SceneObject.Destroy(o);
        _popups.Clear();
    }

    public void CreatePopupText(string text, float speed, float height)
    {
        text ??= "";
        if (!EnsureSetUp())
        {
            Log.Info("Message (no popup canvas): " + text);
            return;
        }
        int key = text.GetHashCode();
        if (_popups.TryGetValue(key, out var old))
        {
            if (old.IsAlive()) SceneObject.Destroy(old);
            _popups.Remove(key);
        }

        var popup = Templates.Instantiate(popupText, canvas.Transform);
        float h = canvas.Height;
        var rect = popup.GetComponent<UIRect>();
        float y = h * 0.5f - h * height;
        float popupHeight = rect != null ? rect.Height : 0f;
        if (y + popupHeight > h * 0.5f) y = h * 0.5f - popupHeight;
        // Measured from the area's centre (its pivot), so x 0 is the middle of the screen.
        popup.Transform.LocalPosition = new Vector3(0f, y, 0f);

        popup.Init(speed, text);
        var obj = popup.SceneObject;
        popup.HasBeenDestroyed += t => Forget(t, obj);
        _popups[key] = obj;
    }

    /// <summary>Forgets the message with that text.</summary>
    public void HandlePopupDestroyed(string text) => _popups.Remove((text ?? "").GetHashCode());

    // A replaced message's own time-up must not forget its successor.
    void Forget(string text, SceneObject which)
    {
        int key = (text ?? "").GetHashCode();
        if (_popups.TryGetValue(key, out var current) && current == which) _popups.Remove(key);
    }

    // A controller made on demand takes the main canvas and the authored message template.
    bool EnsureSetUp()
    {
        if (!canvas.IsAlive())
        {
            var main = UIManager.MainCanvas;
            if (main.IsAlive()) canvas = main.RectTransform;
        }
        if (popupText == null)
        {
            if (Templates.TryLoad<PopupText>(TemplatePath, out var template, out var error)) popupText = template;
            else Log.Warning("Popup template couldn't be loaded: " + error);
        }
        return canvas.IsAlive() && popupText != null;
    }
}
