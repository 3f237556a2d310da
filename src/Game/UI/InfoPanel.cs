using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Services;

namespace Pebblix.Game.UI;

/// <summary>
/// The information panel opened from the game page: tabs that switch between the news (with the
/// store page's rate link) and the features coming next. The lists are built once, when the panel is
/// created; the first tab is selected on its first frame.
/// </summary>
public class InfoPanel : DecisionPanel
{
    public const string StorePageLink = "https://play.google.com/store/apps/details?id=com.torvane.pebblix";

    public NewsInfo[] news =
    {
        new("Game released!",
            "After many months of work, the game has finally been released! It has only been developed by one person so if you enjoy it, I would really appreciate that you give it a 5 star rating. \n \nBesides rating, you can also give me any suggestions on new features that you want to be added to the game.",
            true, "Rate!", StorePageLink),
    };

    public NewsInfo[] upcomingNews =
    {
        new("More power-ups", "New power-ups are coming!"),
        new("More levels", "Shortly, we will be introducing more levels and types of obstacles."),
        new("Social features", "We will also be introducing social features that will allow you to visit other people room's and interact with them."),
        new("Customize your own room", "In the following weeks, you will be able to have your own room and personalize it the way you want using the gold that you earn by beating levels."),
    };

    [Required] public NewsItem newsItemTemplate;
    [Required] public NewsItemButton newsItemButtonTemplate;
    [Required] public UIRect contentTransform;
    [Required] public UIRect upcomingContentTransform;
    public TogglableButton[] togglableButtons = Array.Empty<TogglableButton>();
    [Required] public Transform disabledTransformParent;
    [Required] public Transform enabledTransformParent;
    [Required] public PanelSelector panelSelector;
    /// <summary>Space between stacked entries, canvas units.</summary>
    public float itemSpacing = 24f;

    readonly List<NewsItem> _newsItems = new(), _upcomingItems = new();
    readonly List<Action> _tabClicks = new();

    /// <summary>The entries built from <see cref="news"/> and <see cref="upcomingNews"/>, in order.</summary>
    public IReadOnlyList<NewsItem> NewsItems => _newsItems;
    public IReadOnlyList<NewsItem> UpcomingItems => _upcomingItems;

    /// <summary>The tab last chosen.</summary>
    public int SelectedTab { get; private set; } = -1;

    protected override void Setup()
    {
        base.Setup();
        Init();
    }

    /// <summary>Builds the two lists from their entries.</summary>
    public void Init()
    {
        Build(news, contentTransform, _newsItems);
        Build(upcomingNews, upcomingContentTransform, _upcomingItems);
    }

    void Build(NewsInfo[] entries, UIRect list, List<NewsItem> items)
    {
        if (entries == null) return;
        float y = -itemSpacing;
        foreach (var entry in entries)
        {
            if (entry == null) continue;
            NewsItem template = entry.useButton ? newsItemButtonTemplate : newsItemTemplate;
            var item = Templates.Instantiate(template, list.Transform);
            item.SceneObject.SetActive(true);
            item.Configure(entry);
            items.Add(item);
            // Entries stack from the top of the list down.
            var rect = item.GetComponent<UIRect>();
            if (rect == null) continue;
            rect.AnchoredY = y;
            y -= rect.Height + itemSpacing;
        }
        // The list is as tall as its entries, so a scroll view around it knows how far it goes.
        list.SetHeight(MathF.Max(list.ParentRect?.Height ?? 0f, -y));
    }

    protected override void Start()
    {
        InitButtons();
        ToggleButtonPressed(0, false);
    }

    public void InitButtons()
    {
        for (int i = 0; i < togglableButtons.Length; i++)
        {
            int idx = i;
            var b = togglableButtons[i].IsAlive() ? togglableButtons[i].GetComponent<Button>() : null;
            if (b == null) continue;
            Action click = () => ToggleButtonPressed(idx, true);
            _tabClicks.Add(click);
            b.OnClick.AddListener(click);
        }
    }

    public void ToggleButtonPressed(int idx, bool doAnim)
    {
        if (doAnim) SoundManager.Instance.PlayButtonClickSound();
        SelectedTab = idx;
        for (int i = 0; i < togglableButtons.Length; i++)
        {
            var tab = togglableButtons[i];
            if (!tab.IsAlive()) continue;
            if (i == idx)
            {
                tab.DoEnable(doAnim);
                tab.Transform.SetParent(enabledTransformParent, true);
            }
            else
            {
                tab.DoDisable();
                tab.Transform.SetParent(disabledTransformParent, true);
            }
        }
        panelSelector.Select(idx);
    }
}
