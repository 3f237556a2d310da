using System.Globalization;
using Pebblix.Engine.Clock;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Economy;

/// <summary>
/// Refills hearts over time up to <see cref="MaxLives"/>, one per reload period, and keeps the running
/// period across restarts as UTC ticks under "LiveSpent". Shows the time to the next heart, or "Full".
/// </summary>
public sealed class LivesController : Component
{
    public const string KeyLiveSpent = "LiveSpent";
    public const string FullText = "Full";

    /// <summary>Where every controller finds the player data unless one is given; the game manager installs its own.</summary>
    public static Func<GameData> DataProvider { get; set; }
    static GameData _fallbackData;

    /// <summary>Shows "Full" or the time to the next heart.</summary>
    [Required] public Text refillText;
    /// <summary>Length of one refill period in seconds.</summary>
    /// <summary>A day: the refill is meant to bring the player back the same day.</summary>
    public const float MaxReloadTime = 86400f;
    [Range(1, MaxReloadTime)] public float liveReloadTime = 10f;
    [Range(1, 1000)] public int MaxLives = 5;

    /// <summary>Start of the running refill period in UTC ticks; 0 while no refill runs.</summary>
    public long liveSpentTicks;
    public DateTime liveSpentDateTime;
    public TimeSpan reloadTimeSpan;
    public readonly StoredStringValue savedSpentTime = new(KeyLiveSpent, "");

    GameData _data;
    long _lastNowTicks;

    /// <summary>The player data this controller refills; the provider's unless set.</summary>
    public GameData Data
    {
        get => _data ?? DataProvider?.Invoke() ?? (_fallbackData ??= new GameData());
        set => _data = value;
    }

    /// <summary>What the refill label shows: "Full" or the countdown ("9m 5s").</summary>
    public string TimerText { get; private set; } = "";

    /// <summary>True while a refill period runs.</summary>
    public bool IsRefilling => liveSpentTicks != 0;

    protected override void Awake() => Signals.Get<HeartCountChanged>().AddListener(OnHeartCountChanged);

    protected override void OnDestroy() => Signals.Get<HeartCountChanged>().RemoveListener(OnHeartCountChanged);

    protected override void Start()
    {
        int hearts = Data.GetCurrentHearts();
        if (hearts >= MaxLives) SetText(FullText);
        reloadTimeSpan = TimeSpan.FromSeconds((int)liveReloadTime);

        string stored = savedSpentTime.GetValue();
        if (!string.IsNullOrEmpty(stored))
        {
            long ticks = ParseTicks(stored);
            liveSpentDateTime = new DateTime(ticks, DateTimeKind.Utc);
            liveSpentTicks = ticks;
            InitialLivesCheck();
        }
        else if (hearts < MaxLives)
        {
            UpdateLiveSpentTime();
        }
    }

    /// <summary>Credits the refill periods that passed while the game was closed.</summary>
    public void InitialLivesCheck()
    {
        long nowTicks = UtcClock.NowTicks;
        var now = new DateTime(nowTicks, DateTimeKind.Utc);
        TimeSpan elapsed = now - liveSpentDateTime;
        // A period start in the future means the clock was put back: waiting for it to catch up could hold
        // the hearts back for as long as it was wrong, so the running period restarts now.
        if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero;

        int credit = 0;
        while (elapsed.TotalSeconds > liveReloadTime && credit <= MaxLives)
        {
            elapsed -= reloadTimeSpan;
            credit++;
        }
        liveSpentDateTime = now - elapsed;
        liveSpentTicks = liveSpentDateTime.Ticks;
        _lastNowTicks = nowTicks;
        Log.Info(string.Format("Lives to add: {0}", credit));

        int hearts = Data.GetCurrentHearts();
        if (hearts < MaxLives)
        {
            savedSpentTime.SetValue(UtcClock.FormatTicks(liveSpentTicks));
            Data.SetCurrentHearts(hearts + Math.Clamp(credit, 0, MaxLives - hearts));
        }
        else
        {
            liveSpentTicks = 0;
            savedSpentTime.SetValue("");
        }
    }

    protected override void Update()
    {
        if (liveSpentTicks == 0) return;
        long nowTicks = UtcClock.NowTicks;
        if (_lastNowTicks != 0 && nowTicks < _lastNowTicks)
        {
            // The clock was put back while we ran: move the period start with it so no progress is lost
            // and the heart does not wait for the old instant to come round again.
            UpdateLiveSpentTime(Math.Max(1, liveSpentTicks - (_lastNowTicks - nowTicks)));
        }
        if (nowTicks < liveSpentTicks) UpdateLiveSpentTime(nowTicks);
        _lastNowTicks = nowTicks;

        var elapsed = TimeSpan.FromTicks(nowTicks - liveSpentTicks);
        var remaining = reloadTimeSpan - elapsed;
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        // The label only changes once a second; build its text only then.
        int shownSeconds = (int)remaining.TotalSeconds;
        if (shownSeconds != _shownSeconds || TimerText == FullText)
        {
            _shownSeconds = shownSeconds;
            SetText($"{remaining.Minutes}m {remaining.Seconds}s");
        }

        if (elapsed.TotalSeconds >= liveReloadTime)
        {
            liveSpentTicks = 0;
            savedSpentTime.SetValue("");
            Data.IncreaseHearts(1);
        }
    }

    void OnHeartCountChanged(int hearts)
    {
        if (hearts < MaxLives)
        {
            if (liveSpentTicks == 0) UpdateLiveSpentTime();
        }
        else
        {
            liveSpentTicks = 0;
            SetText(FullText);
        }
    }

    /// <summary>Starts a refill period now and stores its start.</summary>
    public void UpdateLiveSpentTime() => UpdateLiveSpentTime(UtcClock.NowTicks);

    void UpdateLiveSpentTime(long startTicks)
    {
        liveSpentTicks = startTicks;
        _lastNowTicks = UtcClock.NowTicks;
        savedSpentTime.SetValue(UtcClock.FormatTicks(startTicks));
    }

    // A damaged value counts as the distant past (tick 0), which refills the hearts rather than losing them.
    static long ParseTicks(string stored)
    {
        if (long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= 0 && ticks <= DateTime.MaxValue.Ticks)
            return ticks;
        Log.Warning($"Stored refill start \"{stored}\" is not a tick count; counting it as long ago");
        return 0;
    }

    int _shownSeconds = -1;

    void SetText(string text)
    {
        TimerText = text;
        refillText.Value = text;
    }
}
