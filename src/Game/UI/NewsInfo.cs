namespace Pebblix.Game.UI;

/// <summary>One entry of the info panel's lists: a title, a text and an optional link button.</summary>
public class NewsInfo
{
    public string title = "";
    public string description = "";
    public bool useButton;
    public string buttonText = "";
    /// <summary>The address the button opens.</summary>
    public string urlText = "";

    public NewsInfo() { }

    public NewsInfo(string title, string description, bool useButton = false, string buttonText = "", string urlText = "")
    {
        this.title = title;
        this.description = description;
        this.useButton = useButton;
        this.buttonText = buttonText;
        this.urlText = urlText;
    }
}
