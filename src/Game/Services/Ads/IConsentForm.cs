namespace Pebblix.Game.Services.Ads;

/// <summary>The consent manager's form: loaded, then shown as a dialog until the player answers.</summary>
public interface IConsentForm
{
    void Load();
    bool IsLoaded { get; }
    void ShowAsDialog();
    bool IsShowing { get; }
}
