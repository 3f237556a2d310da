using System.Collections;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.UI;

namespace Pebblix.Game.Economy;

/// <summary>
/// The economy's screens for --shot-state: "extralife" (the heart's offer), "consent" (the consent
/// dialog before a first video), "video" (a rewarded video playing).
/// </summary>
public static class EconomyShots
{
    public static readonly string[] States = { "extralife", "consent", "video" };

    public static bool Handles(string state) => Array.IndexOf(States, state) >= 0;

    public static int SuggestedFrames(string state) => state switch
    {
        "extralife" => 110,
        "consent" => 160,
        "video" => 230,
        _ => 120,
    };

    /// <summary>Seeds what the state needs beyond the common save.</summary>
    public static void SeedData(string state)
    {
        if (state == "video") LocalConsentManager.StoreAnswer(ConsentStatus.PERSONALIZED);
    }

    public static IEnumerator Drive(string state)
    {
        var lives = Component.FindAnyOfType<LivesButton>();
        if (!lives.IsAlive()) yield break;
        lives.ButtonPressed();
        if (state == "extralife") yield break;
        yield return Wait.Seconds(0.6f);
        lives.extraLivesPanel.ButtonContinueClicked();
    }
}
