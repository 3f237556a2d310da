using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>
/// An entry of the info panel: its title and text. The entry grows to the text's wrapped height, so
/// the panel can stack entries of any length.
/// </summary>
public class NewsItem : Component
{
    [Required] public Text titleText;
    [Required] public Text descriptionText;
    /// <summary>Space kept below the text, for the entry's own padding and any button.</summary>
    public float bottomPadding = 40f;

    public virtual void Configure(NewsInfo info)
    {
        titleText.Value = info?.title ?? "";
        descriptionText.Value = info?.description ?? "";
        FitHeight();
    }

    /// <summary>Sizes the text to its wrapped height and the entry to hold it; the text is anchored to the entry's top.</summary>
    public void FitHeight()
    {
        var root = GetComponent<UIRect>();
        if (root == null) return;
        var text = descriptionText.RectTransform;
        float height = descriptionText.PreferredHeight(text.Width);
        text.SetHeight(height);
        float top = -text.AnchoredY;
        root.SetHeight(top + height + bottomPadding);
    }
}
