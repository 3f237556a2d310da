using System.Collections;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.UI;

namespace Pebblix.Game.Economy;

/// <summary>
/// The economy's screens for --shot-state: "extralife" (the heart's offer), "consent" (the consent
/// dialog before a first video), "video" (a rewarded video playing), "wheel-spin" (the wheel mid-turn),
/// "wheel-prize" (the wheel at rest with its prize given), "shop-popup" (a power-up offer's popup),
/// "purchase" (the store's purchase sheet for a gold pack).
/// </summary>
public static class EconomyShots
{
    public static readonly string[] States = { "extralife", "consent", "video", "wheel-spin", "wheel-prize", "shop-popup", "purchase" };

    public static bool Handles(string state) => Array.IndexOf(States, state) >= 0;

    public static int SuggestedFrames(string state) => state switch
    {
        "extralife" => 110,
        "consent" => 160,
        "video" => 230,
        "wheel-spin" => 165,
        "wheel-prize" => 360,
        "shop-popup" => 150,
        "purchase" => 150,
        _ => 120,
    };

    /// <summary>Seeds what the state needs beyond the common save.</summary>
    public static void SeedData(string state)
    {
        if (state == "video") LocalConsentManager.StoreAnswer(ConsentStatus.PERSONALIZED);
    }

    public static IEnumerator Drive(string state)
    {
        if (state.StartsWith("wheel"))
        {
            yield return DriveWheel();
            yield break;
        }
        if (state == "shop-popup" || state == "purchase")
        {
            BottomBar()?.SelectPage(0);
            yield return Wait.Seconds(0.8f);
            if (state == "shop-popup") Component.FindAnyOfType<PowerUpShopButton>()?.BuyButtonClicked();
            else Component.FindAnyOfType<GoldPackButton>()?.Clicked();
            yield break;
        }
        var lives = Component.FindAnyOfType<LivesButton>();
        if (!lives.IsAlive()) yield break;
        lives.ButtonPressed();
        if (state == "extralife") yield break;
        yield return Wait.Seconds(0.6f);
        lives.extraLivesPanel.ButtonContinueClicked();
    }

    static BottomUI BottomBar()
    {
        var ui = GameManager.Instance.uiManager;
        return ui.IsAlive() ? ui.bottomUIRectTransform.GetComponent<BottomUI>() : null;
    }

    static IEnumerator DriveWheel()
    {
        BottomBar()?.SelectPage(2);
        yield return Wait.Seconds(0.8f);
        var wheel = Component.FindAnyOfType<SpinWheelController>();
        if (wheel.IsAlive()) wheel.Spin();
    }
}
