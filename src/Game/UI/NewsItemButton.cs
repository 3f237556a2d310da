using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Services;

namespace Pebblix.Game.UI;

/// <summary>An entry with a link button (the store page's "Rate!"); the button shows only when the entry asks for it.</summary>
public class NewsItemButton : NewsItem
{
    [Required] public SceneObject buttonGO;
    [Required] public Text buttonText;

    string _url;
    Button _button;

    /// <summary>The address the button opens.</summary>
    public string Url => _url;

    public override void Configure(NewsInfo info)
    {
        bool useButton = info != null && info.useButton;
        buttonGO.SetActive(useButton);
        if (_button == null)
        {
            _button = buttonGO.GetComponent<Button>();
            _button?.OnClick.AddListener(ButtonClicked);
        }
        buttonText.Value = info?.buttonText ?? "";
        _url = info?.urlText;
        // Without its button the entry needs no room for one.
        if (!useButton) bottomPadding = MathF.Min(bottomPadding, 40f);
        base.Configure(info);
    }

    public void ButtonClicked()
    {
        SoundManager.Instance.PlayButtonClickSound();
        App.OpenUrl(_url);
    }
}
